using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop;

/// <summary>The desktop's platform services, made in one place for the app, the end-to-end tests and the benchmarks.</summary>
public static class DesktopPlatform
{
    /// <param name="quit">Ends the app (the game loop's quit).</param>
    /// <param name="post">Hands a callback to the frame thread.</param>
    /// <param name="savedGame">The built-in server's backups; none for a server elsewhere.</param>
    public static PlatformServices Create(GameSettings settings, AppFolders folders, IHttpTransport http, Action quit, Action<Action> post,
        ISavedGameBackups? savedGame = null)
    {
        var signIn = SignInMode(settings.SignIn);
        return new()
        {
            Settings = settings,
            Folders = folders,
            Http = http,
            Device = new DesktopDeviceFacts(folders.PrivateStorage, quit),
            SignIn = new DesktopSignInService(folders.PrivateStorage, signIn == "fail", post, signIn == "ask" ? new SignIn.ProfileSheet() : null, quit),
            Billing = new Store.DesktopStore(new Store.StoreOptions(folders.PrivateStorage, () => Store.StoreKeys.LoadOrCreate(folders.PrivateStorage).PrivatePem)
            {
                Mode = Store.StoreOptions.ParseMode(settings.Store),
            }),
            Ads = new Ads.DesktopAds(new Ads.AdOptions
            {
                Mode = Ads.AdOptions.ParseMode(settings.Ads),
                RewardedSeconds = Ads.AdOptions.Countdown("AdRewardedSeconds", settings.AdRewardedSeconds, 15),
                InterstitialSeconds = Ads.AdOptions.Countdown("AdInterstitialSeconds", settings.AdInterstitialSeconds, 5),
            }),
            Share = new Share.DesktopShareSheet(Share.ShareTools.Desktop.WarmedUp()),
            Files = new Files.DesktopFiles(new Files.FreedesktopTrash(Files.FreedesktopTrash.HomeTrash(Environment.GetEnvironmentVariable), () => DateTime.Now), Share.ShareTools.Desktop),
            SavedGame = savedGame ?? NoSavedGameBackups.Instance,
        };
    }

    /// <summary>"ok" signs in at once, "ask" asks the name first, "fail" fails every sign-in.</summary>
    public static string SignInMode(string setting) => SettingWord.Parse("SignIn", setting, ("ok", "ok"), ("ask", "ask"), ("fail", "fail"));
}
