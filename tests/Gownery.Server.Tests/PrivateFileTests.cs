/*
 * Checks Unix file modes on real files after the server code has created, opened, copied or
 * restored them. One test works on the store alone, the other on the built-in server and its
 * rolling backups. Both act inside an Umask.Open scope and compare the modes read back with the
 * two constants below. Every file lies under one temporary root, which is deleted after the test.
 */
using Gownery.Server.Backups;
using Gownery.Server.Tests.Support;
using Gownery.Testing;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Tests;

/// <summary>The database, its log files and its copies are the owner's alone, in folders of the owner's alone, whatever the umask.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateFileTests : IDisposable
{
    /// <summary>
    /// Mode 0600 for files. Folders need the execute bit as well, or the owner could not enter
    /// them, which makes 0700.
    /// </summary>
    private const UnixFileMode Owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = Owner | UnixFileMode.UserExecute;
    private readonly string m_root = Directory.CreateTempSubdirectory("gownery-private-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test, so this removes only that test's root. The pools
    /// are cleared first so that no idle connection still holds a database file.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(m_root, recursive: true);
    }

    [Fact]
    public async Task A_standalone_database_is_made_private_and_an_older_open_one_is_closed_at_start()
    {
        var fresh = Path.Combine(m_root, "fresh", "server.db");
        var older = Path.Combine(m_root, "older", "server.db");
        Directory.CreateDirectory(Path.GetDirectoryName(older)!);
        // SQLite treats a file of zero bytes as an empty database, so MigrateAsync can fill it.
        // Its mode becomes 0644 and its folder's 0755, which the store has to narrow.
        File.WriteAllBytes(older, []);
        File.SetUnixFileMode(older, Owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(Path.GetDirectoryName(older)!, OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        using (Umask.Open())
        {
            foreach (var file in new[] { fresh, older })
            {
                await using var store = ServerHost.CreateStore($"Data Source={file}");
                await store.MigrateAsync();
                await store.LoginAsync("g", "Mia", 3000, "hash", "code", 1);
                Assert.Equal(OwnerFolder, Umask.ModeOf(Path.GetDirectoryName(file)!));
                // The store must still be open here, because SQLite normally removes the -wal and
                // -shm files when the last connection closes. The path is part of the compared
                // pair so that a failure names the file.
                foreach (var part in new[] { "", "-wal", "-shm" })
                    Assert.Equal((file + part, Owner), (file + part, Umask.ModeOf(file + part)));
            }
        }
    }

    [Fact]
    public async Task The_built_in_servers_folder_copies_and_restores_are_private()
    {
        var folder = Path.Combine(m_root, "data", "server");
        using (Umask.Open())
        {
            await using (var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
            {
                Key = TestGame.Key, DataFolder = folder, Tables = TestTables.Create(), StorePublicKey = TestStore.PublicKey, KeepBackups = 3,
            }))
            {
                // Awaits the backup the server makes at its start, so the file exists before its
                // mode is read.
                var backup = (await server.Backup)!;
                Assert.Equal(OwnerFolder, Umask.ModeOf(folder));
                Assert.Equal(OwnerFolder, Umask.ModeOf(Path.GetDirectoryName(backup.File)!));
                Assert.Equal(Owner, Umask.ModeOf(backup.File));
                // The operator's copy ("admin backup FILE") too.
                var operatorCopy = Path.Combine(m_root, "copy.db");
                await SqliteCopy.CopyAsync(Path.Combine(folder, "server.db"), operatorCopy, CopyCheck.Full);
                Assert.Equal(Owner, Umask.ModeOf(operatorCopy));
            }
            // Lets go of pooled connections before the restore puts another file in place of
            // server.db.
            SqliteConnection.ClearAllPools();
            var backups = new RollingBackups(Path.Combine(folder, "server.db"), Path.Combine(folder, "backups"), 3, TimeProvider.System);
            var newest = (await backups.NewestGoodAsync())!;
            // Opens the backup to 0604 on purpose: a restore that carried the mode over would
            // leave server.db readable by others.
            File.SetUnixFileMode(newest.File, Owner | UnixFileMode.OtherRead);
            await backups.RestoreAsync(newest);
            Assert.Equal(Owner, Umask.ModeOf(Path.Combine(folder, "server.db")));
            backups.SetAsidePrevious();
            Assert.Equal(OwnerFolder, Umask.ModeOf(backups.PreviousFolder));
        }
    }
}
