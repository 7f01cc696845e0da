/*
 * Drives the button, radio toggle, slider and picture through a headless harness and compares
 * their state with the recorded draw calls. The first two tests build their own harness from the
 * shared Scene text, so clicks in one do not reach the other. Scene positions have y pointing up
 * from the centre of a 720x1280 screen, while pointer and draw rectangles have y pointing down
 * from the top left.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

public class ControlTests
{
    private const string Scene = """
        scene:
          name: Root
          components: [ { Clicks: {} } ]
          children:
            - name: Btn
              pos: [0, 300]
              components:
                - Sprite: { SpriteName: box, Size: [200, 100] }
                - Button: { OnClick: [ { target: "/", handler: ClickA } ] }
            - name: T1
              pos: [-200, 0]
              components: [ { Widget: { Size: [100, 100] } }, { Toggle: { Group: 1, Value: true, Checkmark: { ref: "Mark" } } } ]
              children: [ { name: Mark } ]
            - name: T2
              pos: [200, 0]
              components: [ { Widget: { Size: [100, 100] } }, { Toggle: { Group: 1, Checkmark: { ref: "Mark" } } } ]
              children: [ { name: Mark } ]
            - name: Bar
              pos: [0, -300]
              components:
                - Widget: { Size: [400, 40] }
                - ProgressBar: { Value: 0.25, Foreground: { ref: "Fill" }, IsSlider: true }
              children:
                - name: Fill
                  components: [ { Sprite: { SpriteName: box, Size: [400, 40], Pivot: [0.5, 0.5] } } ]
        """;

    /// <summary>
    /// Btn at [0, 300] is centred on screen point (360, 640 - 300) = (360, 340), which is where the
    /// pointer goes. Its draw call is picked out by its width of 200, which no other item in Scene
    /// shares.
    /// </summary>
    [Fact]
    public void Buttons_show_hover_press_and_disabled_states()
    {
        using var h = SceneHarness.FromYaml(Scene, TestContent.Root);
        var btn = h.Obj("Root/Btn");
        var sprite = btn.GetComponent<Sprite>()!;
        var button = btn.GetComponent<Button>()!;
        var rest = sprite.ScreenRect;

        h.PointTo(new Vector2(360, 340));
        Assert.Equal(button.HoverColor, h.Render.Calls.First(c => c.Dst.W == 200).Color);

        h.ClickAt(new Vector2(360, 340));
        Assert.Equal(rest, sprite.ScreenRect);
        Assert.Equal(1, button.ClickCount);

        // Held down: the button sinks 2 units and takes the pressed tint; released it comes back.
        var held = new InputFrame { Pointer = new Vector2(360, 340), PointerPressed = true, PointerDown = true };
        // Stepped by hand because ClickAt also releases, and the pressed look exists only between
        // the two.
        h.Loop.Step(held, SceneHarness.FrameSeconds);
        h.Loop.Draw();
        Assert.Equal(rest.Y + 2, sprite.ScreenRect.Y);
        Assert.Equal(button.PressedColor, h.Render.Calls.First(c => c.Dst.W == 200).Color);
        h.Loop.Step(new InputFrame { Pointer = new Vector2(360, 340), PointerReleased = true }, SceneHarness.FrameSeconds);
        Assert.Equal(rest, sprite.ScreenRect);
        Assert.Equal(2, button.ClickCount);

        button.IsEnabled = false;
        h.ClickAt(new Vector2(360, 340));
        Assert.Equal(2, button.ClickCount);
        Assert.Equal(button.DisabledColor, h.Render.Calls.First(c => c.Dst.W == 200).Color);
        // The click on the disabled button adds no third "A", so the bound handler is held back
        // along with ClickCount.
        Assert.Equal(["A", "A"], h.Obj("Root").GetComponent<Clicks>()!.Seen);
    }

    [Fact]
    public void Radio_toggles_and_a_slider_bar()
    {
        using var h = SceneHarness.FromYaml(Scene, TestContent.Root);
        var t1 = h.Obj("Root/T1").GetComponent<Toggle>()!;
        var t2 = h.Obj("Root/T2").GetComponent<Toggle>()!;
        Assert.Equal((true, true, false), (t1.Value, t1.Checkmark!.ActiveSelf, t2.Checkmark!.ActiveSelf));
        h.Click("Root/T2");
        Assert.Equal((false, true), (t1.Value, t2.Value));
        Assert.Equal((false, true), (t1.Checkmark.ActiveSelf, t2.Checkmark.ActiveSelf));
        // Clicking the toggle that is already on must leave it on, or the group would end with
        // none chosen.
        h.Click("Root/T2");
        Assert.True(t2.Value);

        var bar = h.Obj("Root/Bar").GetComponent<ProgressBar>()!;
        // A value of 0.25 draws the 400 wide fill 100 wide.
        Assert.Equal(100, h.Render.Calls.Single(c => c.Dst.H == 40).Dst.W, 3);
        // The bar spans x 160 to 560, so a click at 460 gives (460 - 160) / 400 = 0.75. The drag
        // then ends at x 100, left of the bar, and the value stops at 0.
        h.ClickAt(new Vector2(360 + 100, 640 + 300));
        Assert.Equal(0.75f, bar.Value, 3);
        h.Drag(new Vector2(360, 940), new Vector2(100, 940), 4);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void A_picture_fills_its_box_at_its_panels_alpha()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              components: [ { Panel: { Alpha: 0.5 } } ]
              children:
                - name: Shot
                  components: [ { Picture: { Size: [300, 200] } } ]
            """, "");
        h.Obj("Root/Shot").GetComponent<Picture>()!.Texture = h.Render.CreateTexture(600, 400, new byte[600 * 400 * 4]);
        h.Frame();
        var call = Assert.Single(h.Render.Calls);
        // The box is centred: 360 - 150 = 210 and 640 - 100 = 540. The whole 600x400 texture is
        // the source, and alpha 0.5 of 255 rounds to 128.
        Assert.Equal((new RectF(0, 0, 600, 400), new RectF(210, 540, 300, 200), (byte)128), (call.Src, call.Dst, call.Color.A));
    }
}
