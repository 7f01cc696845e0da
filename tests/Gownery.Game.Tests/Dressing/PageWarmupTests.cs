/*
 * Controls how many textures the renderer delivers per frame to check what is requested early and
 * what the player sees meanwhile. Setting TexturesPerFrame to 0 freezes the game at a moment of
 * waiting, and raising it lets the wait end. The tests follow the title's early requests, the
 * loading panel in front of the room, and a worn piece that is replaced. One test leaves the queue
 * off to show that no panel appears when nothing has to be waited for.
 */
using Gownery.Game.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Dressing;

public class PageWarmupTests
{
    private const int LoadingPanel = 8900;

    [Fact]
    public void The_title_warms_the_rooms_first_pages_and_the_room_waits_for_them_behind_the_loading_panel()
    {
        using var g = BootedGame.Boot();
        var render = g.H.Render;
        // Queueing starts before the title is reached, so its requests are recorded but none is
        // delivered.
        render.QueueTextures = true;
        render.TexturesPerFrame = 0;
        g.ToTitle();
        g.H.Frame();
        // Copied here, because clicking into the room adds further requests that would blur what
        // the title itself asked for.
        var warmed = render.RequestedTextures.ToList();
        foreach (var page in new[] { "ui_0.png", "wardrobe_body_0.png", "icons_hair_0.png" })
            Assert.Contains(page, warmed);
        // Skin first, then the default background.
        Assert.Equal("ui_0.png", warmed.First(p => p is "ui_0.png" or "wardrobe_body_0.png" or "icons_hair_0.png"));
        var bg = g.H.World.Resources.Atlas.Find("bg_321");
        Assert.NotNull(bg);
        Assert.Contains(g.H.World.Resources.Atlas.PageFile(bg.Page), warmed);

        g.H.Click(101);
        g.H.Seconds(2);
        Assert.False(Main.m_GoldPanel.m_isVisible);
        Assert.True(g.H.IsVisible(LoadingPanel));

        render.TexturesPerFrame = 8;
        Assert.True(g.H.RunUntil(() => Main.m_GoldPanel.m_isVisible, 5));
        Assert.False(g.H.IsVisible(LoadingPanel));
        // Once open, the icons of the tabs in view are on their way, not those scrolled out of view;
        // garments not worn are not.
        g.H.Seconds(1);
        var res = g.H.World.Resources;
        // Takes the first item of a category as the sample for its tab and returns the atlas page
        // holding that item's icon.
        string IconPage(Gownery.Game.Data.CategoryTable c) =>
            res.Atlas.PageFile(res.Atlas.Find(Main.m_GameTableManager.m_ITM.First(i => i is not null && i.Category == c.m_Index)!.IconFileName)!.Page);
        var tabs = Main.m_SelectCharWindow.m_SlotList.Where(t => t.m_isUse).Select(t => t.m_pCAT!).ToList();
        // The first argument is the superset: the pages of the first six tabs must all be among
        // those requested.
        Assert.Subset(render.RequestedTextures.ToHashSet(), tabs.Take(6).Select(IconPage).ToHashSet());
        Assert.DoesNotContain(IconPage(tabs[^1]), render.RequestedTextures);
        Assert.DoesNotContain("wardrobe_wings_0.png", render.RequestedTextures);
        // The queue is drained first, so the last tab's page can only be requested by the scroll
        // below.
        Assert.True(g.H.RunUntil(() => render.PendingTextures == 0, 10));

        // Scrolled to its end, the bar's last tab is warmed too.
        var bar = Main.m_SelectCharWindow.m_TabList!.m_ScrollList;
        bar.ShowEnd();
        g.H.Seconds(1);
        Assert.Contains(IconPage(tabs[^1]), render.RequestedTextures);
    }

    [Fact]
    public void The_title_is_put_away_while_the_room_covers_it()
    {
        using var g = BootedGame.Boot().ToDressingRoom();
        const string title = "Main/UI Root (2D)/TitleArea";
        Assert.False(g.H.Obj(title).ActiveSelf);
        Main.m_SelectCharWindow.CloseWindow();
        Assert.True(g.H.Obj(title).ActiveSelf);
    }

    [Fact]
    public void With_the_pages_already_in_the_room_opens_without_the_loading_panel()
    {
        using var g = BootedGame.Boot().ToTitle();
        g.H.Click(101);
        var panelSeen = false;
        Assert.True(g.H.RunUntil(() =>
        {
            // The flag latches, so a panel shown for a single step is still caught.
            panelSeen |= g.H.IsVisible(LoadingPanel);
            return Main.m_GoldPanel.m_isVisible;
        }, 3));
        Assert.False(panelSeen);
    }

    [Fact]
    public void A_piece_taken_off_stays_drawn_until_the_new_ones_pages_are_in()
    {
        using var g = BootedGame.Boot();
        var render = g.H.Render;
        render.QueueTextures = true;
        render.TexturesPerFrame = 8;
        g.ToDressingRoom();
        g.H.Seconds(1);
        var res = g.H.World.Resources;
        var room = Main.m_SelectCharWindow;
        var worn = room.m_CharSlot!.m_CurSetCostumObj[2]!;
        // Pages of an item's layers, found without asking for them.
        IEnumerable<string> PagesOf(Gownery.Game.Data.ItemTable i) =>
            res.Templates.SpriteNames(i.ResourceFileName).Select(n => res.Atlas.Find(n)).Where(x => x is not null).Select(x => res.Atlas.PageFile(x!.Page));
        // The new item must be owned, so the click wears it and does not offer a purchase, and
        // none of its pages may have been requested, or the swap could finish at once. Any is
        // needed because All is true for an item with no pages.
        var other = Main.m_GameTableManager.m_ITM.First(i => i is { Category: 2, m_isBuy: 1 } && PagesOf(i).Any() && PagesOf(i).All(p => !render.RequestedTextures.Contains(p)))!;
        render.TexturesPerFrame = 0;
        room.ClickItem(other);
        g.H.Frame(3);
        // The slot's record changes at once, while the old object lives on until the pages arrive.
        Assert.Equal(other.index, room.m_CharSlot.m_CurSetItemTable[2]!.index);
        Assert.False(worn.IsDestroyed);                  // the old hair still shows
        render.TexturesPerFrame = 8;
        Assert.True(g.H.RunUntil(() => worn.IsDestroyed, 2));
        Assert.False(room.m_CharSlot.m_CurSetCostumObj[2]!.IsDestroyed);
    }
}
