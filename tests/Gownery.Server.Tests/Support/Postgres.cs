/*
 * Provides PostgreSQL databases for tests, either on a server named by GOWNERY_TEST_PG or on a
 * cluster it starts itself. InitializeAsync must run first: it sets AdminConnection, or
 * Unavailable when there is nothing to use. CreateDatabaseAsync then makes one database per call
 * through that connection. DisposeAsync stops and deletes only a cluster that was started here.
 */
using System.Diagnostics;
using Npgsql;

namespace Gownery.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster on loopback, started once per test run when the server
/// binaries are installed; otherwise Unavailable says why, and the tests report as skipped.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    private string? m_root;
    private string? m_bin;
    /// <summary>
    /// Raised with Interlocked, so calls made at the same time get different database names.
    /// </summary>
    private int m_databases;

    public string? Unavailable { get; private set; }
    public string AdminConnection { get; private set; } = "";

    public async Task InitializeAsync()
    {
        try
        {
            // A given connection string is used as it is. m_root and m_bin stay null, which later
            // tells DisposeAsync that there is nothing to stop.
            var env = Environment.GetEnvironmentVariable("GOWNERY_TEST_PG");
            if (!string.IsNullOrEmpty(env))
            {
                AdminConnection = env;
                return;
            }
            // Takes the last bin folder in ordinal order that holds initdb; among two-digit
            // version folders that is the newest, so 16 wins over 15.
            m_bin = Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                    .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
                : null;
            if (m_bin is null)
            {
                Unavailable = "PostgreSQL server binaries are not installed (/usr/lib/postgresql/*/bin)";
                return;
            }
            // PostgreSQL refuses to run as root, so in that case the tools run as the postgres
            // user.
            var asRoot = Environment.UserName == "root";
            m_root = Directory.CreateTempSubdirectory("gownery-pg-").FullName;
            // Mode 755. A new temp folder is open to its owner only, and the postgres user must be
            // able to pass through it to reach the folders below.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(m_root, (UnixFileMode)0b111_101_101);
            var data = Path.Combine(m_root, "data");
            var sock = Path.Combine(m_root, "sock");
            var logs = Path.Combine(m_root, "log");
            if (asRoot)
            {
                // Creates the three folders owned by postgres with mode 700, because PostgreSQL
                // rejects a data folder that others can write to.
                await Run("install", $"-d -o postgres -g postgres -m 700 {data} {sock} {logs}");
            }
            else
            {
                Directory.CreateDirectory(data);
                Directory.CreateDirectory(sock);
                Directory.CreateDirectory(logs);
            }
            var port = FreePort();
            await PgTool("initdb", $"-D {data} -U postgres --auth=trust -E UTF8 --locale=C.UTF-8", asRoot);
            // The -w makes pg_ctl wait until the server is up, so AdminConnection works once it is
            // set. Turning fsync off trades durability for speed, which costs nothing on a cluster
            // that is thrown away. The 300 connections leave room for six full pools of 50.
            await PgTool("pg_ctl", $"-D {data} -l {Path.Combine(logs, "server.log")} -w -o \"-c listen_addresses=127.0.0.1 -p {port} -k {sock} -c fsync=off -c max_connections=300\" start", asRoot);
            AdminConnection = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=false";
        }
        catch (Exception ex)
        {
            // Any failure on the way becomes the reason for skipping instead of an error in the
            // fixture.
            Unavailable = "Could not start a PostgreSQL cluster: " + ex.Message;
        }
    }

    /// <summary>A fresh, empty database on the cluster.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        // The process id keeps runs on a shared server apart, the counter the databases within a
        // run, as in t4711_1. CREATE DATABASE takes no parameter for the name; letters, digits and
        // underscores need no quoting.
        var name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref m_databases)}";
        await using var conn = new NpgsqlConnection(AdminConnection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn);
        await cmd.ExecuteNonQueryAsync();
        // Npgsql keeps one pool per connection string, so each database gets its own, with up to
        // 50 connections.
        var b = new NpgsqlConnectionStringBuilder(AdminConnection) { Database = name, Pooling = true, MaxPoolSize = 50 };
        return b.ConnectionString;
    }

    public async Task DisposeAsync()
    {
        if (m_root is null || m_bin is null)
            return;
        try
        {
            // Fast mode disconnects remaining clients instead of waiting for them, and -w holds
            // back the delete until the server has stopped.
            await PgTool("pg_ctl", $"-D {Path.Combine(m_root, "data")} -m fast -w stop", Environment.UserName == "root");
            Directory.Delete(m_root, recursive: true);
        }
        catch (Exception)
        {
            // A cluster that will not stop is left in the temp folder; it never blocks the run.
        }
    }

    private Task PgTool(string tool, string args, bool asRoot) =>
        asRoot ? Run("runuser", $"-u postgres -- {Path.Combine(m_bin!, tool)} {args}") : Run(Path.Combine(m_bin!, tool), args);

    private static async Task Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; a child that fills an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}): {(await stderr).Trim()} {(await stdout).Trim()}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is closed on return, so that
        // PostgreSQL can bind the port.
        using var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        return ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
    }
}

/// <summary>
/// xUnit makes one PostgresCluster for the classes in this collection, and those classes do not run
/// in parallel with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
