/*
 * Boots the game into the dressing room for every test and measures controls by their laid-out
 * screen rectangles. One test probes points with the UI's hit test, one clicks the tab arrows and
 * reads scroll progress and arrow visibility, and one counts the item cells lying wholly inside
 * their list. Time moves only through the harness, so scrolling and refreshes are given their
 * Seconds before being checked.
 */
using System.Numerics;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Dressing;

/// <summary>The room's controls take taps where they are drawn and show where the tab bar goes on.</summary>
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
        // Brings the rectangles up to date before one is read.
        g.H.World.Ui.Layout();
        var r = o.GetComponent<Widget>()!.ScreenRect;
        Vector2 centre = new(r.X + r.W / 2, r.Y + r.H / 2);
        Assert.Same(button, g.H.World.Ui.HitTest(centre));
        Assert.Same(button, g.H.World.Ui.HitTest(centre + new Vector2(r.W * 0.45f, 0)));
        // On a button 100 units square the radius is 50. The first two points lie about 68 from
        // the centre and the third, at (98, 25), about 54, so a rectangular hit test would wrongly
        // accept them.
        foreach (var corner in new[] { new Vector2(r.X + 2, r.Y + 2), new Vector2(r.X + r.W - 2, r.Y + 2), new Vector2(r.X + r.W - 2, r.Y + r.H * 0.25f) })
            Assert.NotSame(button, g.H.World.Ui.HitTest(corner));
    }

    [Fact]
    public void The_tab_bar_shows_arrows_where_more_tabs_lie_and_they_page_it()
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        const int Back = 790, On = 791;
        var bar = g.H.ById(701)!.GetComponent<ScrollView>()!;
        g.H.Seconds(0.5); // past the list's one-time refresh after opening
        Assert.Equal((false, true), (g.H.IsVisible(Back), g.H.IsVisible(On)));
        g.H.Click(On);
        g.H.Seconds(1);
        Assert.InRange(bar.Progress.X, 0.1f, 0.9f);
        Assert.Equal((true, true), (g.H.IsVisible(Back), g.H.IsVisible(On)));
        // The limit of five clicks turns a bar that never reaches its end into a failed assertion
        // instead of an endless loop.
        for (var i = 0; i < 5 && g.H.IsVisible(On); i++)
        {
            g.H.Click(On);
            g.H.Seconds(1);
        }
        Assert.Equal((1f, true, false), (bar.Progress.X, g.H.IsVisible(Back), g.H.IsVisible(On)));
        g.H.Click(Back);
        g.H.Seconds(1);
        Assert.True(bar.Progress.X < 1);

        // The search row takes the tab bar's place: no arrow stays over its close button.
        g.H.Click(747);
        g.H.Seconds(0.2);
        Assert.Equal((false, false), (g.H.IsVisible(Back), g.H.IsVisible(On)));
        g.H.Click(751);
        g.H.Seconds(0.2);
        Assert.True(g.H.IsVisible(Back));
    }

    [Fact]
    public void The_item_list_shows_at_least_three_whole_rows_at_rest()
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        g.H.Seconds(0.5);
        var view = g.H.ById(710)!.GetComponent<ScrollView>()!.ScreenRect;
        var whole = Main.m_SelectCharWindow.m_SlotList2
            .Select(c => c.Owner.GetComponent<Sprite>()!.ScreenRect)
            .Where(r => r.X >= view.X - 0.5f && r.Y >= view.Y - 0.5f && r.X + r.W <= view.X + view.W + 0.5f && r.Y + r.H <= view.Y + view.H + 0.5f)
            .ToList();
        // Cells sharing a rounded top edge count as one row, so three whole cells side by side add
        // one, not three.
        Assert.True(whole.Select(r => MathF.Round(r.Y)).Distinct().Count() >= 3, $"{whole.Count} whole cells in {view}");
    }
}
