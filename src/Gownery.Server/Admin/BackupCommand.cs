using Gownery.Server.Backups;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Admin;

/// <summary>
/// `admin backup FILE`: a consistent copy of the SQLite database while the server runs (SQLite's
/// online backup), written beside FILE and moved into place only when complete. PostgreSQL is
/// backed up with its own tools.
/// </summary>
public static class BackupCommand
{
    public static async Task<int> RunAsync(string file, ServerSettings settings, TextWriter output, TextWriter error)
    {
        if (settings.IsPostgres)
        {
            await error.WriteLineAsync("backup copies a SQLite database; for PostgreSQL use pg_dump (see docs/SERVER.md, Backups)");
            return 2;
        }
        var target = Path.GetFullPath(file);
        if (File.Exists(target) || Directory.Exists(target))
        {
            await error.WriteLineAsync($"{target} exists; name a new file");
            return 1;
        }
        var source = new SqliteConnectionStringBuilder(settings.ConnectionString) { Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        if (!File.Exists(source.DataSource))
        {
            await error.WriteLineAsync($"no database at {source.DataSource}");
            return 1;
        }
        try
        {
            await SqliteCopy.CopyAsync(source.DataSource, target, CopyCheck.Full);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            await error.WriteLineAsync($"backup failed: {e.Message}");
            return 1;
        }
        await output.WriteLineAsync($"backed up to {target} ({new FileInfo(target).Length} bytes)");
        return 0;
    }
}
