/*
 * Runs 24 players against two proxied server processes that share one database, and kills one
 * process two seconds into six seconds of load. Each player logs in, then loops over purchases,
 * list requests and chat lines, one request at a time, recording what was sent, when, and the
 * answer. After the load has ended the test opens the database directly and compares each player's
 * record with the stored items, jewels and chat lines. Times in the record and the moment of the
 * kill come from one stopwatch, which makes them comparable.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.Server.Tests;

/// <summary>Two server processes behind the proxy on one PostgreSQL database, one of them killed under load.</summary>
[Collection(PostgresCollection.Name)]
public sealed class FailoverTests(PostgresCluster cluster, Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Channel = 7;

    /// <summary>
    /// At is taken in seconds before the request is sent, and a null Answer means that none
    /// arrived. Detail holds the item number or the chat text, which the checks at the end look up
    /// in the database.
    /// </summary>
    private sealed record Sent(string Select, string Detail, double At, ResponseFrame? Answer);

    [SkippableFact]
    public async Task Players_of_a_killed_instance_are_answered_by_the_other_with_nothing_granted_twice_or_lost()
    {
        Skip.If(cluster.Unavailable is not null, cluster.Unavailable);
        var why = ProxiedCluster.Unavailable();
        Skip.If(why is not null, why);
        var db = await cluster.CreateDatabaseAsync();
        await using var servers = await ProxiedCluster.StartAsync(2, db);
        var tables = GameTables.Load(ContentLocator.Find(null)!, NullLogger.Instance);
        var forSale = tables.ItemsOfBuyType(BuyTypes.Jewels).OrderBy(i => i.Price).Select(i => i.Index).ToArray();
        Assert.True(forSale.Length >= 10, "the shipped tables sell items for jewels");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var clock = Stopwatch.StartNew();

        Task<ResponseFrame?> Send(RequestDictionary dic, string? id, int key) => servers.SendAsync(http, dic, id, key);

        var players = await Task.WhenAll(Enumerable.Range(0, 24).Select(async n =>
        {
            var frame = await Send(new RequestDictionary().Set("select", "login").Set("GoogleID", $"fo{n}")
                .Set("GoogleUserNickName", $"Fo{n}").Set("UserNickName", $"Fo{n}"), null, -1);
            Assert.Equal("login", frame?.Select);
            var f = PayloadRecords.Split(frame!.Value.Payload).Single();
            return (Id: f[1], Key: int.Parse(f[3], CultureInfo.InvariantCulture), Nick: $"Fo{n}");
        }));

        const double KillAt = 2.0, End = 6.0;
        var logs = players.Select(_ => new ConcurrentQueue<Sent>()).ToArray();
        var load = players.Select((p, n) => Task.Run(async () =>
        {
            // Ten seconds before the clock's zero, so the first request of each player is a chat
            // line.
            var lineAt = -10.0;
            for (var i = 0; clock.Elapsed.TotalSeconds < End; i++)
            {
                var at = clock.Elapsed.TotalSeconds;
                RequestDictionary dic;
                string detail;
                if (at - lineAt > 2.2)
                {
                    lineAt = at;
                    // The nickname and the loop counter make each text unique, which lets the
                    // final check count how often this very line was stored.
                    detail = $"[Ch.{Channel}] [{p.Nick}] line {i}";
                    dic = new RequestDictionary().Set("select", "addnormalchat").Set("UserID", p.Id).Set("Channel", Channel).Set("Message", detail);
                }
                else if (i % 2 == 0)
                {
                    // Spreads the players over the price-ordered list: player 3 at i = 4 asks for
                    // index 3 + 2 = 5. Past the end the list starts again, so a player can ask for
                    // an item twice.
                    detail = forSale[(n + (i / 2)) % forSale.Length].ToString(CultureInfo.InvariantCulture);
                    dic = new RequestDictionary().Set("select", "buyitem").Set("UserID", p.Id).Set("BuyItemIndex", detail);
                }
                else
                {
                    detail = "";
                    dic = new RequestDictionary().Set("select", "getcharinfo").Set("UserID", p.Id);
                }
                logs[n].Enqueue(new Sent(dic["select"]!, detail, at, await Send(dic, p.Id, p.Key)));
                await Task.Delay(20);
            }
        })).ToArray();
        while (clock.Elapsed.TotalSeconds < KillAt)
            await Task.Delay(10);
        await servers.KillAsync(1);
        // Read once KillAsync has returned, so a request counted as later than this was started
        // with the process already killed.
        var killed = clock.Elapsed.TotalSeconds;
        await Task.WhenAll(load);

        var all = logs.SelectMany(l => l).ToList();
        output.WriteLine($"{all.Count} requests, {all.Count(s => s.Answer is null)} unanswered, {all.Count(s => s.At > killed)} after the kill at {killed:0.00} s");
        await using var store = ServerHost.CreateStore(db);
        var lines = (await store.GetChatAsync(Channel, 0, 100_000)).Select(m => m.Message).ToList();
        for (var n = 0; n < players.Length; n++)
        {
            var sent = logs[n].ToArray();
            // Only what was in flight on the killed instance may go unanswered.
            Assert.All(sent.Where(s => s.At > killed + 0.5), s => Assert.NotNull(s.Answer));
            Assert.Contains(sent, s => s.At > killed + 0.5 && s.Answer?.Code == "1");

            var id = long.Parse(players[n].Id, CultureInfo.InvariantCulture);
            var owned = await store.GetOwnedItemsAsync(id);
            var tried = sent.Where(s => s.Select == "buyitem").Select(s => int.Parse(s.Detail, CultureInfo.InvariantCulture)).ToHashSet();
            // Keeps only items this player tried to buy, including those whose answer was lost;
            // other items owned would distort the price sum. With purchases of 100 and 250, 2650
            // of the 3000 jewels must remain.
            var bought = owned.Where(tried.Contains).ToList();
            Assert.All(sent.Where(s => s.Select == "buyitem" && s.Answer?.Code == "1"), s => Assert.Contains(int.Parse(s.Detail, CultureInfo.InvariantCulture), owned));
            // Each item owned was paid once.
            Assert.Equal(3000 - bought.Sum(i => (long)tables.FindItem(i)!.Price), (await store.GetAccountAsync(id))!.Jewels);
            // A line answered as sent is stored once; one whose answer was lost, once at most.
            foreach (var line in sent.Where(s => s.Select == "addnormalchat"))
                Assert.InRange(lines.Count(l => l == line.Detail), line.Answer?.Code == "1" ? 1 : 0, 1);
        }
    }
}
