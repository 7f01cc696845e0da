/*
 * Tests several server instances, held by one TestGame, that share a PostgreSQL database, and
 * checks that none acts on stale state after another has written. Each test gets its own database
 * from the shared cluster and is skipped when the cluster is unavailable. The loops over
 * game.Instances first let the instances fill what they keep, then change something and ask again;
 * they count on the requests being spread over the instances.
 */
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Handlers;
using Gownery.Server.Tests.Support;
using static Gownery.Server.Tests.Support.TestTables;

namespace Gownery.Server.Tests;

/// <summary>Several instances on one PostgreSQL database: what one instance keeps must follow what another one writes.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ScaleOutTests(PostgresCluster cluster)
{
    /// <summary>
    /// Skip.If throws when there is no cluster, so no database is asked for. Only a SkippableFact
    /// reports that as skipped; a plain Fact would fail.
    /// </summary>
    private async Task<TestGame> NewGameAsync(int instances)
    {
        Skip.If(cluster.Unavailable is not null, cluster.Unavailable);
        // Votes count from new accounts here: the cases are about instances, not standing.
        return await TestGame.CreateAsync(await cluster.CreateDatabaseAsync(), new Rules.GameRules { StandingAgeSeconds = 0, StandingPoints = 0 }, instances: instances);
    }

    [SkippableFact]
    public async Task A_due_contest_round_is_closed_once_when_every_instance_tries_at_once()
    {
        await using var game = await NewGameAsync(4);
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        FrameAssert.Ok(await game.SendAsync(a, "uploadcontest", ("UserNickName", "Anna"), ("CostumeIndex", Costume(Free))), "uploadcontest");
        // The first field of an entry is the id that contestvote expects. Single also proves that
        // Anna's entry is the only one Bela is shown.
        var entry = PayloadRecords.Split((await game.SendAsync(b, "getcontestcostume")).Payload).Single()[0];
        FrameAssert.Ok(await game.SendAsync(b, "contestvote", ("voteid", entry)), "contestvote");
        var prizes = ContestHandlers.PrizeChooser(game.Service.Tables);

        // The round has only just opened, so closing it with a length of 3600 seconds must do
        // nothing and return null.
        Assert.Null(await game.Store.CloseDueRoundAsync(prizes, game.Clock.UnixSeconds, 3600));
        game.Clock.Advance(TimeSpan.FromHours(1));
        // With 4 instances this makes 16 calls. Task.Run puts each on the thread pool, so they
        // compete for the round instead of starting one after another.
        var tries = await Task.WhenAll(Enumerable.Range(0, 4 * game.Instances).Select(i =>
            Task.Run(() => game.StoreOf(i).CloseDueRoundAsync(prizes, game.Clock.UnixSeconds, 3600))));
        // Exactly one call may get the closed round and the rest null; a second result would mean
        // the round was closed, and its prize handed out, twice.
        var closed = Assert.Single(tries, t => t is not null)!;
        Assert.Equal((long.Parse(a.Id, CultureInfo.InvariantCulture), true), (closed.Winner!.AccountId, closed.PrizeGranted));
        Assert.Contains(Prize, await game.OwnedAsync(a));
        // The next round is open and not due before its own hour.
        Assert.Equal(closed.Next.Id, (await game.Store.GetOrOpenRoundAsync(prizes, game.Clock.UnixSeconds)).Id);
        // Asks through another instance at the same clock time: the new round has run for no time
        // at all, so there is nothing to close.
        Assert.Null(await game.StoreOf(1).CloseDueRoundAsync(prizes, game.Clock.UnixSeconds, 3600));
    }

    [SkippableFact]
    public async Task A_new_login_or_a_ban_on_one_instance_stops_polls_with_the_old_key_on_every_other()
    {
        await using var game = await NewGameAsync(3);
        var first = await game.LoginAsync("g", "Mia");
        // Each instance proves the key once and keeps it.
        for (var i = 0; i < 2 * game.Instances; i++)
            Assert.Equal("getnormalchat", (await game.SendAsync(first, "getnormalchat", ("LastMessageTime", "0"), ("Channel", "0"))).Select);
        // The same Google id logs in again, which gives the account a new key and makes the one in
        // first stale.
        var second = await game.LoginAsync("g", "Mia");
        // There is no wait before this loop: the old key must fail and the new one work right
        // after the login, even where the old key was already proved.
        for (var i = 0; i < game.Instances; i++)
        {
            Assert.Equal("keyerror", (await game.SendAsync(first, "getnormalchat", ("LastMessageTime", "0"), ("Channel", "0"))).Select);
            Assert.Equal("getnormalchat", (await game.SendAsync(second, "getnormalchat", ("LastMessageTime", "0"), ("Channel", "0"))).Select);
        }
        // Writes the ban straight to the store, for one hour from the game clock, so no instance
        // learns of it by handling a request.
        Assert.True(await game.Store.SetBanAsync(long.Parse(second.Id, CultureInfo.InvariantCulture), game.Clock.UnixSeconds + 3600, "spam"));
        // Unlike the new login above, the ban is given time to reach the instances before they are
        // asked.
        await game.ChangesToldAsync();
        for (var i = 0; i < game.Instances; i++)
            Assert.Equal("banuser", (await game.SendAsync(second, "getnormalchat", ("LastMessageTime", "0"), ("Channel", "0"))).Select);
    }

    [SkippableFact]
    public async Task A_report_on_one_instance_hides_the_reported_player_from_the_reporter_on_every_other()
    {
        await using var game = await NewGameAsync(3);
        var rita = await game.LoginAsync("r", "Rita");
        var tara = await game.LoginAsync("t", "Tara");
        // A whole second before the current time, so Tara's message falls after it and is included
        // in the answer.
        var since = ((long)game.Clock.UnixSeconds - 1).ToString(CultureInfo.InvariantCulture);
        Assert.Equal("1", (await game.SendAsync(tara, "addnormalchat", ("Channel", "0"), ("Message", "[Tara] hi"))).Code);
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        // Counts the chat lines Rita gets from one request: 1 while Tara is visible to her, 0 once
        // she has reported her.
        async Task<int> LinesSeen() => PayloadRecords.Split((await game.SendAsync(rita, "getnormalchat", ("LastMessageTime", since), ("Channel", "0"))).Payload).Count;
        // Every instance proves Rita's key once and keeps her account.
        for (var i = 0; i < game.Instances; i++)
            Assert.Equal(1, await LinesSeen());
        // Nothing is awaited between the report and the next polls, so an instance that still used
        // its kept copy of Rita's account would show the line.
        FrameAssert.Ok(await game.SendAsync(rita, "banchat", ("BanUserID", tara.Id)), "banchat");
        for (var i = 0; i < game.Instances; i++)
            Assert.Equal(0, await LinesSeen());
    }
}
