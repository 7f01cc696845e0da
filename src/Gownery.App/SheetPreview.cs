using Gownery.Engine.Core;
using Gownery.Game.Platform;

namespace Gownery.App;

/// <summary>
/// For looking at the platform's sheets by hand: GOWNERY_PREVIEW_SHEET=store|rewarded|interstitial|share
/// opens that sheet over the game a few seconds after start (the share sheet on GOWNERY_PREVIEW_FILE). Nothing the sheet reports is acted on.
/// </summary>
public static class SheetPreview
{
    public static void Schedule(World world, Func<string, string?> env)
    {
        if (env("GOWNERY_PREVIEW_SHEET") is not { Length: > 0 } which) return;
        var ads = GamePlatform.Ads;
        var request = new AdRequest([AdRequest.Simulator]);
        world.Routines.After(4, () =>
        {
            Engine.Logging.Log.Info($"preview: {which}");
            switch (which)
            {
                case "store":
                    GamePlatform.Billing.Purchase(env("GOWNERY_PREVIEW_PRODUCT") ?? "pack_11", "preview", "");
                    break;
                case "rewarded":
                    // Each close loads the next house ad of the rotation.
                    ads.RewardedVideo.Loaded += ads.RewardedVideo.Show;
                    ads.RewardedVideo.Closed += () => ads.RewardedVideo.LoadAd(request, "preview");
                    ads.RewardedVideo.LoadAd(request, "preview");
                    break;
                case "interstitial":
                    ShowInterstitials(ads, request);
                    break;
                case "share":
                    var picture = env("GOWNERY_PREVIEW_FILE") ?? Path.Combine(AppContext.BaseDirectory, "content", "generated", "atlas", "ui_0.png");
                    var words = Game.Net.ErrorList.GetErrorText(20000);
                    GamePlatform.Share.Share(new ShareRequest(picture, words, words));
                    break;
            }
        });
    }

    private static void ShowInterstitials(IAdService ads, AdRequest request)
    {
        var ad = ads.CreateInterstitial("preview");
        ad.Loaded += ad.Show;
        ad.Closed += () =>
        {
            ad.Destroy();
            ShowInterstitials(ads, request);
        };
        ad.LoadAd(request);
    }
}
