/*
 * Drives the desktop ads and their overlay through PlatformHarness and checks which events fire,
 * in which order, and what reaches the game meanwhile. Ads builds a service with short fixed
 * times; Video and Interstitial attach handlers that append to m_Events, so a test compares one
 * list. Tests advance time with Seconds and Frame, going a little past each configured time. A
 * show needs a finished load before it, and events arrive in later frames, not inside the call.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Ads;

namespace Gownery.EndToEnd.Tests.Platform;

public sealed class DesktopAdsTests : IDisposable
{
    private static readonly AdRequest Request = new([AdRequest.Simulator, "test-phone"]);
    private readonly PlatformHarness m_P = new();
    private readonly List<string> m_Events = [];

    /// <summary>
    /// The waits in the tests are picked against these numbers, such as 0.6 seconds for a load of
    /// 0.5, so change them together.
    /// </summary>
    private DesktopAds Ads(AdMode mode = AdMode.Ok) => new(new AdOptions { Mode = mode, RewardedSeconds = 3, InterstitialSeconds = 2, LoadSeconds = 0.5, SlowLoadSeconds = 4 });

    private IRewardedVideo Video(DesktopAds ads)
    {
        // Handlers are attached before the caller starts a load, so no event can slip by
        // unrecorded.
        var v = ads.RewardedVideo;
        v.Loaded += () => m_Events.Add("loaded");
        v.FailedToLoad += e => m_Events.Add("failed-to-load");
        v.Opening += () => m_Events.Add("opening");
        v.Started += () => m_Events.Add("started");
        v.Rewarded += r => m_Events.Add("rewarded");
        v.Closed += () => m_Events.Add("closed");
        return v;
    }

    private IInterstitialAd Interstitial(DesktopAds ads)
    {
        // Each interstitial writes to the same list, so a test that uses two clears it in between.
        var ad = ads.CreateInterstitial("unit");
        ad.Loaded += () => m_Events.Add("loaded");
        ad.FailedToLoad += e => m_Events.Add("failed-to-load");
        ad.Opening += () => m_Events.Add("opening");
        ad.Closed += () => m_Events.Add("closed");
        return ad;
    }

    [Fact]
    public void A_rewarded_video_played_to_its_end_fires_every_event_in_order_pauses_sound_and_keeps_input_from_the_game()
    {
        // A button filling the screen under the ad: nothing may reach it.
        m_P.H.Load("""
            scene:
              name: Game
              components: [ { Panel: { Sort: 300 } } ]
              children:
                - name: Under
                  components:
                    - Sprite: { SpriteName: "ui_white", Type: Sliced, Size: [720, 1280] }
                    - Button: {}
            """);
        m_P.H.Frame();
        var ads = Ads();
        var video = Video(ads);
        video.Show();                                       // nothing loaded: nothing happens
        video.LoadAd(Request, "unit");
        m_P.H.Seconds(0.6);
        Assert.Equal(["loaded"], m_Events);
        Assert.True(video.IsLoaded);

        video.Show();
        Assert.Equal(["loaded"], m_Events);                 // never inside the call
        m_P.H.Frame();
        Assert.Equal(["loaded", "opening", "started"], m_Events);
        // Showing uses the video up; another show would need another load.
        Assert.False(video.IsLoaded);
        Assert.True(m_P.H.Audio.Paused);
        var under = m_P.H.Obj("Game/Under").GetComponent<Button>()!;
        // The middle of the 720 by 1280 screen, which the button underneath fills; the overlay has
        // to swallow this click.
        m_P.H.ClickAt(new Vector2(360, 640));
        m_P.H.Press(EngineKey.Escape);                      // asks whether to stop; the game never sees it
        Assert.False(m_P.H.World.Input.BackPressed);
        Assert.True(ads.Overlay.Asking);
        // Keep answers the question that Escape raised and lets the video go on.
        m_P.H.Click(m_P.H.Obj("AdOverlay/Confirm/Keep"));
        Assert.Equal(0, under.ClickCount);

        // Longer than the whole 3 seconds of the video, so the end is reached even if no time
        // counted before the question was answered.
        m_P.H.Seconds(3.1);
        // The reward comes at the video's end, while the overlay is still open; closed follows
        // only when the player presses Close.
        Assert.Equal(["loaded", "opening", "started", "rewarded"], m_Events);
        Assert.True(m_P.H.IsVisible("AdOverlay/Body/Close"));
        m_P.H.Click(m_P.H.Obj("AdOverlay/Body/Close"));
        m_P.H.Frame(2);
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed"], m_Events);
        Assert.False(m_P.H.Audio.Paused);
        Assert.False(m_P.H.World.Input.KeysHeld);
        m_P.H.ClickAt(new Vector2(360, 640));
        // The same click now counts, which shows that the earlier zero came from the overlay and
        // not from a button that never worked.
        Assert.Equal(1, under.ClickCount);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void A_rewarded_video_closed_early_earns_nothing(string how)
    {
        var ads = Ads();
        var video = Video(ads);
        video.LoadAd(Request, "unit");
        m_P.H.Seconds(0.6);
        video.Show();
        // One second into a video of three: Close is not offered yet, only Stop.
        m_P.H.Seconds(1);
        Assert.False(m_P.H.IsVisible("AdOverlay/Body/Close"));
        if (how == "button")
        {
            m_P.H.Click(m_P.H.Obj("AdOverlay/Body/Stop"));
            m_P.H.Click(m_P.H.Obj("AdOverlay/Confirm/Leave"));
        }
        else
        {
            // The first Escape asks whether to stop and the second confirms leaving, matching Stop
            // and then Leave in the other branch.
            m_P.H.Press(EngineKey.Escape);
            m_P.H.Press(EngineKey.Escape);
        }
        // Runs past the moment the video would have ended, so a reward paid late would show up in
        // the list.
        m_P.H.Seconds(4);
        Assert.Equal(["loaded", "opening", "started", "closed"], m_Events);
        Assert.False(ads.Overlay.IsOpen);
    }

    [Theory]
    [InlineData(true, "광고 · 미라보의 드레스룸")]
    [InlineData(false, "Ad · Mirabou's Gownery")]
    public void The_ad_names_the_game_in_the_players_language(bool korean, string sponsor)
    {
        var ads = Ads();
        ads.Overlay.Play(new HouseAd(HouseAdKind.Pack, "t", "c", "title"), rewarded: false, 2, korean, () => { }, () => { });
        m_P.H.Frame();
        Assert.Equal(sponsor, m_P.H.Obj("AdOverlay/Body/Sponsor").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The words are put in front only when the name does not already carry them. "Part-time Tutor"
    /// stays as it is although it lacks the full phrase "Part-time job", while "Cafe Barista" gets
    /// the prefix.
    /// </summary>
    [Theory]
    [InlineData("카페 아르바이트", true, "카페 아르바이트")]
    [InlineData("도서관 사서 보조", true, "아르바이트: 도서관 사서 보조")]
    [InlineData("Cafe Barista", false, "Part-time job: Cafe Barista")]
    [InlineData("Part-time Tutor", false, "Part-time Tutor")]
    public void A_job_ad_says_part_time_job_once(string name, bool korean, string title) =>
        Assert.Equal(title, HouseAds.JobTitle(name, korean));

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_a_destroyed_one_fires_nothing()
    {
        var ads = Ads();
        var ad = Interstitial(ads);
        ad.LoadAd(Request);
        m_P.H.Seconds(0.6);
        ad.Show();
        m_P.H.Frame();
        // One frame into a countdown of 2 seconds, neither Escape nor a direct press of Close may
        // end the ad.
        m_P.H.Press(EngineKey.Escape);
        ads.Overlay.PressClose();
        m_P.H.Seconds(1);
        Assert.True(ads.Overlay.IsOpen);
        Assert.Equal(["loaded", "opening"], m_Events);
        m_P.H.Seconds(1.2);
        m_P.H.Click(m_P.H.Obj("AdOverlay/Body/Close"));
        m_P.H.Frame(2);
        Assert.Equal(["loaded", "opening", "closed"], m_Events);

        m_Events.Clear();
        var gone = Interstitial(ads);
        gone.LoadAd(Request);
        // Destroyed while its load is still pending; the second that follows would have covered
        // the 0.5 seconds of loading.
        gone.Destroy();
        m_P.H.Seconds(1);
        Assert.Empty(m_Events);
        Assert.False(gone.IsLoaded);
    }

    /// <summary>
    /// The slow rows sit on either side of the 4 second load: nothing after 3, loaded after 4.2. An
    /// empty expectation means that no event at all was recorded, since joining an empty list gives
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData(AdMode.Fail, 1, "failed-to-load")]
    [InlineData(AdMode.Never, 10, "")]
    [InlineData(AdMode.Slow, 3, "")]
    [InlineData(AdMode.Slow, 4.2, "loaded")]
    public void The_setting_makes_loads_fail_never_end_or_take_seconds(AdMode mode, double seconds, string expected)
    {
        var ads = Ads(mode);
        var video = Video(ads);
        video.LoadAd(Request, "unit");
        m_P.H.Seconds(seconds);
        Assert.Equal(expected, string.Join("|", m_Events));
        // Showing without a finished load does nothing, so the overlay opens only in the row that
        // ends as loaded.
        video.Show();
        m_P.H.Frame();
        Assert.Equal(expected == "loaded", ads.Overlay.IsOpen);
    }

    public void Dispose()
    {
        // The harness is shut down first, so its data folder is not removed from under it.
        m_P.Dispose();
        m_P.DeleteData();
    }
}
