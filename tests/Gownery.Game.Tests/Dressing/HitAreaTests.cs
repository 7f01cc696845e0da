using System.Numerics;
using Gownery.Engine.UI;
using Gownery.Game.Tests.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Dressing;

/// <summary>The round buttons of the room take taps where they are drawn, not in their bare corners.</summary>
[Collection(RegistryCollection.Name)]
public class HitAreaTests
{
    [Theory]
    [InlineData(721)] // Save, beside the picture frame
    [InlineData(720)]
    [InlineData(732)]
    [InlineData(733)]
    public void A_round_button_is_hit_inside_its_circle_only(int id)
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        var o = g.H.ById(id)!;
        var button = o.GetComponent<Button>();
        g.H.World.Ui.Layout();
        var r = o.GetComponent<Widget>()!.ScreenRect;
        Vector2 centre = new(r.X + r.W / 2, r.Y + r.H / 2);
        Assert.Same(button, g.H.World.Ui.HitTest(centre));
        Assert.Same(button, g.H.World.Ui.HitTest(centre + new Vector2(r.W * 0.45f, 0)));
        foreach (var corner in new[] { new Vector2(r.X + 2, r.Y + 2), new Vector2(r.X + r.W - 2, r.Y + 2), new Vector2(r.X + r.W - 2, r.Y + r.H * 0.25f) })
            Assert.NotSame(button, g.H.World.Ui.HitTest(corner));
    }
}
