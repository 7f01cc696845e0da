using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Ads;
using Gownery.Server.Rules;

namespace Gownery.EndToEnd.Tests;

/// <summary>Ads as a player meets them: the desktop ad overlay, the real server and its reward cooldown.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class AdJourneyTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }

    private static YesNoWindowElement? Box() => Main.m_MessageBoxManager is { isShow: true, m_CurWindowInfo: { } box } ? box : null;

    private static void WatchToTheEnd(DesktopGame g, AdOverlay overlay)
    {
        g.Until(() => Main.m_AdmobRewardAds.isRewardAdsLoaded(), "video loaded");
        g.H.Click(727);
        g.Until(() => g.H.IsVisible("AdOverlay/Body/Close"), "the video's close control");
        g.H.Click("AdOverlay/Body/Close");
        g.Until(() => !overlay.IsOpen && Box() is not null, "the answer's box");
    }

    [Fact]
    public void A_watched_video_pays_once_and_a_second_inside_the_cooldown_is_refused_with_a_box()
    {
        using var g = new DesktopGame(m_DataDir);
        g.Until(() => Main.m_LoginWindow is { m_isVisible: true } && !Main.m_PHPServerLayer.m_isSending, "title shown and login done");
        g.H.Click(101);
        g.Until(() => Main.m_SelectCharWindow.m_isVisible, "dressing room open");
        var overlay = ((DesktopAds)GamePlatform.Ads).Overlay;
        var before = Main.m_UserData.m_HaveJewel;

        WatchToTheEnd(g, overlay);
        Assert.Equal(before + 50, Main.m_UserData.m_HaveJewel);
        Assert.Equal(ErrorList.Format(118, 50), Box()!.exp);
        g.H.Click(403);

        WatchToTheEnd(g, overlay);
        Assert.Equal(before + 50, Main.m_UserData.m_HaveJewel);
        Assert.Equal(ServerText.InLanguage(Texts.AdTooSoon, Main.m_UserData.m_SelectedLanguageIndex), Box()!.exp);
    }
}
