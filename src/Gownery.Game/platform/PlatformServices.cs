namespace Gownery.Game.Platform;

/// <summary>
/// Every platform service the game reaches, installed in one call with <see cref="GamePlatform.Install"/>.
/// Each member is required, so a new service fails to compile until the app, the game tests and
/// the end-to-end tests all supply one.
/// </summary>
public sealed record PlatformServices
{
    public required ISignInService SignIn { get; init; }
    public required IDeviceFacts Device { get; init; }
    public required IHttpTransport Http { get; init; }
    public required AppFolders Folders { get; init; }
    public required IBillingService Billing { get; init; }
    public required IAdService Ads { get; init; }
    public required IShareSheet Share { get; init; }

    /// <summary>The desktop's trash and file manager (the gallery's delete and open folder).</summary>
    public required IDesktopFiles Files { get; init; }

    /// <summary>The built-in server's backups of the saved game, offered when it is damaged.</summary>
    public required ISavedGameBackups SavedGame { get; init; }

    /// <summary>Settings supplied with the app (server address, key text, store page, time-out…).</summary>
    public required GameSettings Settings { get; init; }
}
