/*
 * Keeps 16 logged-in players sending requests through the proxy while the two server instances are
 * stopped and started in turn, and requires a proper answer to every request. The players log in
 * first, then their loops run in the background and collect answers while the main flow does the
 * restarts. The loops are ended and awaited before the answers are judged. Without the PostgreSQL
 * cluster or the proxy the test is skipped.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>The upgrade of docs/SERVER.md: two instances behind the proxy stopped and started one after the other under load.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RollingUpgradeTests(PostgresCluster cluster, Xunit.Abstractions.ITestOutputHelper output)
{
    [SkippableFact]
    public async Task Restarting_the_instances_one_by_one_fails_no_request()
    {
        Skip.If(cluster.Unavailable is not null, cluster.Unavailable);
        var why = ProxiedCluster.Unavailable();
        Skip.If(why is not null, why);
        var db = await cluster.CreateDatabaseAsync();
        await using var servers = await ProxiedCluster.StartAsync(2, db, new Dictionary<string, string> { ["GOWNERY_DRAIN_SECONDS"] = "2" });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var players = await Task.WhenAll(Enumerable.Range(0, 16).Select(async n =>
        {
            // There is no account yet, so the request goes out with a null id and key -1. Fields 1
            // and 3 of the single answer record then give the id and login key for the load.
            var frame = await servers.SendAsync(http, new RequestDictionary().Set("select", "login").Set("GoogleID", $"ru{n}")
                .Set("GoogleUserNickName", $"Ru{n}").Set("UserNickName", $"Ru{n}"), null, -1);
            var f = PayloadRecords.Split(frame!.Value.Payload).Single();
            return (Id: f[1], Key: int.Parse(f[3], CultureInfo.InvariantCulture));
        }));

        using var done = new CancellationTokenSource();
        // All the loops add to it at once, hence a concurrent collection. A null select records a
        // request that got no answer.
        var answers = new ConcurrentBag<(double At, string? Select)>();
        var clock = Stopwatch.StartNew();
        var load = players.Select(p => Task.Run(async () =>
        {
            // The token is checked only between requests and is not passed to them, so a request
            // under way at the end still finishes and is counted.
            while (!done.IsCancellationRequested)
            {
                var at = clock.Elapsed.TotalSeconds;
                var frame = await servers.SendAsync(http, new RequestDictionary().Set("select", "getcharinfo").Set("UserID", p.Id), p.Id, p.Key);
                answers.Add((at, frame?.Select));
                await Task.Delay(20);
            }
        })).ToArray();
        var steps = new List<string>();
        foreach (var n in new[] { 1, 2 })
        {
            // The instances go strictly one after the other: the second is not stopped until the
            // start of the first has been awaited.
            await servers.StopAsync(n);
            steps.Add($"{n} stopped at {clock.Elapsed.TotalSeconds:0.0} s");
            await servers.StartAsync(n);
            steps.Add($"{n} started at {clock.Elapsed.TotalSeconds:0.0} s");
        }
        await Task.Delay(500);
        await done.CancelAsync();
        await Task.WhenAll(load);

        output.WriteLine($"{answers.Count} requests; {string.Join(", ", steps)}");
        // Guards against an empty success, since the check of all answers would also pass if
        // hardly any request had been sent.
        Assert.True(answers.Count > 500, $"only {answers.Count} requests were sent");
        Assert.All(answers, a => Assert.True(a.Select == "getcharinfo", $"a request sent at {a.At:0.00} s was answered {a.Select ?? "not at all"}"));
    }
}
