namespace Gownery.Game.Platform;

/// <summary>
/// The platform services the game reaches, installed once by the app (or a test) before the
/// scene boots. Game code reads them here instead of holding references of its own.
/// </summary>
public static class GamePlatform
{
    private static readonly GameSettings s_NoSettings = new();

    /// <summary>The booted game's installed services; null until <see cref="Install"/> ran.</summary>
    public static PlatformServices? Current => Core.GameScope.Current.Platform;

    /// <summary>Installs every service at once for this game; the previous set is replaced whole.</summary>
    public static void Install(PlatformServices services) => Core.GameScope.Current.Platform = services ?? throw new ArgumentNullException(nameof(services));

    public static ISignInService SignIn => Current?.SignIn!;
    public static IDeviceFacts Device => Current?.Device!;
    public static IHttpTransport Http => Current?.Http!;
    public static AppFolders Folders => Current?.Folders!;
    public static IBillingService Billing => Current?.Billing!;
    public static IAdService Ads => Current?.Ads!;
    public static IShareSheet Share => Current?.Share!;
    public static IDesktopFiles Files => Current?.Files!;
    public static ISavedGameBackups SavedGame => Current?.SavedGame ?? NoSavedGameBackups.Instance;

    /// <summary>The installed settings; the defaults while nothing is installed (scenes booted without a platform).</summary>
    public static GameSettings Settings => Current?.Settings ?? s_NoSettings;
}
