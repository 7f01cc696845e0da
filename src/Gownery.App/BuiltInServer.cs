using Gownery.Game.Platform;
using Gownery.Server;
using Gownery.Server.Backups;

namespace Gownery.App;

/// <summary>
/// The server inside the game's own process and the backups of its database. It starts once at
/// boot; when its database turns out damaged or missing, putting a backup back (or, for a missing
/// one, starting over) starts it again.
/// </summary>
public sealed class BuiltInServer : ISavedGameBackups
{
    private readonly Func<Task<EmbeddedServer>> m_start;
    private readonly RollingBackups m_backups;
    private Task<EmbeddedServer> m_current;

    /// <param name="dataFolder">The server's folder: server.db and backups/.</param>
    /// <param name="start">Starts the server once; called again after a restore.</param>
    public BuiltInServer(string dataFolder, Func<Task<EmbeddedServer>> start)
    {
        m_start = start;
        m_backups = EmbeddedServer.Backups(dataFolder, KeepBackups);
        m_current = start();
    }

    /// <summary>Copies of the database kept: enough to step back past a damaged copy or two.</summary>
    public const int KeepBackups = 3;

    /// <summary>The server as it is starting now (or did start, or failed to).</summary>
    public Task<EmbeddedServer> Current => Volatile.Read(ref m_current);

    public string Database => m_backups.Database;

    public Task<SavedGameBackup?> NewestGoodAsync() => Task.Run(async () =>
        await m_backups.NewestGoodAsync().ConfigureAwait(false) is { } b ? new SavedGameBackup(b.File, b.TakenAt) : null);

    public async Task<string?> RestoreAsync(SavedGameBackup backup)
    {
        // Only a server that could not open its database leaves the file free to be replaced.
        if (StoppedOnSavedGame() is not { } stop) return "the built-in server is not stopped on a damaged or missing database";
        try
        {
            var aside = await Task.Run(() => m_backups.RestoreAsync(new DatabaseBackup(backup.File, backup.TakenAt))).ConfigureAwait(false);
            Engine.Logging.Log.Warn($"saved game: {backup.File} put back as {Database}; " +
                (aside.Length > 0 ? $"the damaged file is kept as {aside}" : $"it was {stop}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Microsoft.Data.Sqlite.SqliteException)
        {
            return $"the backup {backup.File} could not be put back ({e.Message})";
        }
        return await RestartAsync("the restored database").ConfigureAwait(false);
    }

    public async Task<string?> StartOverAsync()
    {
        if (StoppedOnSavedGame() != "missing") return "the built-in server is not stopped on a missing database";
        try
        {
            var moved = await Task.Run(m_backups.SetAsidePrevious).ConfigureAwait(false);
            Engine.Logging.Log.Warn($"saved game: starting over; the {moved} backups of the old one are kept in {m_backups.PreviousFolder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the old backups could not be set aside ({e.Message})";
        }
        return await RestartAsync("a new database").ConfigureAwait(false);
    }

    // "damaged" or "missing" when the current start failed on the saved game itself, else null.
    private string? StoppedOnSavedGame()
    {
        var current = Current;
        if (!current.IsFaulted) return null;
        if (EmbeddedServer.IsMissingDatabase(current.Exception!)) return "missing";
        return EmbeddedServer.IsDamagedDatabase(current.Exception!) ? "damaged" : null;
    }

    private async Task<string?> RestartAsync(string what)
    {
        var restarted = m_start();
        Volatile.Write(ref m_current, restarted);
        try
        {
            await restarted.ConfigureAwait(false);
            return null;
        }
        catch (Exception e)
        {
            return $"the built-in server did not start on {what} ({e.GetBaseException().Message})";
        }
    }

    /// <summary>Stops the server if it started; a start that failed has nothing to stop.</summary>
    public void Stop(TimeSpan wait)
    {
        var current = Current;
        if (current.ContinueWith(_ => { }, TaskScheduler.Default).Wait(wait) && current.IsCompletedSuccessfully)
            current.Result.DisposeAsync().AsTask().Wait(wait);
    }
}
