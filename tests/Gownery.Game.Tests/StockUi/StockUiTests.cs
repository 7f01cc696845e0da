/*
 * Tests small timed UI behaviours, each in a tiny scene of its own: hiding after a delay, fading a
 * panel out and destroying an object. Time moves only when a test steps frames or seconds on the
 * harness, so the limits can be checked to the exact frame.
 */
using Gownery.Engine.Testing;
using Gownery.Engine.UI;
using Gownery.Game.StockUi;

namespace Gownery.Game.Tests.StockUi;

public class StockUiTests
{
    private static SceneHarness Boot(string yaml)
    {
        var h = new SceneHarness(contentRoot: "");
        h.Load(yaml);
        return h;
    }

    [Fact]
    public void SelfDisable_hides_four_seconds_after_each_showing_and_never_cancels()
    {
        using var h = Boot("scene:\n  name: Toast\n  active: false\n  components: [ { SelfDisable: {} } ]\n");
        var toast = h.Obj("Toast");
        // 300 frames make 10 seconds, so a frame is 1/30 s. The toast is inactive meanwhile and
        // its four seconds have not begun; after showing, frame 119 is the last one visible and
        // frame 120 hides it.
        h.Frame(300);
        Assert.Equal(10.0, h.World.Time.Now, 6);
        toast.SetActive(true);
        h.Frame(119);
        Assert.True(toast.ActiveSelf);
        h.Frame();
        Assert.Equal(14.0, h.World.Time.Now, 6);
        Assert.False(toast.ActiveSelf);

        // Shown at 14, hidden early, shown again at 16: the first call still hides at 18.
        toast.SetActive(true);
        h.Seconds(1);
        toast.SetActive(false);
        h.Seconds(1);
        toast.SetActive(true);
        h.Seconds(2);
        Assert.False(toast.ActiveSelf);
        // Shown a third time at 18, but the showing at 16 still has its hide due at 20. The toast
        // is therefore up at 19.5 and gone at 20, after only two seconds.
        toast.SetActive(true);
        h.Seconds(1.5);
        Assert.True(toast.ActiveSelf);
        h.Seconds(0.5);
        Assert.False(toast.ActiveSelf);
    }

    [Fact]
    public void PanelActionManager_fades_out_then_hides_and_Show_restores_full_alpha()
    {
        using var h = Boot("""
            scene:
              name: Root
              components: [ { PanelActionManager: { m_Panel: { ref: "Window" } } } ]
              children:
                - name: Window
                  components: [ { Panel: { Sort: 100 } } ]
            """);
        var fader = h.Obj("Root").GetComponent<PanelActionManager>()!;
        var panel = h.Obj("Root/Window").GetComponent<Panel>()!;
        fader.Hide();
        h.Seconds(0.5);
        // Half a second in, the alpha is about half; the object stays active until the fade is
        // over, since deactivating it sooner would cut the fade short.
        Assert.InRange(panel.Alpha, 0.4f, 0.6f);
        Assert.True(panel.Owner.ActiveSelf);
        h.Seconds(0.6);
        Assert.Equal(0, panel.Alpha);
        Assert.False(panel.Owner.ActiveSelf);

        fader.Show();
        Assert.Equal((1f, true), (panel.Alpha, panel.Owner.ActiveSelf));

        // Show in mid-fade must stop the fade: the following second runs past the point where it
        // would have hidden the panel.
        fader.Hide();
        h.Seconds(0.5);
        fader.Show();
        h.Seconds(1);
        Assert.Equal((1f, true), (panel.Alpha, panel.Owner.ActiveSelf));
    }

    [Theory]
    [InlineData("AutoDestory: {}", 2.0)]
    [InlineData("AutoDestory: { m_MaxLifeTime: 0.5 }", 0.5)]
    [InlineData("SelfDestruct: {}", 4.0)]
    [InlineData("SelfDestruct: { selfdestruct_in: 0 }", -1)]
    public void Timed_destruction_counts_from_the_first_frame(string component, double seconds)
    {
        using var h = Boot($"scene:\n  name: Spark\n  components: [ {{ {component} }} ]\n");
        var spark = h.Obj("Spark");
        h.Frame();
        // A negative value marks the case that must never destroy itself: a selfdestruct_in of 0
        // leaves the object alive after 60 seconds.
        if (seconds < 0)
        {
            h.Seconds(60);
            Assert.False(spark.IsDestroyed);
            return;
        }
        // Stops one frame short of the limit, counted after the first frame above. For 2.0 seconds
        // that is 59 frames alive, and the 60th destroys it.
        h.Seconds(seconds - SceneHarness.FrameSeconds);
        Assert.False(spark.IsDestroyed);
        h.Frame();
        Assert.True(spark.IsDestroyed);
    }
}
