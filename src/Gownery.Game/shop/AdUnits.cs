using Gownery.Game.Platform;

namespace Gownery.Game.Shop;

/// <summary>The ad unit of each format: the ad service's test unit while testing, else the app's live unit from the settings.</summary>
public static class AdUnits
{
    public const string TestBanner = "test/banner";
    public const string TestInterstitial = "test/interstitial";
    public const string TestRewarded = "test/rewarded-video";

    public static string Banner(bool test, GameSettings s) => test ? TestBanner : s.AdBannerUnit;

    public static string Interstitial(bool test, GameSettings s) => test ? TestInterstitial : s.AdInterstitialUnit;

    public static string Rewarded(bool test, GameSettings s) => test ? TestRewarded : s.AdRewardedUnit;
}
