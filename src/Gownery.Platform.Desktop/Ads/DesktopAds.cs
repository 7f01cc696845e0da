using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop.Ads;

#pragma warning disable CS0067 // events of the full service, raised once its overlay is in place
/// <summary>The desktop's ad service. Until its overlay is in place every load fails.</summary>
public sealed class DesktopAds(Action<Action> post) : IAdService
{
    private const string NotReady = "ads are not available in this build";

    public IRewardedVideo RewardedVideo { get; } = new Video(post);

    public void Initialise(string appId) { }
    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(post);
    public IBannerView CreateBanner(string adUnitId) => new Banner(post);

    private sealed class Video(Action<Action> post) : IRewardedVideo
    {
        public bool IsLoaded => false;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Started;
        public event Action<AdReward>? Rewarded;
        public event Action? Closed;
        public event Action? LeavingApplication;
        public void LoadAd(AdRequest request, string adUnitId) => post(() => FailedToLoad?.Invoke(NotReady));
        public void Show() { }
    }

    private sealed class Interstitial(Action<Action> post) : IInterstitialAd
    {
        public bool IsLoaded => false;
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;
        public event Action? LeavingApplication;
        public void LoadAd(AdRequest request) => post(() => FailedToLoad?.Invoke(NotReady));
        public void Show() { }
        public void Destroy() { }
    }

    private sealed class Banner(Action<Action> post) : IBannerView
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public void LoadAd(AdRequest request) => post(() => FailedToLoad?.Invoke(NotReady));
        public void Destroy() { }
    }
}
