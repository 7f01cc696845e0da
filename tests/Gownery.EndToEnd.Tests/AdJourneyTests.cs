/*
 * Plays the reward video and the house ads in a headless DesktopGame with its embedded server. The
 * reward test logs in, watches a video, checks the jewels, then tries again inside the cooldown,
 * once with the game knowing of it and once without. The house ad test only changes purchase
 * counts in the loaded shop table and asks HouseAds for many ads. Both read the game's static
 * Main, so the collection keeps these tests from running beside others in it.
 */
using System.Text.RegularExpressions;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Shop;
using Gownery.Platform.Desktop.Ads;
using Gownery.Server.Rules;

namespace Gownery.EndToEnd.Tests;

/// <summary>Ads as a player meets them: the desktop ad overlay, the real server and its reward cooldown.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class AdJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with an empty data folder.
    /// </summary>
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }

    private static YesNoWindowElement? Box() => Main.m_MessageBoxManager is { isShow: true, m_CurWindowInfo: { } box } ? box : null;

    /// <summary>
    /// Leaves the answer's box open, so the caller reads it and then closes it with control 403.
    /// The last wait needs both conditions, because the overlay may close before the answer is
    /// there.
    /// </summary>
    private static void WatchToTheEnd(DesktopGame g, AdOverlay overlay)
    {
        g.Until(() => Main.m_AdmobRewardAds.isRewardAdsLoaded(), "video loaded");
        g.H.Click(727);
        g.Until(() => g.H.IsVisible("AdOverlay/Body/Close"), "the video's close control");
        g.H.Click("AdOverlay/Body/Close");
        g.Until(() => !overlay.IsOpen && Box() is not null, "the answer's box");
    }

    [Fact]
    public void A_watched_video_pays_once_then_the_button_says_when_the_next_reward_is_due_and_the_server_refuses_one_too_soon()
    {
        using var g = new DesktopGame(m_DataDir);
        g.Until(() => Main.m_LoginWindow is { m_isVisible: true } && !Main.m_PHPServerLayer.m_isSending, "title shown and login done");
        g.H.Click(101);
        g.Until(() => Main.m_SelectCharWindow.m_isVisible, "dressing room open");
        var overlay = ((DesktopAds)GamePlatform.Ads).Overlay;
        // Jewels are compared with this starting balance, so the test does not depend on what a
        // new player is given.
        var before = Main.m_UserData.m_HaveJewel;

        WatchToTheEnd(g, overlay);
        Assert.Equal(before + 50, Main.m_UserData.m_HaveJewel);
        Assert.Equal(ErrorList.Format(118, 50), Box()!.exp);
        // The box has to be closed first, or the wait below would be met at once by this old one.
        g.H.Click(403);

        // Inside the cooldown the button says when, and plays no video.
        g.H.Click(727);
        g.Until(() => Box() is not null, "the wait box");
        Assert.False(overlay.IsOpen);
        // Formatting with a marker and splitting on it gives the words before and after the time,
        // whatever the text says. The pattern takes 5:00 or 4:00 to 4:59, so this step must come
        // within about a minute of the reward.
        var wait = ErrorList.Format(AdmobRewardAds.RewardWaitText, "TIME").Split("TIME");
        Assert.Matches("^" + Regex.Escape(wait[0]) + "(5:00|4:[0-5][0-9])" + Regex.Escape(wait[1]) + "$", Box()!.exp);
        g.H.Click(403);

        // A game that does not know (started again since the reward) is refused by the server.
        Main.m_AdmobRewardAds.m_RewardDueAt = 0;
        WatchToTheEnd(g, overlay);
        // Still one reward of 50: the second video was watched to its end but paid nothing.
        Assert.Equal(before + 50, Main.m_UserData.m_HaveJewel);
        Assert.Equal(ServerText.InLanguage(Texts.AdTooSoon, Main.m_UserData.m_SelectedLanguageIndex), Box()!.exp);
    }

    [Fact]
    public void House_ads_show_packs_she_has_not_bought_while_there_are_any()
    {
        using var g = new DesktopGame(m_DataDir);
        g.Until(() => Main.m_LoginWindow is { m_isVisible: true } && !Main.m_PHPServerLayer.m_isSending, "title shown and login done");
        var packs = Main.m_GameTableManager.m_SHT.Where(r => r is { Category: 0 }).Select(r => r!).ToList();
        // With all packs but the first marked as bought, the first is the only one that may appear
        // among 60 ads. Job ads are filtered out as they show no pack.
        foreach (var p in packs.Skip(1)) p.m_BuyCnt = 1;
        var shown = Enumerable.Range(0, 60).Select(n => HouseAds.Make(n, korean: false)).Where(a => a.Kind != HouseAdKind.Job).Select(a => a.Title).Distinct();
        Assert.Equal([packs[0].itemname[1]], shown);
        packs[0].m_BuyCnt = 1;
        // Once nothing is left to buy, every pack is expected to turn up again.
        Assert.Equal(packs.Count, Enumerable.Range(0, 90).Select(n => HouseAds.Make(n, korean: false)).Where(a => a.Kind != HouseAdKind.Job).Select(a => a.Title).Distinct().Count());
    }
}
