using Gownery.Game.Core;
using Gownery.Game.Tests.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Dressing;

[Collection(RegistryCollection.Name)]
public class PageWarmupTests
{
    private const int LoadingPanel = 8900;

    [Fact]
    public void The_title_warms_the_rooms_first_pages_and_the_room_waits_for_them_behind_the_loading_panel()
    {
        using var g = BootedGame.Boot();
        var render = g.H.Render;
        render.QueueTextures = true;
        render.TexturesPerFrame = 0;
        g.ToTitle();
        g.H.Frame();
        var warmed = render.RequestedTextures.ToList();
        foreach (var page in new[] { "ui_0.png", "wardrobe_body_0.png", "wardrobe_face_0.png", "wardrobe_hair_0.png", "icons_0.png", "icons_1.png" })
            Assert.Contains(page, warmed);
        // Skin first, then the default background.
        Assert.Equal("ui_0.png", warmed.First(p => p is "ui_0.png" or "wardrobe_body_0.png" or "icons_0.png"));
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
        // Once open, every other page is on its way.
        Assert.Equal(g.H.World.Resources.Atlas.PageCount, render.RequestedTextures.Distinct().Count());
        Assert.True(g.H.RunUntil(() => render.PendingTextures == 0, 10));
    }

    [Fact]
    public void With_the_pages_already_in_the_room_opens_without_the_loading_panel()
    {
        using var g = BootedGame.Boot().ToTitle();
        g.H.Click(101);
        var panelSeen = false;
        Assert.True(g.H.RunUntil(() =>
        {
            panelSeen |= g.H.IsVisible(LoadingPanel);
            return Main.m_GoldPanel.m_isVisible;
        }, 3));
        Assert.False(panelSeen);
    }
}
