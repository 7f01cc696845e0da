namespace Gownery.Game.Platform;

/// <summary>A copy of the player's saved game that can be put back, and when it was taken.</summary>
public sealed record SavedGameBackup(string File, DateTimeOffset TakenAt);

/// <summary>
/// The backups of the saved game the built-in server keeps. When its database is damaged or missing
/// the game offers the newest good one; a game playing against a server elsewhere has none.
/// </summary>
public interface ISavedGameBackups
{
    /// <summary>The newest backup that opens and passes its check (damaged ones skipped), or null when there is none.</summary>
    Task<SavedGameBackup?> NewestGoodAsync();

    /// <summary>
    /// Sets the damaged saved game aside (renamed, never deleted), puts <paramref name="backup"/> in
    /// its place and starts the built-in server again. Null on success, else the reason for the log.
    /// </summary>
    Task<string?> RestoreAsync(SavedGameBackup backup);

    /// <summary>
    /// For a missing saved game: keeps its backups aside (the new game's copies never rotate them
    /// out) and starts the built-in server on a new, empty one. Null on success, else the reason.
    /// </summary>
    Task<string?> StartOverAsync();
}

/// <summary>No backups: the server is not the game's own.</summary>
public sealed class NoSavedGameBackups : ISavedGameBackups
{
    public static readonly NoSavedGameBackups Instance = new();

    public Task<SavedGameBackup?> NewestGoodAsync() => Task.FromResult<SavedGameBackup?>(null);

    public Task<string?> RestoreAsync(SavedGameBackup backup) => Task.FromResult<string?>(NotOwn);

    public Task<string?> StartOverAsync() => Task.FromResult<string?>(NotOwn);

    private const string NotOwn = "the server is not the game's own: it keeps no backups here";
}
