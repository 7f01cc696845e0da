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
        var partial = target + ".partial";
        try
        {
            await using (var from = new SqliteConnection(source.ConnectionString))
            await using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ConnectionString))
            {
                await from.OpenAsync();
                await to.OpenAsync();
                from.BackupDatabase(to);
                await using var check = to.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                if (await check.ExecuteScalarAsync() is not "ok")
                    throw new InvalidOperationException("the copy failed its integrity check");
            }
            File.Move(partial, target);
        }
        finally
        {
            File.Delete(partial);
        }
        await output.WriteLineAsync($"backed up to {target} ({new FileInfo(target).Length} bytes)");
        return 0;
    }
}
