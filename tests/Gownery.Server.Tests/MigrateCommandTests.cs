/*
 * Runs the admin command line in-process against an empty SQLite or PostgreSQL database and checks
 * its exit code and printed text. The single test is one sequence whose steps build on each other:
 * status on an untouched database, migrate, migrate again, then status after a row for an unknown
 * step is inserted by hand. Run captures the command's output and Lines cuts it up for the
 * assertions.
 */
using Gownery.Server.Admin;
using Gownery.Server.Storage;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>`admin migrate` and `admin migrate --status` on both databases, before a server ever started on them.</summary>
[Collection(PostgresCollection.Name)]
public sealed class MigrateCommandTests(PostgresCluster cluster)
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Status_changes_nothing_migrate_applies_what_is_pending_once_and_a_newer_servers_step_is_named(string database)
    {
        var folder = Directory.CreateTempSubdirectory("gownery-migrate-").FullName;
        string connection;
        if (database == "postgres")
        {
            // A missing cluster skips the PostgreSQL case instead of failing it; the SQLite case
            // needs no server.
            Skip.If(cluster.Unavailable is not null, cluster.Unavailable);
            connection = await cluster.CreateDatabaseAsync();
        }
        else
        {
            connection = $"Data Source={Path.Combine(folder, "server.db")}";
        }
        var settings = new ServerSettings { Key = TestGame.Key, ConnectionString = connection };
        // Expected counts and text come from the migration list itself, so adding a step does not
        // break this test.
        var steps = Migrations.Steps.Select(s => s.Version).ToArray();
        try
        {
            var before = await Run(settings, "migrate", "--status");
            Assert.Equal(0, before.Code);
            // The closing summary also says "pending" but ends in other words, so matching on line
            // ends counts the steps alone.
            Assert.Equal(steps.Length, Lines(before.Out).Count(l => l.EndsWith("pending", StringComparison.Ordinal)));
            Assert.EndsWith($"{steps.Length} pending: `admin migrate` applies them (a starting server does too)", before.Out.Trim(), StringComparison.Ordinal);
            // Asking twice finds the same: nothing was applied (and no SQLite file was made).
            Assert.Equal(before.Out, (await Run(settings, "migrate", "--status")).Out);
            // Opening a SQLite database normally creates its file, so status has to notice the
            // missing file first. For PostgreSQL this holds trivially.
            Assert.False(File.Exists(Path.Combine(folder, "server.db")));

            var migrated = await Run(settings, "migrate");
            Assert.Equal(0, migrated.Code);
            Assert.Contains($"applied steps {string.Join(", ", steps)}; the schema is up to date ({steps.Length} steps)", migrated.Out, StringComparison.Ordinal);
            // The second run finds each step recorded and applies none.
            Assert.Contains("nothing to apply", (await Run(settings, "migrate")).Out, StringComparison.Ordinal);

            // A step recorded by a newer server (a rolling upgrade's rollback) is listed, not fatal.
            await using (var store = ServerHost.CreateStore(connection))
                Assert.Empty(await store.MigrateAsync());
            // The variable is declared as DbConnection because the two branches yield different
            // types, and the insert below works through either.
            await using (System.Data.Common.DbConnection conn = database == "postgres"
                ? new Npgsql.NpgsqlConnection(connection) : new Microsoft.Data.Sqlite.SqliteConnection(connection))
            {
                await conn.OpenAsync();
                await using var cmd = conn.CreateCommand();
                cmd.CommandText = "INSERT INTO schema_migrations (version, applied_at) VALUES (999, '2027-01-05T00:00:00Z')";
                await cmd.ExecuteNonQueryAsync();
            }
            var after = Lines((await Run(settings, "migrate", "--status")).Out);
            // Step 999 would match too, since its date also begins with 20, so lines marked
            // unknown are left out of the count.
            Assert.Equal(steps.Length, after.Count(l => l.Contains("applied 20", StringComparison.Ordinal) && !l.Contains("unknown", StringComparison.Ordinal)));
            Assert.Contains("  step 999  applied 2027-01-05T00:00:00Z  (unknown to this version: a newer server's)", after);
            // The unknown step is neither pending nor an error, so the last line still reports a
            // finished schema.
            Assert.Equal("up to date", after[^1]);
        }
        finally
        {
            // Pooled SQLite connections can keep the file open after disposal, and on Windows an
            // open file would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Trimming the carriage return lets the same comparisons work with Windows and Unix line ends.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    private static async Task<(int Code, string Out, string Err)> Run(ServerSettings settings, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await AdminCli.RunAsync(args, output, error, settings);
        return (code, output.ToString(), error.ToString());
    }
}
