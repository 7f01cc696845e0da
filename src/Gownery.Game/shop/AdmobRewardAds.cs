using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;

namespace Gownery.Game.Shop;

/// <summary>
/// The ad controller: keeps one rewarded video and one interstitial loading or loaded ahead, so a
/// show normally finds one ready. Set up once, on its first frame; every ad event arrives on the
/// frame thread. The rewarded video pays the ad reward (or the ad item the player just tapped);
/// an interstitial only grants what its caller hands it, so a job collection or a chat line never
/// buys anything.
/// </summary>
public sealed class AdmobRewardAds : Behaviour
{
    /// <summary>Error text: the ad is not ready yet.</summary>
    public const int NotReadyText = 117;

    /// <summary>Error text: the ad reward is not due yet, {0} the time left.</summary>
    public const int RewardWaitText = 139;

    public IRewardedVideo? ad;
    public string appId = "";
    public bool isTest;
    public IInterstitialAd? interstitialAd;
    public int m_BuyItemIndex;

    /// <summary>Server time from which the server pays the ad reward again; 0 until a reward was paid in this run.</summary>
    public double m_RewardDueAt;

    /// <summary>The server's wait between two ad items.</summary>
    public readonly AdItemWait m_AdItemWait = new();

    /// <summary>The banner view made at set-up; nothing ever loads it, so no banner shows.</summary>
    public IBannerView? m_BannerView;

    private static IAdService Service => GamePlatform.Ads;

    protected internal override void Start()
    {
        var settings = GamePlatform.Settings;
        appId = settings.AdAppId;
        isTest = settings.AdIsTest;
        if (GamePlatform.Current is null)
        {
            Log.Info("ads: no platform installed; no ads in this run");
            return;
        }
        Service.Initialise(appId);
        RequestInterstitialAd();
        m_BannerView = Service.CreateBanner(AdUnits.Banner(isTest, settings));
        _ = NewRequest();
        ad = Service.RewardedVideo;
        ad.Loaded += OnAdLoaded;
        ad.FailedToLoad += OnAdFailedToLoad;
        ad.Opening += OnAdOpening;
        ad.Started += OnAdStarted;
        ad.Rewarded += OnAdRewarded;
        ad.Closed += OnAdClosed;
        ad.LeavingApplication += OnAdLeavingApplication;
        LoadAd();
    }

    protected internal override void OnDestroy()
    {
        Retire(interstitialAd);
        interstitialAd = null;
        if (ad is null) return;
        ad.Loaded -= OnAdLoaded;
        ad.FailedToLoad -= OnAdFailedToLoad;
        ad.Opening -= OnAdOpening;
        ad.Started -= OnAdStarted;
        ad.Rewarded -= OnAdRewarded;
        ad.Closed -= OnAdClosed;
        ad.LeavingApplication -= OnAdLeavingApplication;
    }

    /// <summary>An ad request naming the emulator and the test phone of the settings.</summary>
    private static AdRequest NewRequest()
    {
        var phone = GamePlatform.Settings.AdTestDeviceId;
        return new AdRequest(string.IsNullOrWhiteSpace(phone) ? [AdRequest.Simulator] : [AdRequest.Simulator, phone]);
    }

    public void LoadAd() => ad?.LoadAd(NewRequest(), AdUnits.Rewarded(isTest, GamePlatform.Settings));

    public bool isRewardAdsLoaded() => ad is { IsLoaded: true };

    /// <summary>
    /// True while a watched video would earn nothing: the ad reward is not due again yet and no ad
    /// item is waiting to be bought by the video instead.
    /// </summary>
    public bool RewardWaits => SecondsUntilReward > 0 && Main.m_SelectCharWindow?.Ads.PendingAdItem is null;

    private double SecondsUntilReward => m_RewardDueAt - Main.m_ServerTime;

    /// <summary>The server paid the ad reward; the next one is due <paramref name="waitSeconds"/> later.</summary>
    public void RewardPaid(int waitSeconds) => m_RewardDueAt = waitSeconds > 0 ? Main.m_ServerTime + waitSeconds : 0;

    /// <summary>
    /// The ad button: shows the loaded video; with none loaded a new load starts and nothing shows.
    /// While the reward is not due, it says when it is instead of playing a video for nothing.
    /// </summary>
    public void ShowRewardAds()
    {
        if (Main.m_SelectCharWindow?.Ads.PendingAdItem is not null && m_AdItemWait.SecondsLeft > 0)
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, m_AdItemWait.TappedMessage(), -1);
            return;
        }
        if (RewardWaits)
        {
            var left = TimeSpan.FromSeconds(Math.Ceiling(SecondsUntilReward));
            var text = ErrorList.Format(RewardWaitText, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)left.TotalMinutes}:{left.Seconds:00}"));
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, text, -1);
            return;
        }
        if (!isRewardAdsLoaded())
        {
            LoadAd();
            return;
        }
        Log.Info("View Ad");
        ad!.Show();
    }

    /// <summary>A new interstitial, loading; the one it replaces (closed, failed or still loading) is destroyed.</summary>
    public void RequestInterstitialAd()
    {
        Retire(interstitialAd);
        var made = Service.CreateInterstitial(AdUnits.Interstitial(isTest, GamePlatform.Settings));
        interstitialAd = made;
        made.Closed += HandleOnInterstitialAdClosed;
        made.FailedToLoad += OnAdFailedToLoad2;
        made.LoadAd(NewRequest());
    }

    /// <summary>
    /// Shows the loaded interstitial, starting <paramref name="grant"/> (a request routine) just
    /// before it; nothing waits for the ad to be watched. None loaded: text 117, a new one loads,
    /// nothing is granted. True when the ad was shown.
    /// </summary>
    public bool ShowInterstitialAd(Func<IEnumerator>? grant = null)
    {
        if (interstitialAd is not { IsLoaded: true } loaded)
        {
            RequestInterstitialAd();
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(NotReadyText), -1);
            return false;
        }
        if (grant is not null) StartRoutine(grant());
        loaded.Show();
        return true;
    }

    /// <summary>
    /// An interstitial between two things the player did (a job collected, a chat line): shown when
    /// one is ready, else a new one loads for the next time and nothing is said, since there is
    /// nothing for her to try again.
    /// </summary>
    public void ShowInterstitialIfReady()
    {
        if (interstitialAd is { IsLoaded: true }) ShowInterstitialAd();
        else RequestInterstitialAd();
    }

    public void OnAdLoaded() => Log.Info(nameof(OnAdLoaded));

    public void OnAdFailedToLoad(string message) => Log.Info($"{nameof(OnAdFailedToLoad)} {message}");

    public void OnAdOpening() => Log.Info(nameof(OnAdOpening));

    public void OnAdStarted() => Log.Info(nameof(OnAdStarted));

    /// <summary>
    /// The video played to its end: the ad item the player just tapped when there is one,
    /// otherwise the ad reward (the server grants its jewels, or refuses inside its cooldown).
    /// </summary>
    public void OnAdRewarded(AdReward reward)
    {
        Log.Info(nameof(OnAdRewarded));
        StartRoutine(Main.m_SelectCharWindow.Ads.RewardRequest());
    }

    public void OnAdClosed()
    {
        Log.Info(nameof(OnAdClosed));
        LoadAd();
    }

    public void OnAdLeavingApplication() => Log.Info(nameof(OnAdLeavingApplication));

    public void HandleOnInterstitialAdClosed()
    {
        Log.Info("HandleOnInterstitialAdClosed event received.");
        RequestInterstitialAd();
    }

    private void Retire(IInterstitialAd? old)
    {
        if (old is null) return;
        old.Closed -= HandleOnInterstitialAdClosed;
        old.FailedToLoad -= OnAdFailedToLoad2;
        old.Destroy();
    }

    public void OnAdFailedToLoad2(string message) => Log.Info("OnAdFailedToLoad " + message);
}
