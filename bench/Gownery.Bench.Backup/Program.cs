/*
 * Times the database backup of the embedded server, alone and as part of a start, for three sizes
 * of saved game. Main seeds one folder per size, and every measurement works on its own copy of
 * that seed, made by Fresh, so that no run sees files left by another. It first times single
 * backups, then alternates starts without and with backups through StartAndLoginAsync. Medians are
 * printed, which keeps one slow run from distorting the result. All folders lie under one
 * temporary root that is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server;
using Microsoft.Data.Sqlite;

namespace Gownery.Bench.Backup;

/// <summary>
/// The saved game's rolling backup: what one copy costs at a player's size and larger, and whether
/// taking it after each start slows the start (server ready, then the first login answered).
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Backup [-- --runs N]
/// </summary>
internal static class Program
{
    private const string Key = "bench-backup-key-0123456789abcde";

    private static async Task<int> Main(string[] args)
    {
        // Falls back to 12 runs if the option is missing or its value isn't a number.
        var runs = args.Length >= 2 && args[0] == "--runs" && int.TryParse(args[1], out var n) ? n : 12;
        var root = Directory.CreateTempSubdirectory("gownery-bench-backup-").FullName;
        try
        {
            Console.WriteLine($"saved game backup benchmark, {runs} runs each, {Environment.ProcessorCount} cores, load {Load()}");
            foreach (var (name, accounts, padMiB) in new[] { ("a player's save (1 account)", 1, 0), ("2,000 accounts", 2000, 0), ("2,000 accounts + 64 MiB", 2000, 64) })
            {
                var seed = Path.Combine(root, "seed-" + accounts + "-" + padMiB);
                await SeedAsync(seed, accounts, padMiB);
                // The size in KiB of the main database file alone, which is why SeedAsync empties
                // the write-ahead log into it after padding.
                var size = new FileInfo(Path.Combine(seed, "server.db")).Length / 1024.0;
                var copies = new List<double>();
                for (var i = 0; i < runs; i++)
                {
                    // Copying the seed happens before the clock starts, so its cost isn't part of
                    // the measured backup.
                    var folder = Fresh(root, seed, "copy");
                    var t0 = Stopwatch.GetTimestamp();
                    await EmbeddedServer.Backups(folder).TakeAsync();
                    copies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                var off = new List<(double Ready, double Login)>();
                var on = new List<(double Ready, double Login)>();
                for (var i = 0; i < runs; i++)
                {
                    // Alternating, so a change of the machine's load falls on both.
                    off.Add(await StartAndLoginAsync(Fresh(root, seed, "off"), keep: 0));
                    on.Add(await StartAndLoginAsync(Fresh(root, seed, "on"), keep: 3));
                }
                Console.WriteLine($"{name}: database {size:N0} KiB");
                Console.WriteLine($"  one checked copy: median {Median(copies):0.0} ms (max {copies.Max():0.0})");
                Console.WriteLine($"  start → ready, no backup / backup after start: median {Median(off.Select(r => r.Ready)):0.0} / {Median(on.Select(r => r.Ready)):0.0} ms");
                Console.WriteLine($"  first login answered after ready:          median {Median(off.Select(r => r.Login)):0.0} / {Median(on.Select(r => r.Login)):0.0} ms");
            }
            return 0;
        }
        finally
        {
            // Pooled connections would keep database files open and could block the deletion of
            // the root folder, so they are closed first.
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Returns two separate times in milliseconds: from the call until the server is ready, and
    /// from then until the first login is answered. With keep at 0 it measures the start without
    /// backups, and with 3 the start with them.
    /// </summary>
    private static async Task<(double Ready, double Login)> StartAndLoginAsync(string folder, int keep)
    {
        var t0 = Stopwatch.GetTimestamp();
        var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { Key = Key, DataFolder = folder, KeepBackups = keep, StorePublicKeySource = () => null });
        var ready = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        using var http = new HttpClient();
        var t1 = Stopwatch.GetTimestamp();
        await LoginAsync(http, server, "player-0");
        var login = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        // Awaited after both times are taken, so waiting for the backup isn't counted, though any
        // slowing of the login by a backup still running is. It also lets the copy finish before
        // the server is disposed of.
        await server.Backup;
        await server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        return (ready, login);
    }

    private static async Task SeedAsync(string folder, int accounts, int padMiB)
    {
        // Starting the server creates the database, and player-0 signs in over HTTP as the account
        // that the measured logins use. The server is disposed of before the store below opens the
        // same file.
        await using (var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { Key = Key, DataFolder = folder, StorePublicKeySource = () => null }))
        {
            using var http = new HttpClient();
            await LoginAsync(http, server, "player-0");
        }
        // The rest straight into the store: a server turns away so many new accounts from one address.
        await using (var store = ServerHost.CreateStore($"Data Source={Path.Combine(folder, "server.db")}"))
            for (var i = 1; i < accounts; i++)
                await store.LoginAsync("player-" + i, "Bot" + i, 3000, "x", "s", 0);
        // Adds padMiB × 16 rows of 65,536 random bytes: for 64 MiB, 1,024 rows of 64 KiB. The
        // checkpoint then moves the write-ahead log into server.db and truncates it, so the main
        // file shows the full size.
        if (padMiB > 0)
        {
            // Bulk the file up (a long chat history, many contest rounds) to see how the copy grows.
            await using var c = new SqliteConnection($"Data Source={Path.Combine(folder, "server.db")};Pooling=False");
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE TABLE bench_pad (b BLOB); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {padMiB * 16}) INSERT INTO bench_pad SELECT randomblob(65536) FROM n; PRAGMA wal_checkpoint(TRUNCATE);";
            await cmd.ExecuteNonQueryAsync();
        }
        // Closes the pooled connections, so that nothing holds the seed's files open when Fresh
        // copies them.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Logs in as a client without a session, with null and -1 for id and key. Only the HTTP status
    /// is checked; the answer isn't deciphered.
    /// </summary>
    private static async Task LoginAsync(HttpClient http, EmbeddedServer server, string googleId)
    {
        var dic = new RequestDictionary().Set("select", "login").Set("GoogleID", googleId).Set("GoogleUserNickName", "Mia").Set("UserNickName", "Mia");
        using var answer = await http.PostAsync(server.GameUrl, new FormUrlEncodedContent([new("data", AES256.GetEncryptString(dic, null, -1, Key))]));
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>
    /// The pattern also matches companion files such as server.db-wal, without which a copy could
    /// lack recent changes. Part of a GUID in the folder name keeps runs apart.
    /// </summary>
    private static string Fresh(string root, string seed, string name)
    {
        var folder = Path.Combine(root, name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(seed, "server.db*"))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        return folder;
    }

    /// <summary>
    /// Takes the middle value, or the mean of the two middle ones: 1, 2, 3 gives 2, and 1, 2, 3, 4
    /// gives 2.5. An empty list gives NaN instead of throwing.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// The first number in /proc/loadavg is the load average over one minute; where the file
    /// doesn't exist, "?" is printed.
    /// </summary>
    private static string Load() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
