namespace Gownery.Game.Platform;

/// <summary>
/// The platform services the game reaches, set once by the app (or a test) before the scene
/// boots. Game code reads them here instead of holding references of its own.
/// </summary>
public static class GamePlatform
{
    public static ISignInService SignIn { get; set; } = null!;
    public static IDeviceFacts Device { get; set; } = null!;
    public static IHttpTransport Http { get; set; } = null!;
    public static AppFolders Folders { get; set; } = null!;

    /// <summary>Settings supplied with the app (server address, key text, store page, time-out…).</summary>
    public static GameSettings Settings { get; set; } = new();
}
