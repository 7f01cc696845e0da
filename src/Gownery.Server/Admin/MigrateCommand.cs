using Gownery.Server.Storage;

namespace Gownery.Server.Admin;

/// <summary>
/// `admin migrate`: applies the schema steps this version has and the database lacks, then exits
/// (the same steps, under the same lock, that a starting server applies). `admin migrate --status`
/// lists every step as applied or pending and changes nothing.
/// </summary>
public static class MigrateCommand
{
    public static async Task<int> RunAsync(bool statusOnly, ServerSettings settings, TextWriter output, TextWriter error)
    {
        var kind = settings.IsPostgres ? "PostgreSQL" : "SQLite";
        if (statusOnly && !settings.IsPostgres && SqliteFile(settings.ConnectionString) is { } file && !File.Exists(file))
        {
            // Opening it would make the file: status changes nothing.
            await output.WriteLineAsync($"{kind}: no database at {file} yet");
            return await Report([], output);
        }
        await using var store = ServerHost.CreateStore(settings.ConnectionString);
        if (statusOnly)
        {
            await output.WriteLineAsync($"{kind}:");
            return await Report(await store.AppliedMigrationsAsync(), output);
        }
        var applied = await store.MigrateAsync();
        var steps = Migrations.Steps.Count;
        await output.WriteLineAsync(applied.Count == 0
            ? $"{kind}: nothing to apply; the schema is up to date ({steps} steps)"
            : $"{kind}: applied step{(applied.Count == 1 ? "" : "s")} {string.Join(", ", applied)}; the schema is up to date ({steps} steps)");
        return 0;
    }

    private static async Task<int> Report(IReadOnlyList<AppliedMigration> applied, TextWriter output)
    {
        var known = Migrations.Steps.Select(s => s.Version).ToHashSet();
        var at = applied.ToDictionary(a => a.Version, a => a.AppliedAt);
        foreach (var version in known.Union(at.Keys).Order())
            await output.WriteLineAsync(at.TryGetValue(version, out var when)
                ? $"  step {version,3}  applied {when}{(known.Contains(version) ? "" : "  (unknown to this version: a newer server's)")}"
                : $"  step {version,3}  pending");
        var pending = known.Count(v => !at.ContainsKey(v));
        await output.WriteLineAsync(pending == 0 ? "up to date" : $"{pending} pending: `admin migrate` applies them (a starting server does too)");
        return 0;
    }

    private static string? SqliteFile(string connectionString)
    {
        var source = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(connectionString).DataSource;
        return string.IsNullOrEmpty(source) || source == ":memory:" || source.StartsWith("file:", StringComparison.Ordinal) ? null : Path.GetFullPath(source);
    }
}
