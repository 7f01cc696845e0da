using Gownery.Engine.Core;
using Gownery.Game.Platform;

namespace Gownery.Game.Tests.Support;

/// <summary>How the fake ad service answers loads.</summary>
public enum FakeAdLoad
{
    /// <summary>Loaded on the next frame.</summary>
    Succeeds,
    Fails,

    /// <summary>The load never ends.</summary>
    Never,
}

/// <summary>
/// An ad service the test drives: loads end as <see cref="Loads"/> says, a shown ad stays up until
/// the test ends it (<see cref="FakeRewardedVideo.PlayToEnd"/>, <see cref="FakeRewardedVideo.CloseEarly"/>,
/// <see cref="FakeInterstitial.Close"/>). Events come on later frames, in the real service's order.
/// <see cref="Calls"/> logs "init ID", "video load UNIT", "video show", "interstitial UNIT",
/// "interstitial load", "interstitial show", "interstitial destroy", "banner UNIT", "banner load".
/// </summary>
public sealed class FakeAds : IAdService
{
    public FakeAds() => Video = new FakeRewardedVideo(this);

    public List<string> Calls { get; } = [];
    public FakeAdLoad Loads { get; set; } = FakeAdLoad.Succeeds;
    public FakeRewardedVideo Video { get; }
    public List<FakeInterstitial> Interstitials { get; } = [];
    public List<AdRequest> Requests { get; } = [];

    /// <summary>The interstitial made last (the current one), or null.</summary>
    public FakeInterstitial? Interstitial => Interstitials.Count > 0 ? Interstitials[^1] : null;

    public IRewardedVideo RewardedVideo => Video;

    public void Initialise(string appId) => Calls.Add($"init {appId}");

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add($"interstitial {adUnitId}");
        var ad = new FakeInterstitial(this, adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IBannerView CreateBanner(string adUnitId)
    {
        Calls.Add($"banner {adUnitId}");
        return new FakeBanner(this);
    }

    internal static void Later(Action a) => World.Current.Queue.Post(a);

    /// <summary>Runs the load as <see cref="Loads"/> says; true is passed to done when it loaded.</summary>
    internal void Load(AdRequest request, Action<bool> done)
    {
        Requests.Add(request);
        var mode = Loads;
        if (mode == FakeAdLoad.Never) return;
        Later(() => done(mode == FakeAdLoad.Succeeds));
    }
}

public sealed class FakeRewardedVideo(FakeAds ads) : IRewardedVideo
{
    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }
    public string UnitId { get; private set; } = "";

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Started;
    public event Action<AdReward>? Rewarded;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ads.Calls.Add($"video load {adUnitId}");
        UnitId = adUnitId;
        ads.Load(request, ok =>
        {
            IsLoaded = ok;
            if (ok) Loaded?.Invoke();
            else FailedToLoad?.Invoke("no fill");
        });
    }

    public void Show()
    {
        ads.Calls.Add("video show");
        if (!IsLoaded || IsShowing) return;
        IsLoaded = false;
        IsShowing = true;
        FakeAds.Later(() =>
        {
            Opening?.Invoke();
            Started?.Invoke();
        });
    }

    /// <summary>The video runs to its end and the player closes it: reward, then close.</summary>
    public void PlayToEnd() => End(rewarded: true);

    /// <summary>The player closes the video before its end: no reward.</summary>
    public void CloseEarly() => End(rewarded: false);

    /// <summary>The player follows the ad out of the app.</summary>
    public void LeaveApplication() => FakeAds.Later(() => LeavingApplication?.Invoke());

    private void End(bool rewarded)
    {
        if (!IsShowing) throw new InvalidOperationException("no video is showing");
        IsShowing = false;
        FakeAds.Later(() =>
        {
            if (rewarded) Rewarded?.Invoke(new AdReward("jewels", 1));
            Closed?.Invoke();
        });
    }
}

public sealed class FakeInterstitial(FakeAds ads, string unitId) : IInterstitialAd
{
    public string UnitId { get; } = unitId;
    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void LoadAd(AdRequest request)
    {
        ads.Calls.Add("interstitial load");
        ads.Load(request, ok =>
        {
            if (IsDestroyed) return;
            IsLoaded = ok;
            if (ok) Loaded?.Invoke();
            else FailedToLoad?.Invoke("no fill");
        });
    }

    public void Show()
    {
        ads.Calls.Add("interstitial show");
        if (!IsLoaded || IsShowing || IsDestroyed) return;
        IsLoaded = false;
        IsShowing = true;
        FakeAds.Later(() => Opening?.Invoke());
    }

    /// <summary>The player closes the shown interstitial.</summary>
    public void Close()
    {
        if (!IsShowing) throw new InvalidOperationException("no interstitial is showing");
        IsShowing = false;
        FakeAds.Later(() => { if (!IsDestroyed) Closed?.Invoke(); });
    }

    public void LeaveApplication() => FakeAds.Later(() => LeavingApplication?.Invoke());

    public void Destroy()
    {
        ads.Calls.Add("interstitial destroy");
        IsDestroyed = true;
    }
}

public sealed class FakeBanner(FakeAds ads) : IBannerView
{
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public void LoadAd(AdRequest request)
    {
        ads.Calls.Add("banner load");
        ads.Load(request, ok =>
        {
            if (ok) Loaded?.Invoke();
            else FailedToLoad?.Invoke("no fill");
        });
    }

    public void Destroy() => ads.Calls.Add("banner destroy");
}
