using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Sheets;

namespace Gownery.Platform.Desktop.Ads;

/// <summary>How desktop ads load; "Ads" in the settings.</summary>
public enum AdMode
{
    Ok,

    /// <summary>Loads never end.</summary>
    Never,

    /// <summary>Loads take several seconds.</summary>
    Slow,

    /// <summary>Loads fail.</summary>
    Fail,
}

public sealed record AdOptions
{
    public AdMode Mode { get; init; } = AdMode.Ok;
    public double RewardedSeconds { get; init; } = 15;
    public double InterstitialSeconds { get; init; } = 5;
    public double LoadSeconds { get; init; } = 1;
    public double SlowLoadSeconds { get; init; } = 6;

    public static AdMode ParseMode(string text) => SettingWord.Parse("Ads", text,
        ("ok", AdMode.Ok), ("never", AdMode.Never), ("slow", AdMode.Slow), ("fail", AdMode.Fail), ("failing", AdMode.Fail));

    /// <summary>The shortest and longest countdown a setting may ask for.</summary>
    public const double MinSeconds = 0.5, MaxSeconds = 60;

    /// <summary>
    /// A countdown setting kept to a range an ad can have: an interstitial set to a million seconds
    /// would never show its close control. A value outside is logged and the nearest end used.
    /// </summary>
    public static double Countdown(string setting, double seconds, double fallback)
    {
        if (double.IsNaN(seconds))
        {
            Log.Warn(FormattableString.Invariant($"settings: {setting} is not a number; using {fallback} s"));
            return fallback;
        }
        var kept = Math.Clamp(seconds, MinSeconds, MaxSeconds);
        if (kept != seconds)
            Log.Warn(FormattableString.Invariant($"settings: {setting} {seconds} s is outside {MinSeconds}-{MaxSeconds} s; using {kept} s"));
        return kept;
    }
}

/// <summary>
/// The desktop's ad service: house ads of the game's own content in one full-screen overlay.
/// Loads take a moment (or never end, or fail, as the settings say); every event comes on the
/// frame thread, in the order a real service sends them.
/// </summary>
public sealed class DesktopAds : IAdService
{
    private readonly AdOverlay m_Overlay = new();
    private int m_Rotation;

    public DesktopAds(AdOptions options)
    {
        Options = options;
        Video = new DesktopRewardedVideo(this);
    }

    public AdOptions Options { get; }
    public AdOverlay Overlay => m_Overlay;
    public DesktopRewardedVideo Video { get; }
    public IRewardedVideo RewardedVideo => Video;

    public void Initialise(string appId) => Log.Info("ads: ready");

    public IInterstitialAd CreateInterstitial(string adUnitId) => new DesktopInterstitial(this);

    public IBannerView CreateBanner(string adUnitId) => new DesktopBanner();

    /// <summary>Starts a load; <paramref name="done"/> gets the ad, or null and the reason. Later loads of the same slot win.</summary>
    internal void Load(Action<HouseAd?, string> done)
    {
        var world = World.Current;
        switch (Options.Mode)
        {
            case AdMode.Never:
                return;
            case AdMode.Fail:
                world.Routines.After(Options.LoadSeconds, () => done(null, "no ad to show (setting Ads: fail)"));
                return;
        }
        var seconds = Options.Mode == AdMode.Slow ? Options.SlowLoadSeconds : Options.LoadSeconds;
        var n = m_Rotation++;
        world.Routines.After(seconds, () => done(HouseAds.Make(n, SheetLanguage.Korean), ""));
    }

    /// <summary>Shows an ad unless one is already on screen; false when it could not be shown.</summary>
    internal bool Play(HouseAd ad, bool rewarded, Action onEnded, Action onClosed)
    {
        if (m_Overlay.IsOpen) return false;
        m_Overlay.Play(ad, rewarded, rewarded ? Options.RewardedSeconds : Options.InterstitialSeconds, SheetLanguage.Korean, onEnded, onClosed);
        return true;
    }

    internal static void Later(Action a) => World.Current.Queue.Post(a);
}

/// <summary>The one rewarded video: Opening, Started, Rewarded (played to its end), Closed.</summary>
public sealed class DesktopRewardedVideo(DesktopAds ads) : IRewardedVideo
{
    private HouseAd? m_Ad;
    private int m_Load;

    public bool IsLoaded => m_Ad is not null;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action<AdReward>? Rewarded;
    public event Action? Closed;

    /// <summary>A house ad links nowhere outside the game, so this never fires on the desktop.</summary>
    public event Action? LeavingApplication { add { } remove { } }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        var load = ++m_Load;
        ads.Load((ad, error) =>
        {
            if (load != m_Load) return;
            m_Ad = ad;
            if (ad is not null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error);
        });
    }

    public void Show()
    {
        if (m_Ad is not { } ad) return;
        if (!ads.Play(ad, rewarded: true, onEnded: () => Rewarded?.Invoke(new AdReward("jewels", 1)), onClosed: () => DesktopAds.Later(() => Closed?.Invoke()))) return;
        m_Ad = null;
        m_Load++;
        DesktopAds.Later(() =>
        {
            Opening?.Invoke();
            Started?.Invoke();
        });
    }

}

/// <summary>One interstitial: Opening, then Closed when the player closes it; silent once destroyed.</summary>
public sealed class DesktopInterstitial(DesktopAds ads) : IInterstitialAd
{
    private HouseAd? m_Ad;
    private bool m_Destroyed, m_Showing;

    public bool IsLoaded => m_Ad is not null && !m_Destroyed;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    /// <summary>A house ad links nowhere outside the game, so this never fires on the desktop.</summary>
    public event Action? LeavingApplication { add { } remove { } }

    public void LoadAd(AdRequest request)
    {
        if (m_Destroyed) return;
        ads.Load((ad, error) =>
        {
            if (m_Destroyed) return;
            m_Ad = ad;
            if (ad is not null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error);
        });
    }

    public void Show()
    {
        if (!IsLoaded || m_Showing) return;
        if (!ads.Play(m_Ad!, rewarded: false, onEnded: () => { }, onClosed: () =>
            {
                m_Showing = false;
                DesktopAds.Later(() => { if (!m_Destroyed) Closed?.Invoke(); });
            })) return;
        m_Ad = null;
        m_Showing = true;
        DesktopAds.Later(() => { if (!m_Destroyed) Opening?.Invoke(); });
    }

    public void Destroy()
    {
        m_Destroyed = true;
        m_Ad = null;
        if (m_Showing) ads.Overlay.Abandon();
    }

}

/// <summary>Banners are not shown on the desktop: a load reports that it found none.</summary>
public sealed class DesktopBanner : IBannerView
{
    /// <summary>Never fires: no banner loads on the desktop.</summary>
    public event Action? Loaded { add { } remove { } }

    public event Action<string>? FailedToLoad;

    public void LoadAd(AdRequest request) => DesktopAds.Later(() => FailedToLoad?.Invoke("banners are not shown on the desktop"));

    public void Destroy() { }
}
