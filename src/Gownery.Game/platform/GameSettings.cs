namespace Gownery.Game.Platform;

/// <summary>Settings supplied with the app, merged from content/settings.json and the user's file.</summary>
public sealed class GameSettings
{
    /// <summary>Full URL of the game server's endpoint; empty means "start the embedded server".</summary>
    public string Server1 { get; set; } = "";

    /// <summary>Cipher key text shared with the server. Never logged.</summary>
    public string tempkey { get; set; } = "";

    /// <summary>Seconds before a request is given up; requests without a limit would block the line for ever.</summary>
    public double RequestTimeoutSeconds { get; set; } = 15;

    /// <summary>The app's store page, opened by the update prompt.</summary>
    public string StorePageUrl { get; set; } = "";

    /// <summary>
    /// "ask" (shipped) asks the name on the first start and before starting over after a damaged
    /// profile; "ok" signs in at once with the local profile (tests, bots); "fail" makes sign-in fail
    /// (device fallback).
    /// </summary>
    public string SignIn { get; set; } = "ok";

    /// <summary>
    /// Test setting for the built-in server: one minute of a job lasts this many seconds (1-59), so a
    /// job can be tried in moments. 0, the shipped value, keeps real minutes.
    /// </summary>
    public int TestJobSecondsPerMinute { get; set; }

    /// <summary>The guided first run starts by itself the first time the dressing room opens (shipped on; tests start it by hand).</summary>
    public bool FirstRunGuide { get; set; }

    /// <summary>Shows the diagnostics overlay: frame rate, device id, the latest log line, the sign-in test panel.</summary>
    public bool Diagnostics { get; set; }

    /// <summary>Wait 0.1 s before the game flow's first pass.</summary>
    public bool FSMStartDelay { get; set; } = true;

    /// <summary>The desktop store: "ok", "unavailable" (billing not supported), "slow" (every answer takes seconds) or "failing" (purchases and consumes fail).</summary>
    public string Store { get; set; } = "ok";

    /// <summary>The desktop ad service: "ok", "never" (loads never finish), "slow" (loads take seconds) or "fail" (loads fail).</summary>
    public string Ads { get; set; } = "ok";

    /// <summary>Seconds a rewarded video runs before it can be closed with its reward.</summary>
    public double AdRewardedSeconds { get; set; } = 15;

    /// <summary>Seconds an interstitial shows before its close control appears.</summary>
    public double AdInterstitialSeconds { get; set; } = 5;

    /// <summary>The app's id at the ad service.</summary>
    public string AdAppId { get; set; } = "";

    /// <summary>True: every ad request uses the ad service's test unit of its format; false: the live units below.</summary>
    public bool AdIsTest { get; set; }

    /// <summary>The app's live ad units, one per format.</summary>
    public string AdBannerUnit { get; set; } = "";
    public string AdInterstitialUnit { get; set; } = "";
    public string AdRewardedUnit { get; set; } = "";

    /// <summary>The one test phone named in every ad request (beside the emulator); empty names none.</summary>
    public string AdTestDeviceId { get; set; } = "";
}
