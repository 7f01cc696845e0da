/*
 * Follows database copies through being taken, checked, rotated, restored and set aside, first on
 * RollingBackups itself and then through the start of an EmbeddedServer. xUnit makes a new
 * instance for each test, so each has its own folder and a manual clock that names the copies
 * taken with it. The helpers build a WAL database whose first word tells which state a file holds,
 * and damage a chosen page. Tests that used a server or pooled connections clear the pools before
 * they touch the files directly.
 */
using Gownery.Server.Backups;
using Gownery.Server.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Tests;

/// <summary>The rolling copies of the built-in server's database, and putting one back.</summary>
public sealed class BackupTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("gownery-backup-").FullName;
    private readonly ManualClock m_Clock = new(new DateTimeOffset(2026, 12, 24, 21, 30, 0, TimeSpan.Zero));

    private string Database => Path.Combine(m_Folder, "server.db");
    /// <summary>
    /// Each call makes a new object, so what one call knows of earlier copies has to come from the
    /// folder, as after a restart.
    /// </summary>
    private RollingBackups Backups() => EmbeddedServer.Backups(m_Folder, keep: 3, m_Clock);

    // A database in WAL mode, as the server keeps it, with enough rows to span many pages.
    private static void MakeDatabase(string file, string word, int rows = 400)
    {
        // Without pooling the file is released on dispose, and closing the last connection folds
        // the WAL log back into the database, so tests can then copy or damage the file.
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Safe to repeat on one file: the table is kept and emptied, which lets a test replace
        // "older" with "newer" in the same database.
        cmd.CommandText = "PRAGMA journal_mode=WAL; CREATE TABLE IF NOT EXISTS t (id INTEGER PRIMARY KEY, word TEXT); CREATE INDEX IF NOT EXISTS t_word ON t(word); DELETE FROM t;";
        cmd.ExecuteNonQuery();
        for (var i = 0; i < rows; i++)
        {
            // About 70 characters in each of 400 rows make some 28 kB, with as much again in the
            // index, so the page that DamagePage hits by default exists.
            cmd.CommandText = $"INSERT INTO t (word) VALUES ('{word}-{i}-{new string('w', 60)}')";
            cmd.ExecuteNonQuery();
        }
    }

    private static string FirstWord(string file)
    {
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT word FROM t ORDER BY id LIMIT 1";
        return ((string)cmd.ExecuteScalar()!).Split('-')[0];
    }

    // Garbage over a page in the middle: the file still opens, its check fails.
    private static void DamagePage(string file, int page = 5)
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Write);
        // SQLite counts pages from 1 and uses 4096 bytes by default, so page 5 starts at byte
        // 16384. The header on page 1 stays whole, which is why the file still opens.
        s.Position = 4096L * (page - 1);
        s.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
    }

    [Fact]
    public async Task Each_copy_is_one_checked_file_named_by_its_time_and_only_the_newest_three_stay()
    {
        MakeDatabase(Database, "first");
        var taken = new List<DatabaseBackup>();
        // Four copies against a limit of three: the first has to go. The hour between them gives
        // each a name of its own.
        for (var i = 0; i < 4; i++)
        {
            taken.Add((await Backups().TakeAsync())!);
            m_Clock.Advance(TimeSpan.FromHours(1));
        }

        Assert.Equal(taken.Skip(1).Reverse().Select(b => b.File), Backups().List().Select(b => b.File));
        // The last copy is taken three hours after 21:30, so its name carries 00:30 of the next
        // day, in UTC.
        Assert.Equal(Path.Combine(m_Folder, "backups", "server-20261225-003000-000.db"), taken[^1].File);
        Assert.Equal(new DateTimeOffset(2026, 12, 25, 0, 30, 0, TimeSpan.Zero), Backups().List()[0].TakenAt);
        // Copies stand alone (no -wal or -shm beside them, even once opened) and hold the data.
        Assert.Equal("first", FirstWord(taken[^1].File));
        // The comparison runs after FirstWord has opened a copy, so a log file created by that
        // opening would show up here.
        Assert.Equal(Backups().List().Select(b => b.File).Order(), Directory.GetFiles(Path.Combine(m_Folder, "backups")).Order());
    }

    [Fact]
    public async Task A_damaged_database_or_a_cut_short_copy_pushes_no_good_copy_out()
    {
        MakeDatabase(Database, "good");
        var good = (await Backups().TakeAsync())!;
        m_Clock.Advance(TimeSpan.FromMinutes(5));
        // Pooled connections are dropped first, so the garbage goes into a file that nothing in
        // this process still has open.
        SqliteConnection.ClearAllPools();
        File.WriteAllText(Path.Combine(m_Folder, "backups", "server-20261224-213100-000.db.partial"), "a copy cut short by a crash");
        DamagePage(Database);

        // A damaged source makes the copy fail with an exception instead of adding a bad file to
        // the rotation.
        await Assert.ThrowsAnyAsync<Exception>(() => Backups().TakeAsync());

        // Even a failed run clears away the leftover .partial file, and its own unfinished copy
        // doesn't stay either.
        Assert.Equal([good.File], Directory.GetFiles(Path.Combine(m_Folder, "backups")));
        Assert.Equal(good, await Backups().NewestGoodAsync());
    }

    [Fact]
    public async Task The_newest_good_copy_is_found_past_damaged_ones_and_putting_it_back_sets_the_damaged_database_aside_with_its_log()
    {
        MakeDatabase(Database, "older");
        await Backups().TakeAsync();
        m_Clock.Advance(TimeSpan.FromDays(1));
        MakeDatabase(Database, "newer");
        var newest = (await Backups().TakeAsync())!;
        m_Clock.Advance(TimeSpan.FromDays(1));
        // Newer still by their names: one not a database at all, one with a damaged page.
        File.WriteAllText(Path.Combine(m_Folder, "backups", "server-20261227-000000-000.db"), "not a database");
        var damagedCopy = Path.Combine(m_Folder, "backups", "server-20261226-235959-000.db");
        File.Copy(newest.File, damagedCopy);
        DamagePage(damagedCopy);

        // The search goes from the newest name back and checks each file: the text file and the
        // copy with the bad page both fail, so the third is returned.
        var found = await Backups().NewestGoodAsync();
        Assert.Equal(newest, found);

        SqliteConnection.ClearAllPools();
        var damaged = "overwritten"u8.ToArray();
        File.WriteAllBytes(Database, damaged);
        File.WriteAllText(Database + "-wal", "the damaged file's log");
        // Restoring moves the present database aside under the clock's time and returns that path.
        var aside = await Backups().RestoreAsync(found!);

        Assert.Equal(Path.Combine(m_Folder, "server-damaged-20261226-213000-000.db"), aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal("the damaged file's log", File.ReadAllText(aside + "-wal"));
        // A log left beside the restored file would be taken by SQLite as belonging to it, so it
        // has to move along with the damaged database.
        Assert.False(File.Exists(Database + "-wal"));
        Assert.Equal("newer", FirstWord(Database));
        // The copy is duplicated into place, not moved, and stays available for another restore.
        Assert.True(File.Exists(newest.File));
    }

    [Fact]
    public async Task With_no_good_copy_nothing_is_offered_and_a_damaged_copy_is_never_put_back()
    {
        // The backups folder doesn't exist yet; that gives null, not an exception.
        Assert.Null(await Backups().NewestGoodAsync());
        Directory.CreateDirectory(Path.Combine(m_Folder, "backups"));
        var bad = new DatabaseBackup(Path.Combine(m_Folder, "backups", "server-20261224-000000-000.db"), m_Clock.Now);
        File.WriteAllText(bad.File, "not a database");
        File.WriteAllText(Database, "damaged");
        Assert.Null(await Backups().NewestGoodAsync());

        // The copy is checked before anything is moved, so after the refusal the database is
        // unchanged and no file set aside has appeared.
        await Assert.ThrowsAsync<InvalidDataException>(() => Backups().RestoreAsync(bad));
        Assert.Equal(["server.db"], Directory.GetFiles(m_Folder).Select(Path.GetFileName));
        Assert.Equal("damaged", File.ReadAllText(Database));
    }

    [Fact]
    public async Task The_built_in_server_takes_a_copy_after_it_starts_when_asked_and_none_otherwise()
    {
        foreach (var keep in new[] { 0, 3 })
        {
            var folder = Path.Combine(m_Folder, "keep" + keep);
            await using (var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
            {
                Key = TestGame.Key, DataFolder = folder, Tables = TestTables.Create(), StorePublicKey = TestStore.PublicKey, KeepBackups = keep,
            }))
            {
                // Backup is a task that ends once the copy made after the start is finished, with
                // null when KeepBackups is 0. Awaiting it avoids looking for the file too early.
                var backup = await server.Backup;
                Assert.Equal(keep > 0, backup is not null);
                if (backup is not null) Assert.Null(await SqliteCopy.ProblemAsync(backup.File, CopyCheck.Full));
            }
            SqliteConnection.ClearAllPools();
        }
    }

    [Fact]
    public async Task A_restore_cut_short_between_its_renames_is_finished_at_the_next_start_instead_of_a_new_empty_database()
    {
        MakeDatabase(Database, "kept");
        var backup = (await Backups().TakeAsync())!;
        // Rebuilds the state halfway through a restore: the good copy lies ready as .restoring,
        // the old database is already renamed, and server.db is missing.
        File.Copy(backup.File, Database + ".restoring");
        File.Move(Database, Path.Combine(m_Folder, "server-damaged-20261224-213000-000.db"));

        await using (var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            Key = TestGame.Key, DataFolder = m_Folder, Tables = TestTables.Create(), StorePublicKey = TestStore.PublicKey, KeepBackups = 3,
        }))
            await server.Backup;
        SqliteConnection.ClearAllPools();

        Assert.False(File.Exists(Database + ".restoring"));
        // The start must finish the rename before it opens the database, or it would create an
        // empty one and "kept" would be lost.
        Assert.Equal("kept", FirstWord(Database));
    }

    /// <summary>
    /// Passes the manual clock on, so that copies taken by the server are also named by the test's
    /// time.
    /// </summary>
    private Task<EmbeddedServer> Start() => EmbeddedServer.StartAsync(new EmbeddedServerOptions
    {
        Key = TestGame.Key, DataFolder = m_Folder, Tables = TestTables.Create(), StorePublicKey = TestStore.PublicKey, KeepBackups = 3, Time = m_Clock,
    });

    [Fact]
    public async Task A_missing_database_with_a_good_copy_stops_the_start_and_starting_over_keeps_the_copies_aside_from_the_new_games_rotation()
    {
        MakeDatabase(Database, "old");
        var old = (await Backups().TakeAsync())!;
        File.Delete(Database);
        // The set kept aside by an earlier start over: only the newest previous game stays.
        var earlier = Path.Combine(Backups().PreviousFolder, "server-20200101-000000-000.db");
        Directory.CreateDirectory(Backups().PreviousFolder);
        File.WriteAllText(earlier, "the game before that");

        // A missing database with a good copy calls for a decision, so the start throws and hands
        // over the newest copy. It must not leave a new database behind, as the next start would
        // take that for the real one.
        var stop = await Assert.ThrowsAsync<MissingDatabaseException>(Start);
        Assert.Equal(old, stop.Newest);
        Assert.False(File.Exists(Database));

        // Returns the number of copies moved. They replace the older set in the previous folder,
        // so only "old" is left there.
        Assert.Equal(1, Backups().SetAsidePrevious());
        var keptAside = Path.Combine(Backups().PreviousFolder, Path.GetFileName(old.File));
        Assert.Equal([keptAside], Directory.GetFiles(Backups().PreviousFolder));
        // Four starts with a limit of three make the new game's rotation drop a copy, which must
        // be one of its own and not the one kept aside.
        for (var start = 0; start < 4; start++)
        {
            m_Clock.Advance(TimeSpan.FromHours(1));
            await using (var server = await Start())
                Assert.NotNull(await server.Backup);
            SqliteConnection.ClearAllPools();
        }

        Assert.Equal(3, Backups().List().Count);
        Assert.Equal("old", FirstWord(keptAside));
        Assert.Null(await SqliteCopy.ProblemAsync(keptAside, CopyCheck.Full));
    }

    [Fact]
    public async Task A_missing_database_with_only_damaged_copies_starts_a_new_game_and_keeps_those_copies_aside()
    {
        Directory.CreateDirectory(Path.Combine(m_Folder, "backups"));
        var bad = Path.Combine(m_Folder, "backups", "server-20261224-000000-000.db");
        File.WriteAllText(bad, "not a database");

        // With no copy worth restoring there is nothing to ask, so the start goes ahead, and the
        // bad file is moved out of the rotation instead of deleted.
        await using (var server = await Start())
            await server.Backup;
        SqliteConnection.ClearAllPools();

        Assert.True(File.Exists(Database));
        Assert.Equal("not a database", File.ReadAllText(Path.Combine(Backups().PreviousFolder, Path.GetFileName(bad))));
        Assert.Single(Backups().List());
    }

    [Fact]
    public async Task Damaged_copies_of_a_missing_database_never_push_out_a_good_earlier_game_kept_aside()
    {
        // This also creates the backups folder above it, which the bad copy is written into below.
        Directory.CreateDirectory(Backups().PreviousFolder);
        var earlier = Path.Combine(Backups().PreviousFolder, "server-20200101-000000-000.db");
        MakeDatabase(earlier, "earlier");
        var bad = Path.Combine(m_Folder, "backups", "server-20261224-000000-000.db");
        File.WriteAllText(bad, "not a database");

        await using (var server = await Start())
            await server.Backup;
        SqliteConnection.ClearAllPools();

        Assert.True(File.Exists(Database));
        // Normally a newer set replaces the one kept aside, but a set without a good copy must
        // not, so "earlier" is still the only database there.
        Assert.Equal([earlier], Directory.GetFiles(Backups().PreviousFolder, "*.db"));
        Assert.Equal("earlier", FirstWord(earlier));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        // A folder that can't be deleted yet is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(m_Folder, recursive: true); }
        catch (IOException) { }
    }
}
