using Gownery.Protocol;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Backups;

/// <summary>How thoroughly a copy is checked before it is trusted.</summary>
public enum CopyCheck
{
    /// <summary>PRAGMA quick_check: every page readable, in linear time; enough for a copy made every start.</summary>
    Quick,

    /// <summary>PRAGMA integrity_check: indexes against their tables as well; for an operator's copy.</summary>
    Full,
}

/// <summary>
/// A consistent copy of a SQLite database while it is in use (SQLite's online backup), written
/// beside the target and moved into place only once it is complete and passes its check: a copy
/// cut short or damaged never takes the name of a good one.
/// </summary>
public static class SqliteCopy
{
    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/>, which must not exist. Throws when the copy fails or fails its check; the target is then absent.</summary>
    public static async Task CopyAsync(string source, string target, CopyCheck check, CancellationToken ct = default)
    {
        var partial = target + ".partial";
        try
        {
            // Made empty and private first: SQLite keeps the mode of the file it is given.
            PrivateFiles.Open(partial, FileMode.Create, FileAccess.Write).Dispose();
            await using (var from = Open(source, SqliteOpenMode.ReadOnly))
            await using (var to = Open(partial, SqliteOpenMode.ReadWriteCreate))
            {
                await from.OpenAsync(ct);
                await to.OpenAsync(ct);
                from.BackupDatabase(to);
                // The copy is one file on its own: without this it keeps the source's WAL mode and
                // grows -wal and -shm files the first time it is opened.
                await using (var journal = to.CreateCommand())
                {
                    journal.CommandText = "PRAGMA journal_mode=DELETE";
                    await journal.ExecuteNonQueryAsync(ct);
                }
                if (await CheckAsync(to, check, ct) is { } fault)
                    throw new InvalidDataException($"the copy failed its check: {fault}");
            }
            File.Move(partial, target);
        }
        finally
        {
            File.Delete(partial);
        }
    }

    /// <summary>Null when <paramref name="file"/> opens as a database and passes the check; else why not.</summary>
    public static async Task<string?> ProblemAsync(string file, CopyCheck check, CancellationToken ct = default)
    {
        if (!File.Exists(file)) return "no such file";
        try
        {
            await using var connection = Open(file, SqliteOpenMode.ReadOnly);
            await connection.OpenAsync(ct);
            return await CheckAsync(connection, check, ct);
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    private static async Task<string?> CheckAsync(SqliteConnection connection, CopyCheck check, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = check == CopyCheck.Full ? "PRAGMA integrity_check" : "PRAGMA quick_check";
        var answer = await command.ExecuteScalarAsync(ct) as string;
        return answer == "ok" ? null : answer ?? "no answer";
    }

    private static SqliteConnection Open(string file, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder { DataSource = file, Mode = mode, Pooling = false }.ConnectionString);
}
