/*
 * Checks widget placement, easing curves, tween lifetime and off-screen drawing, each against
 * numbers worked out by hand. Layout and drawing go through scenes loaded in the harness, tweens
 * advance with its frames of 1/30 second, and easing is called directly.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

public class LayoutAndTweenTests
{
    /// <summary>
    /// The parent's centre is (360, 630). Pivot [0, 1] puts the child's top left corner on its
    /// position, so [10, 20] gives (370, 610). TopLeft measures from the parent's corner (160,
    /// 330), with y up, to a centre of (170, 340). Under Stretch the size is added to the parent's,
    /// so -20 gives 380x580.
    /// </summary>
    [Theory]
    [InlineData("pos: [0, 0]", "Size: [100, 50]", 310, 605, 100, 50)]
    [InlineData("pos: [10, 20]", "Size: [100, 50], Pivot: [0, 1]", 370, 610, 100, 50)]
    [InlineData("pos: [0, 0]\n      scale: 2", "Size: [100, 50]", 260, 580, 200, 100)]
    [InlineData("pos: [10, -10]", "Size: [100, 50], Anchor: TopLeft", 170 - 50, 340 - 25, 100, 50)]
    [InlineData("pos: [0, 0]", "Size: [-20, -20], Anchor: Stretch", 170, 340, 380, 580)]
    public void Widgets_sit_where_position_scale_pivot_and_anchor_put_them(string transform, string widget, float x, float y, float w, float h)
    {
        using var hs = SceneHarness.FromYaml($$"""
            scene:
              name: Parent
              pos: [0, 10]
              components: [ { Widget: { Size: [400, 600] } } ]
              children:
                - name: Child
                  {{transform}}
                  components: [ { Widget: { {{widget}} } } ]
            """, "");
        // The parent spans x 160..560 and y 330..930 on the 720x1280 screen.
        Assert.Equal(new RectF(x, y, w, h), hs.Obj("Parent/Child").GetComponent<Widget>()!.ScreenRect);
    }

    /// <summary>
    /// InOutQuart at 0.25 is 8 * 0.25^4 = 0.03125, and at 0.75 it mirrors that as 1 - 0.03125. A
    /// time past the end, such as 2, is held at 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.25)]
    [InlineData(Ease.InOutQuart, 0.25, 0.03125)]
    [InlineData(Ease.InOutQuart, 0.5, 0.5)]
    [InlineData(Ease.InOutQuart, 0.75, 0.96875)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.InOutQuart, 2, 1)]
    public void Eases(Ease ease, double t, double expected) => Assert.Equal(expected, Easing.Apply(ease, t), 6);

    [Fact]
    public void A_tween_steps_every_frame_ends_on_its_target_and_dies_with_its_owner()
    {
        using var h = new SceneHarness("");
        var owner = new Core.SceneObject("o");
        var steps = new List<float>();
        var ended = 0;
        Tween.Value(owner, 10, 20, 0.1, Ease.Linear, steps.Add, () => ended++);
        // The tween lasts 0.1 seconds, which is three frames. The two extra frames show that it
        // neither steps nor calls its end action again.
        h.Frame(5);
        Assert.Equal([10 + 10 / 3f, 10 + 20 / 3f, 20], steps, new Tol());
        Assert.Equal(1, ended);

        var other = new List<float>();
        Tween.Value(owner, 0, 1, 1, Ease.Linear, other.Add);
        h.Frame();
        owner.Destroy();
        // The second tween would need 30 frames, so 40 would have finished it had its owner lived.
        h.Frame(40);
        Assert.Single(other);
        Assert.Equal(0, h.World.Tweens.Count);
    }

    /// <summary>
    /// Nearly equal floats can have different hash codes, so the hash is constant to keep it
    /// consistent with Equals.
    /// </summary>
    private sealed class Tol : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-3;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void A_subtree_draws_into_an_off_screen_target_centred_on_its_origin()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              children:
                - name: Char
                  pos: [200, 300]
                  children:
                    - name: body
                      components: [ { SpriteRenderer: { Sprite: leaf, Order: 10 } } ]
                    - name: Tag
                      pos: [0, -60]
                      components: [ { Label: { Text: "hi", FontSize: 20, Size: [100, 25] } } ]
            """, TestContent.Root);
        using var target = h.Render.CreateRenderTarget(300, 400);
        h.Render.BeginFrame(Color32.Transparent);
        h.World.Ui.DrawInto(h.Render, target, h.Obj("Root/Char"), Color32.Transparent);
        var leaf = h.Render.Calls.Single(c => c.Kind == "texture");
        // The target's centre (150, 200) stands for Char's origin, so Char's own position [200,
        // 300] plays no part.
        Assert.Equal(new RectF(150 - 50 + 50, 200 - 50 + 10, 40, 20), leaf.Dst);
        var text = h.Render.Calls.Single(c => c.Kind == "text");
        var hiWidth = h.Render.Text.Advance('h', 20) + h.Render.Text.Advance('i', 20);
        // Tag lies 60 below the origin, at y 260, and its 25 high box starts 12.5 above that.
        Assert.Equal((150 - hiWidth / 2, 260 - 12.5f), (text.Dst.X, text.Dst.Y));
        Assert.Equal(2, h.World.Ui.Items.Count(i => i.Renderer is not null || i.Widget is not null));
    }
}
