/*
 * Checks the ads from set-up to payout: the rewarded video behind button 727, the interstitial
 * that goes with ad items and job collections, and the waits between rewards. The tests open a
 * dressing room or a job board over a booted game, whose g.Ads logs the ad calls in order and lets
 * a test play, close or fail an ad. A video watched to the end buys the ad item left pending in
 * Room.Ads, or asks for the ad reward if none is pending. Server answers are prepared before the
 * step that asks for them. Main.m_ServerTime is static and is moved by hand to pass a wait.
 */
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Shop;
using Gownery.Game.Tests.Dressing;
using Gownery.Game.Tests.Jobs;
using Gownery.Game.Tests.Support;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Shop;

public class AdTests
{
    /// <summary>An item got by watching an ad (buy type 4).</summary>
    private const int AdItem = 25;

    /// <summary>
    /// The load outcome and the settings are set in the callback because the ad set-up uses them
    /// while the room opens. With Fails, the room therefore starts with neither a video nor an
    /// interstitial loaded.
    /// </summary>
    private static DressingRoom Open(FakeAdLoad loads = FakeAdLoad.Succeeds, bool test = false) => DressingRoom.Open(g =>
    {
        g.Ads.Loads = loads;
        var s = GamePlatform.Settings;
        (s.AdAppId, s.AdIsTest, s.AdTestDeviceId) = ("app-7", test, "phone-9");
        (s.AdBannerUnit, s.AdInterstitialUnit, s.AdRewardedUnit) = ("live/b", "live/i", "live/r");
    });

    /// <summary>
    /// The list is a snapshot, so requests posted later need a new call.
    /// </summary>
    private static List<PostedRequest> Sent(DressingRoom d, string select) => d.G.Server.Requests.Where(r => r.Select == select).ToList();

    [Theory]
    [InlineData(false, "live/b", "live/i", "live/r")]
    [InlineData(true, AdUnits.TestBanner, AdUnits.TestInterstitial, AdUnits.TestRewarded)]
    public void Set_up_runs_in_order_on_the_units_the_test_switch_picks_and_never_loads_the_banner(bool test, string banner, string interstitial, string video)
    {
        using var d = Open(test: test);
        // Comparing the whole list pins the order and also rules out extra calls: a load after the
        // banner entry would fail here.
        Assert.Equal(
            ["init app-7", $"interstitial {interstitial}", "interstitial load", $"banner {banner}", $"video load {video}"],
            d.G.Ads.Calls);
        // The test devices go with each request even when the live units are used.
        Assert.All(d.G.Ads.Requests, r => Assert.Equal([AdRequest.Simulator, "phone-9"], r.TestDevices));
        Assert.True(d.G.Ads.Video.IsLoaded);
        Assert.True(d.G.Ads.Interstitial!.IsLoaded);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_the_ad_reward_and_the_next_video_loads()
    {
        using var d = Open();
        // Code 1, then 50 jewels paid and 1250 as the new balance. The balance is taken from the
        // answer, not added up here: 3000 + 50 would give 3050.
        d.G.Server.Answer("adsreward", "adsreward?1&50`1250&");
        d.G.H.Click(727);
        d.G.H.Frame();
        Assert.True(d.G.Ads.Video.IsShowing);
        d.G.Ads.Video.PlayToEnd();
        d.Settle();

        var sent = Sent(d, "adsreward").Single();
        // The exact keys show that the client names no amount; the answer alone decides what is
        // paid.
        Assert.Equal(["select", "UserID", "UserIDLoginKey", "LoginKey"], sent.Data.Items.Select(i => i.Key));
        Assert.Empty(Sent(d, "buyitem"));
        Assert.Equal(1250, Main.m_UserData.m_HaveJewel);
        Assert.Equal((GameMessageType.NorMessage, "You received 50 jewels for watching the ad!", -1),
            (d.G.ShownBox!.WindowType, d.G.ShownBox.exp, d.G.ShownBox.m_ShowItemIndex));
        // One load from the set-up and one after the video has ended.
        Assert.Equal(2, d.G.Ads.Calls.Count(c => c.StartsWith("video load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Until_the_next_ad_reward_is_due_the_button_fades_and_says_when_instead_of_playing_a_video_for_nothing()
    {
        // Interstitials fail to load, so the ad item below stays pending.
        using var d = Open(FakeAdLoad.Fails);
        // Applies to later loads only, so the explicit LoadAd is needed to get a video.
        d.G.Ads.Loads = FakeAdLoad.Succeeds;
        Main.m_AdmobRewardAds.LoadAd();
        d.G.H.Frame();
        // The last field is the wait until the next reward, 300 seconds.
        d.G.Server.Answer("adsreward", "adsreward?1&50`1250`300&");
        d.G.H.Click(727);
        d.G.H.Frame();
        d.G.Ads.Video.PlayToEnd();
        d.Settle();
        d.ShownBox();
        d.Ok();
        var shows = d.G.Ads.Calls.Count(c => c == "video show");
        var button = UI_IDManager.FindInID<Engine.UI.Sprite>(727)!;

        // 300 - 60 leaves 240 seconds, shown as 4:00, while the button is at half alpha.
        Main.m_ServerTime += 60;
        d.G.H.Frame();
        Assert.Equal(0.5f, button.Alpha);
        d.G.H.Click(727);
        d.G.H.Frame();
        Assert.Equal("The next ad reward is ready in 4:00.", d.ShownBox().exp);
        // Compared with the count taken before the tap, which proves that the box came instead of
        // a video.
        Assert.Equal(shows, d.G.Ads.Calls.Count(c => c == "video show"));
        d.Ok();

        // An ad item waiting to be bought still gets its video.
        d.Room.ClickItem(Item(AdItem));
        d.ShownBox();
        d.Ok();
        d.G.H.Frame();
        Assert.Equal(1f, button.Alpha);
        // Tapping another item drops the pending ad item, so the video has nothing to buy and the
        // button fades again.
        d.Room.ClickItem(Item(139));
        d.G.H.Frame();
        Assert.Equal(0.5f, button.Alpha);

        // Once due, the video plays again.
        Main.m_ServerTime += 241;
        d.G.H.Frame();
        Assert.Equal(1f, button.Alpha);
        d.G.H.Click(727);
        d.G.H.Frame();
        Assert.True(d.G.Ads.Video.IsShowing);
    }

    [Fact]
    public void A_video_closed_early_earns_nothing_and_the_next_one_loads()
    {
        using var d = Open();
        d.G.H.Click(727);
        d.G.H.Frame();
        d.G.Ads.Video.CloseEarly();
        d.Settle();
        Assert.Empty(Sent(d, "adsreward"));
        Assert.Empty(Sent(d, "buyitem"));
        Assert.Null(d.G.ShownBox);
        // The early close still triggers the next load, so the button is ready again.
        Assert.True(d.G.Ads.Video.IsLoaded);
    }

    [Fact]
    public void The_ad_button_with_no_video_loaded_starts_a_load_and_the_press_after_it_shows_the_video()
    {
        // The first load fails while the room opens and counts as one of the two loads below; the
        // press starts the other.
        using var d = Open(FakeAdLoad.Fails);
        d.G.Ads.Loads = FakeAdLoad.Succeeds;
        d.G.H.Click(727);
        Assert.DoesNotContain("video show", d.G.Ads.Calls);
        Assert.Equal(2, d.G.Ads.Calls.Count(c => c.StartsWith("video load", StringComparison.Ordinal)));
        // The load needs frames to finish, and only the next press then shows the video.
        d.G.H.Frame(2);
        Assert.Null(d.G.ShownBox);
        d.G.H.Click(727);
        d.G.H.Frame();
        Assert.True(d.G.Ads.Video.IsShowing);
    }

    [Theory]
    [InlineData("adsreward?1&50`1250&", 1250L, "You received 50 jewels for watching the ad!")]
    [InlineData("adsreward?0&", 3000L, "")]
    [InlineData("adsreward?2&50`1250&", 3000L, null)]
    [InlineData("adsreward?1&fifty`1250&", 3000L, null)]
    public void The_ad_reward_answer_codes(string frame, long jewels, string? box)
    {
        using var d = Open();
        d.G.Server.Answer("adsreward", frame);
        // Runs the request routine directly, without a video, so only the handling of the answer
        // is tested.
        d.Room.StartRoutine(d.Room.Ads.REQ_adsreward());
        d.Settle();
        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
        // Null means that no box was shown, while "" means a box with an empty text, as for code
        // 0. A field that does not parse leaves the jewels at 3000, as code 2 does.
        Assert.Equal(box, d.G.ShownBox?.exp);
    }

    [Fact]
    public void An_unowned_ad_item_with_an_interstitial_loaded_is_asked_for_first_and_its_ad_shows_once_granted()
    {
        using var d = Open();
        var item = Item(AdItem);
        // The balance in the answer is still 3000: an ad item costs no jewels.
        d.G.Server.Answer("buyitem", $"buyitem?1&{AdItem}`3000&");
        d.Room.ClickItem(item);
        // The tap alone shows no ad; it has to wait for the server's grant, which arrives during
        // Settle.
        Assert.DoesNotContain("interstitial show", d.G.Ads.Calls);
        d.Settle();
        Assert.Contains("interstitial show", d.G.Ads.Calls);
        Assert.Equal(AdItem.ToString(System.Globalization.CultureInfo.InvariantCulture), Sent(d, "buyitem").Single().Data["BuyItemIndex"]);
        Assert.Equal(1, item.m_isBuy);
        // The shown ad closes: destroyed, and the next one loads.
        var shown = d.G.Ads.Interstitial!;
        shown.Close();
        d.G.H.Frame(2);
        Assert.True(shown.IsDestroyed);
        // An interstitial is used once: closing it destroys it and a new object takes its place.
        Assert.NotSame(shown, d.G.Ads.Interstitial);
        Assert.True(d.G.Ads.Interstitial!.IsLoaded);
    }

    [Fact]
    public void Inside_the_wait_between_ad_items_a_tap_plays_no_ad_and_the_ad_cells_and_the_message_count_the_seconds_down()
    {
        using var d = Open();
        // The first ad item starts the server's 60 s wait.
        d.G.Server.Answer("buyitem", $"buyitem?1&{AdItem}`3000`60&");
        d.Room.ClickItem(Item(AdItem));
        d.Settle();
        // Closing the ad lets the next one load, so the wait is the only thing that can hold back
        // the second ad item.
        d.G.Ads.Interstitial!.Close();
        d.G.H.Frame(2);
        // Any other ad item that is on show and not yet owned will do; its category's tab must be
        // open for its cell to exist.
        var other = Main.m_GameTableManager.m_ITM.First(i => i is { m_BuyType: Protocol.BuyTypes.Ad, m_isBuy: 0, m_isShow: 1 } && i.index != AdItem)!;
        d.Room.ClickItemTab(Main.m_GameTableManager.m_CAT[other.Category]!);
        d.G.H.Seconds(1.2);
        var cell = d.Room.m_SlotList2.Single(c => c.m_isUse && ReferenceEquals(c.m_pITM, other));
        var wait = Main.m_AdmobRewardAds.m_AdItemWait;
        // Some of the wait may have passed by now, so 59 is accepted as well as 60.
        Assert.Matches("^(59|60)s$", cell.m_BuyPriceLabel!.Text);

        // (The server clock follows the wall clock: moved by hand to a known point of the wait.)
        Main.m_ServerTime = wait.DueAt - 44;
        // 44 - 1.5 leaves 42.5 seconds, so the cell may read 43 or, a little later, 42.
        d.G.H.Seconds(1.5);
        Assert.Matches("^4[23]s$", cell.m_BuyPriceLabel.Text);
        // 41.5 seconds left are rounded up to the 42 in the message.
        Main.m_ServerTime = wait.DueAt - 41.5;
        var shows = d.G.Ads.Calls.Count(c => c == "interstitial show");
        var asked = Sent(d, "buyitem").Count;
        d.Room.ClickItem(other);
        Assert.Equal("You can get another ad item in 42 seconds.", d.ShownBox().exp);
        d.Ok();
        d.Settle();
        Assert.Equal((shows, asked), (d.G.Ads.Calls.Count(c => c == "interstitial show"), Sent(d, "buyitem").Count));
        // Nor is it left waiting for the video, which pays the ad reward instead.
        Assert.Null(d.Room.Ads.PendingAdItem);

        // Once due the cell says "Ad" again, and a server that still refuses (its clock is ahead) gives the seconds left.
        Main.m_ServerTime = wait.DueAt + 1;
        d.G.H.Seconds(1.5);
        Assert.Equal("Ad", cell.m_BuyPriceLabel.Text);
        // Code 2 is a refusal, with the item and the seconds left. The tap was let through because
        // the client's own wait was over, and the 5 then becomes the new countdown on the cell.
        d.G.Server.Answer("buyitem", $"buyitem?2&{other.index}`5&");
        d.Room.ClickItem(other);
        d.Settle();
        Assert.Equal("You can get another ad item in 5 seconds.", d.ShownBox().exp);
        // A refused item must not cost the player an ad, so the count is the same as before.
        Assert.Equal(shows, d.G.Ads.Calls.Count(c => c == "interstitial show"));
        Assert.Equal(0, other.m_isBuy);
        Assert.Equal("5s", cell.m_BuyPriceLabel.Text);
    }

    [Fact]
    public void An_ad_item_with_no_interstitial_loaded_says_so_sends_nothing_and_a_watched_video_then_gets_it()
    {
        using var d = Open(FakeAdLoad.Fails);
        var item = Item(AdItem);
        var before = d.G.Ads.Interstitials.Count;
        d.Room.ClickItem(item);
        var box = d.ShownBox();
        Assert.Equal((GameMessageType.NorMessage, Text(AdShowsText), -1), (box.WindowType, box.exp, box.m_ShowItemIndex));
        // The tap that found nothing ready also asks for a new interstitial.
        Assert.Equal(before + 1, d.G.Ads.Interstitials.Count);
        d.Settle();
        Assert.Empty(Sent(d, "buyitem"));
        d.Ok();

        // The item stays pending: a video watched to the end now buys it, not the ad reward.
        d.G.Ads.Loads = FakeAdLoad.Succeeds;
        Main.m_AdmobRewardAds.LoadAd();
        d.G.H.Frame();
        d.G.Server.Answer("buyitem", $"buyitem?1&{AdItem}`3000&");
        d.G.H.Click(727);
        d.G.H.Frame();
        d.G.Ads.Video.PlayToEnd();
        d.Settle();
        Assert.Single(Sent(d, "buyitem"));
        Assert.Empty(Sent(d, "adsreward"));
        Assert.Equal(1, item.m_isBuy);
    }

    [Fact]
    public void Another_item_tapped_after_the_ad_item_makes_the_video_pay_the_ad_reward()
    {
        using var d = Open(FakeAdLoad.Fails);
        d.Room.ClickItem(Item(AdItem));
        d.ShownBox();
        d.Ok();
        // Hair 139 is tapped in between, which clears the pending ad item before the video plays.
        d.Room.ClickItem(Item(139));
        d.G.Ads.Loads = FakeAdLoad.Succeeds;
        Main.m_AdmobRewardAds.LoadAd();
        d.G.H.Frame();
        Main.m_AdmobRewardAds.ShowRewardAds();
        d.G.H.Frame();
        d.G.Ads.Video.PlayToEnd();
        d.Settle();
        Assert.Empty(Sent(d, "buyitem"));
        Assert.Single(Sent(d, "adsreward"));
    }

    [Fact]
    public void A_job_collection_shows_the_interstitial_and_buys_nothing_even_with_a_purchase_pending()
    {
        // The job ended five seconds ago, so it can be collected at once.
        using var b = JobBoard.Open(job: 0, endsIn: -5);
        // A jewel item offered and declined: the purchase lives only in its box.
        b.D.Room.ClickItem(Item(123));
        b.D.ShownBox();
        // 402 declines the offer.
        b.G.H.Click(402);
        b.G.Server.Answer("endalba", "endalba?1&x`0`5`3010`10`-1&");
        b.Press(0);
        b.D.Settle();
        Assert.Contains("interstitial show", b.G.Ads.Calls);
        Assert.Single(b.Sent("endalba"));
        Assert.Empty(b.Sent("buyitem"));
    }

    [Fact]
    public void A_job_collected_with_no_interstitial_ready_says_nothing_about_the_ad_and_a_new_one_loads()
    {
        using var b = JobBoard.Open(job: 0, endsIn: -5);
        b.G.Ads.Loads = FakeAdLoad.Never;
        // Replaces the interstitial loaded while the board opened with one that never becomes
        // ready.
        Main.m_AdmobRewardAds.RequestInterstitialAd();
        b.G.H.Frame();
        // Counted after that request, so the one extra below comes from the collection itself.
        var made = b.G.Ads.Interstitials.Count;
        b.G.Server.Answer("endalba", "endalba?1&x`0`5`3010`10`-1&");
        b.Press(0);
        b.D.Settle();
        Assert.DoesNotContain("interstitial show", b.G.Ads.Calls);
        Assert.Single(b.Sent("endalba"));
        Assert.Equal(made + 1, b.G.Ads.Interstitials.Count);
        Assert.DoesNotContain(Text(AdShowsText), BoxTexts(b.G));
    }

    /// <summary>
    /// Gives the text of the shown box, if there is one, and then those in m_YesNoWindows, so a
    /// message waiting behind another box is found too.
    /// </summary>
    private static List<string> BoxTexts(BootedGame g) =>
        (g.ShownBox is { } shown ? [shown.exp] : new List<string>()).Concat(g.Box.m_YesNoWindows.Select(x => x.exp)).ToList();

    private const int AdShowsText = AdmobRewardAds.NotReadyText;
}
