namespace Gownery.Game.Platform;

/// <summary>
/// Advertisements: one rewarded video object for the whole run and interstitials made one at a
/// time. Every event comes on the frame thread and never inside the call that caused it. While an
/// ad shows it covers every window; input does not reach the game and its sound is paused.
/// </summary>
public interface IAdService
{
    /// <summary>Makes the service ready with the app's id at the ad service; harmless to call again.</summary>
    void Initialise(string appId);

    /// <summary>The one rewarded video object of the app.</summary>
    IRewardedVideo RewardedVideo { get; }

    /// <summary>A new interstitial for this ad unit; it loads when asked to.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A banner view for this ad unit at the top of the screen; nothing shows until it is loaded.</summary>
    IBannerView CreateBanner(string adUnitId);
}

/// <summary>
/// The rewarded video. Events of one show, in order: <see cref="Opening"/>, <see cref="Started"/>,
/// <see cref="Rewarded"/> (only when the video played to its end), <see cref="Closed"/>.
/// A load ends in <see cref="Loaded"/> or <see cref="FailedToLoad"/>.
/// </summary>
public interface IRewardedVideo
{
    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded { get; }

    /// <summary>Shows the loaded video; does nothing (and fires nothing) when none is loaded.</summary>
    void Show();

    event Action? Loaded;

    /// <summary>The ad service's error message.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;
    event Action? Started;
    event Action<AdReward>? Rewarded;
    event Action? Closed;
    event Action? LeavingApplication;
}

/// <summary>
/// One interstitial. A show fires <see cref="Opening"/> then, when the player closes it, <see cref="Closed"/>.
/// After <see cref="Destroy"/> it fires nothing more.
/// </summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);

    bool IsLoaded { get; }

    /// <summary>Shows the loaded ad; does nothing (and fires nothing) when none is loaded.</summary>
    void Show();

    void Destroy();

    event Action? Loaded;

    /// <summary>The ad service's error message.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;
}

/// <summary>A banner view; it shows only once loaded.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Destroy();

    event Action? Loaded;
    event Action<string>? FailedToLoad;
}

/// <summary>An ad request; test devices get test ads. <see cref="Simulator"/> names the emulator.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices)
{
    public const string Simulator = "SIMULATOR";
}

/// <summary>What a watched video earned, as the ad unit is set up (the game's server decides the real reward).</summary>
public sealed record AdReward(string Type, double Amount);
