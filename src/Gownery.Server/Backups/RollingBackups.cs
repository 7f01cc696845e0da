using Gownery.Protocol;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Backups;

/// <summary>One backup of the database: its file and when it was taken.</summary>
public sealed record DatabaseBackup(string File, DateTimeOffset TakenAt);

/// <summary>
/// The newest few copies of one SQLite database in a folder of their own, named by the time they
/// were taken, and putting one back in place of a damaged database. A new copy is checked before
/// it counts, so a damaged database never pushes a good copy out.
/// </summary>
public sealed class RollingBackups(string database, string folder, int keep = 3, TimeProvider? time = null)
{
    private const string Prefix = "server-", Suffix = ".db", StampFormat = "yyyyMMdd'-'HHmmss'-'fff";

    private readonly TimeProvider m_time = time ?? TimeProvider.System;

    public string Database { get; } = Path.GetFullPath(database);
    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>
    /// Takes a copy of the database now and drops the oldest beyond <c>keep</c>. Null when there is
    /// no database yet. Throws when the copy fails or fails its check; the older copies then stay.
    /// </summary>
    public async Task<DatabaseBackup?> TakeAsync(CancellationToken ct = default)
    {
        if (!File.Exists(Database)) return null;
        PrivateFiles.Folder(Folder);
        foreach (var stale in Directory.EnumerateFiles(Folder, Prefix + "*" + Suffix + ".partial"))
            File.Delete(stale);
        var takenAt = m_time.GetUtcNow();
        var file = Path.Combine(Folder, Prefix + takenAt.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + Suffix);
        await SqliteCopy.CopyAsync(Database, file, CopyCheck.Quick, ct);
        foreach (var old in List().Skip(keep))
            File.Delete(old.File);
        return new DatabaseBackup(file, ParseStamp(file)!.Value);
    }

    /// <summary>The copies in the folder, newest first (by the time in their names; other files are not copies).</summary>
    public IReadOnlyList<DatabaseBackup> List() => ListIn(Folder);

    /// <summary>True when a copy kept aside by an earlier start over opens and passes its check.</summary>
    public async Task<bool> PreviousHoldsGoodAsync(CancellationToken ct = default)
    {
        foreach (var copy in ListIn(PreviousFolder))
            if (await SqliteCopy.ProblemAsync(copy.File, CopyCheck.Quick, ct) is null)
                return true;
        return false;
    }

    private static IReadOnlyList<DatabaseBackup> ListIn(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, Prefix + "*" + Suffix)
            .Select(f => ParseStamp(f) is { } at ? new DatabaseBackup(f, at) : null)
            .OfType<DatabaseBackup>()
            .OrderByDescending(b => b.TakenAt)
            .ToList();
    }

    /// <summary>The newest copy that opens and passes its check, skipping damaged ones; null when none does.</summary>
    public async Task<DatabaseBackup?> NewestGoodAsync(CancellationToken ct = default)
    {
        foreach (var backup in List())
            if (await SqliteCopy.ProblemAsync(backup.File, CopyCheck.Quick, ct) is null)
                return backup;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="backup"/> in place of the database, which (with its -wal, -shm and
    /// -journal files) is renamed aside, never deleted. Run it only while no server has the database
    /// open. Returns the name the old database was set aside as (empty when there was none).
    /// </summary>
    public async Task<string> RestoreAsync(DatabaseBackup backup, CancellationToken ct = default)
    {
        if (await SqliteCopy.ProblemAsync(backup.File, CopyCheck.Quick, ct) is { } problem)
            throw new InvalidDataException($"the backup {backup.File} cannot be used: {problem}");
        // A pooled handle would still point at the file set aside.
        SqliteConnection.ClearAllPools();
        // The copy is made beside the database first, so the database is never missing for longer than two renames.
        var incoming = Database + ".restoring";
        File.Delete(incoming);
        File.Copy(backup.File, incoming);
        PrivateFiles.Restrict(incoming);
        var aside = "";
        if (File.Exists(Database))
        {
            var stamp = m_time.GetUtcNow().UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);
            aside = Path.Combine(Path.GetDirectoryName(Database)!, Path.GetFileNameWithoutExtension(Database) + "-damaged-" + stamp + Path.GetExtension(Database));
            File.Move(Database, aside);
        }
        // A log left by the damaged file would be replayed into the restored one.
        foreach (var side in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(Database + side))
                File.Move(Database + side, (aside.Length > 0 ? aside : Database + "-orphan") + side, overwrite: true);
        File.Move(incoming, Database);
        return aside;
    }

    /// <summary>
    /// A restore cut short between its two renames leaves the whole copy beside a missing database;
    /// a server started then would make a new, empty one. Finishes it; true when it did.
    /// </summary>
    public async Task<bool> FinishInterruptedRestoreAsync(CancellationToken ct = default)
    {
        var incoming = Database + ".restoring";
        if (File.Exists(Database) || !File.Exists(incoming)) return false;
        if (await SqliteCopy.ProblemAsync(incoming, CopyCheck.Quick, ct) is not null) return false;
        File.Move(incoming, Database);
        return true;
    }

    /// <summary>Where the copies of the game before a fresh start are kept, out of reach of the rotation.</summary>
    public string PreviousFolder => Path.Combine(Folder, "previous");

    /// <summary>
    /// Moves every copy (checked or not) into <see cref="PreviousFolder"/>, so copies of a new
    /// database never rotate them out. Only the latest set is kept there: the set put aside the
    /// time before is deleted first. Returns how many copies were moved.
    /// </summary>
    public int SetAsidePrevious()
    {
        var copies = List();
        if (copies.Count == 0) return 0;
        if (Directory.Exists(PreviousFolder)) Directory.Delete(PreviousFolder, recursive: true);
        PrivateFiles.Folder(PreviousFolder);
        // Newest first: cut short, the copies left behind are still offered at the next start.
        foreach (var copy in copies)
            File.Move(copy.File, Path.Combine(PreviousFolder, Path.GetFileName(copy.File)));
        return copies.Count;
    }

    private static DateTimeOffset? ParseStamp(string file)
    {
        var name = Path.GetFileName(file);
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Suffix, StringComparison.Ordinal)) return null;
        var stamp = name[Prefix.Length..^Suffix.Length];
        return DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? new DateTimeOffset(at, TimeSpan.Zero)
            : null;
    }
}
