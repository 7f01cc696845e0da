/*
 * Puts closed-loop load on a server: one async task per player, each awaiting its answer before
 * sending again, so at most `options.Players` requests are in flight. The tasks share one
 * `GameClient`, which tallies their latencies and errors, and one deadline, which each checks only
 * between passes. The caller reads the tallies from the returned client.
 */
using Gownery.Protocol;
using System.Diagnostics;
using Gownery.Server.Content;

namespace Gownery.LoadGen;

/// <summary>
/// Saturation: each simulated player logs in, loads its sets, then loops back to back: buys an
/// item, saves a costume, reloads its sets, and polls its chat channel every 10 s (sending a line now and then).
/// </summary>
public static class GameLoad
{
    public static async Task<GameClient> RunAsync(ServerTarget target, LoadOptions options)
    {
        var forSale = target.Tables.ItemsOfBuyType(BuyTypes.Jewels).Select(i => i.Index).ToArray();
        var free = target.Tables.ItemsOfBuyType(BuyTypes.Free).ToArray();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var client = new GameClient(http, target.Url, target.Key);
        var run = Guid.NewGuid().ToString("N")[..8];
        // Set before the logins, so they use up part of the requested time.
        var end = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();

        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async n =>
        {
            // Seeded by player number, so a player draws the same numbers in each run, though poll
            // timing shifts what they decide.
            var random = new Random(n);
            var p = await client.LoginAsync($"load-{run}-{n}", $"P{n}");
            // A player who can't log in drops out and the rest carry on, so the load is lighter
            // than asked.
            if (p is null)
                return;
            await client.SendAsync(p.Req("getcharinfo"), p.Id, p.Key);
            var nextPoll = Stopwatch.GetTimestamp();
            var channel = random.Next(5);
            while (Stopwatch.GetTimestamp() < end)
            {
                if (Stopwatch.GetTimestamp() >= nextPoll)
                {
                    // Steps from the due time, not from now, so late polls are caught up: one due
                    // at 10 s but reached at 25 s leaves 20 s as next, and the following pass
                    // polls again.
                    nextPoll += 10 * Stopwatch.Frequency;
                    await client.SendAsync(p.Req(Requests.GetNormalChat).Set(GetChatRequest.After, 0).Set(AddChatRequest.Channel, channel), p.Id, p.Key);
                    if (random.Next(4) == 0)
                        await client.SendAsync(p.Req(Requests.AddNormalChat).Set(AddChatRequest.Channel, channel)
                            .Set(AddChatRequest.Message, Chat.Line(channel, p.Nickname, "hello " + random.Next(1000))), p.Id, p.Key);
                }
                switch (random.Next(3))
                {
                    // With nothing for sale the guard sends this draw to `default`, as indexing an
                    // empty array would throw.
                    case 0 when forSale.Length > 0:
                        await client.SendAsync(p.Req(Requests.BuyItem).Set(BuyItemRequest.ItemIndex, forSale[random.Next(forSale.Length)]), p.Id, p.Key);
                        break;
                    case 1:
                        await client.SendAsync(p.Req(Requests.SaveCostume).Set(SaveCostumeRequest.Costume, Costume.Random(random, free)), p.Id, p.Key);
                        break;
                    default:
                        await client.SendAsync(p.Req("getcharinfo"), p.Id, p.Key);
                        break;
                }
            }
        }));
        // Measured rather than copied from the options, since last passes overrun the deadline.
        client.All.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // `http` is disposed on return, so the client can then only report, not send.
        return client;
    }
}
