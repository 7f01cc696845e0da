/*
 * Measures back-to-back item purchases against a server that exposes its store to this process.
 * One client logs the players in and a second one sends the purchases, so the returned figures
 * leave the logins out. Logins and jewel grants must finish before the clock starts.
 */
using Gownery.Protocol;
using System.Diagnostics;
using Gownery.Server.Content;

namespace Gownery.LoadGen;

/// <summary>
/// Saturating purchases: every player is granted jewels enough through the store (as the admin
/// command does), then buys the items for sale back to back, each item once, in its own order.
/// </summary>
public static class PurchaseLoad
{
    public static async Task<GameClient> RunAsync(ServerTarget target, LoadOptions options)
    {
        var store = target.Store ?? throw new ArgumentException("The purchase run seeds jewels, so it starts its own server (no --url).");
        var forSale = target.Tables.ItemsOfBuyType(BuyTypes.Jewels).Select(i => i.Index).ToArray();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var setup = new GameClient(http, target.Url, target.Key);
        var run = Guid.NewGuid().ToString("N")[..8];
        // Failed logins come back as null and OfType drops them, so the run goes on with fewer
        // players.
        var players = (await Task.WhenAll(Enumerable.Range(0, options.Players)
            .Select(n => setup.LoginAsync($"buy-{run}-{n}", $"B{n}")))).OfType<Player>().ToArray();
        foreach (var p in players)
            await store.GrantJewelsAsync(long.Parse(p.Id, System.Globalization.CultureInfo.InvariantCulture), 1_000_000_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        // With 40 items and 200 players the ceiling is 8000.
        Console.WriteLine($"{forSale.Length} items for sale, {players.Length} players: at most {forSale.Length * players.Length} purchases");

        var client = new GameClient(http, target.Url, target.Key);
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(options.Seconds * Stopwatch.Frequency);
        await Task.WhenAll(players.Select(async (p, n) =>
        {
            var order = forSale.ToArray();
            // Seeding with the player's position gives each player an order that repeats from run
            // to run.
            new Random(n).Shuffle(order);
            foreach (var item in order)
            {
                if (Stopwatch.GetTimestamp() >= end)
                    break;
                await client.SendAsync(p.Req(Requests.BuyItem).Set(BuyItemRequest.ItemIndex, item), p.Id, p.Key);
            }
        }));
        // Measured rather than taken from the options: requests under way at the end still finish,
        // and players who run out of items stop early.
        client.All.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return client;
    }
}
