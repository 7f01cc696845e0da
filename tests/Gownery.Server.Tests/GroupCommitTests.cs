using Gownery.Server.Storage;

namespace Gownery.Server.Tests;

public class GroupCommitTests
{
    [Fact]
    public async Task Transactions_sharing_a_commit_keep_their_own_outcome()
    {
        var folder = Directory.CreateTempSubdirectory("gownery-commit-").FullName;
        await using var db = new SqliteDialect($"Data Source={Path.Combine(folder, "t.db")}");
        await db.PrepareAsync(CancellationToken.None);
        await db.WriteAsync(s => s.ExecAsync("CREATE TABLE t (n INTEGER PRIMARY KEY)"));

        // Enough at once that they queue behind each other's commits: every third throws after its
        // insert, every third asks to roll back, the rest must stand; all of it undone for the first two kinds.
        var writes = Enumerable.Range(0, 300).Select(n => db.WriteAsync(async s =>
        {
            await s.ExecAsync("INSERT INTO t (n) VALUES (@n)", ("@n", n));
            if (n % 3 == 1)
                throw new InvalidOperationException("fails after its insert");
            if (n % 3 == 2)
                s.Rollback();
            return n;
        })).ToList();
        var outcomes = await Task.WhenAll(writes.Select(async w =>
        {
            try { return await w; }
            catch (InvalidOperationException) { return -1; }
        }));

        Assert.Equal(100, outcomes.Count(o => o == -1));
        var stored = await db.WriteAsync(s => s.QueryAsync("SELECT n FROM t ORDER BY n", r => r.GetInt64(0)));
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (long)i * 3), stored);

        // A unique refusal is told only once the winner is stored, so the loser can read it.
        var racers = Enumerable.Range(0, 20).Select(_ => db.WriteAsync(s => s.ExecAsync("INSERT INTO t (n) VALUES (-5)"))).ToList();
        foreach (var racer in racers)
        {
            try { await racer; }
            catch (Microsoft.Data.Sqlite.SqliteException ex) when (db.IsUniqueViolation(ex))
            {
                await using var read = await db.BeginReadAsync();
                Assert.Equal(1L, await new SqlSession(read.Connection, null).ScalarAsync("SELECT COUNT(*) FROM t WHERE n = -5"));
            }
        }
    }
}
