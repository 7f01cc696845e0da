using Gownery.Protocol;
using System.Diagnostics;
using Gownery.Server.Content;

namespace Gownery.LoadGen;

/// <summary>
/// Players that behave like people: they arrive spread over the first seconds, log in, load their
/// character, then act once per think time (mostly looking at their character, now and then a buy,
/// a save or a chat line) and poll their chat channel every 10 s, until the run's end.
/// </summary>
public static class PacedLoad
{
    public const double PollSeconds = 10;

    public static async Task<GameClient> RunAsync(ServerTarget target, LoadOptions options)
    {
        var forSale = target.Tables.ItemsOfBuyType(BuyTypes.Jewels).Select(i => i.Index).ToArray();
        var free = target.Tables.ItemsOfBuyType(BuyTypes.Free).ToArray();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var client = new GameClient(http, target.Url, target.Key) { DistinctAddresses = options.DistinctAddresses };
        var run = Guid.NewGuid().ToString("N")[..8];
        await client.WarmUpAsync();
        // The logins of players arriving in the run's first second, apart: a cold server shows there.
        var firstSecond = client.BySelect.GetOrAdd("login (first second)", _ => new Stats());
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(options.Seconds * Stopwatch.Frequency);
        var arrival = Math.Min(10.0, options.Seconds / 4.0);

        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async n =>
        {
            var random = new Random(n);
            await Until(started + Seconds(random.NextDouble() * arrival), end);
            if (Stopwatch.GetTimestamp() >= end)
                return;
            var arrived = Stopwatch.GetTimestamp();
            var player = await client.LoginAsync($"paced-{run}-{n}", $"P{n}");
            if (Stopwatch.GetElapsedTime(started, arrived) < TimeSpan.FromSeconds(1))
                firstSecond.Add(Clock.Ms(arrived));
            if (player is null)
                return;
            await client.SendAsync(player.Req("getcharinfo"), player.Id, player.Key);
            var channel = random.Next(5);
            var now = Stopwatch.GetTimestamp();
            var nextPoll = now + Seconds(random.NextDouble() * PollSeconds);
            var nextAction = now + Seconds(Think(random, options.ThinkSeconds));
            while (true)
            {
                var next = Math.Min(nextPoll, nextAction);
                if (next >= end)
                    break;
                await Until(next, end);
                if (next == nextPoll)
                {
                    nextPoll += Seconds(PollSeconds);
                    await client.SendAsync(player.Req(Requests.GetNormalChat).Set(GetChatRequest.After, 0).Set(AddChatRequest.Channel, channel), player.Id, player.Key);
                    continue;
                }
                await Act(client, player, random, channel, forSale, free);
                nextAction = Stopwatch.GetTimestamp() + Seconds(Think(random, options.ThinkSeconds));
            }
        }));
        client.All.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return client;
    }

    private static Task Act(GameClient client, Player p, Random random, int channel, int[] forSale, ItemRow[] free)
    {
        var roll = random.Next(100);
        if (roll < 10 && forSale.Length > 0)
            return client.SendAsync(p.Req(Requests.BuyItem).Set(BuyItemRequest.ItemIndex, forSale[random.Next(forSale.Length)]), p.Id, p.Key);
        if (roll < 20)
            return client.SendAsync(p.Req(Requests.SaveCostume).Set(SaveCostumeRequest.Costume, Costume.Random(random, free)), p.Id, p.Key);
        if (roll < 25)
            return client.SendAsync(p.Req(Requests.AddNormalChat).Set(AddChatRequest.Channel, channel).Set(AddChatRequest.Message, Chat.Line(channel, p.Nickname, "hello " + random.Next(1000))), p.Id, p.Key);
        return client.SendAsync(p.Req("getcharinfo"), p.Id, p.Key);
    }

    /// <summary>Uniform between half and one and a half times the mean.</summary>
    private static double Think(Random random, double mean) => mean * (0.5 + random.NextDouble());

    private static long Seconds(double s) => (long)(s * Stopwatch.Frequency);

    private static async Task Until(long timestamp, long end)
    {
        var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), Math.Min(timestamp, end));
        if (wait > TimeSpan.Zero)
            await Task.Delay(wait);
    }
}

/// <summary>Request values the simulated players share.</summary>
public static class Costume
{
    /// <summary>Twenty slots, -1 or a free item of that slot's category.</summary>
    public static string Random(Random random, ItemRow[] free)
    {
        var slots = Enumerable.Repeat(-1, 20).ToArray();
        foreach (var item in free.Where(_ => random.Next(3) == 0))
            if (item.Category is >= 0 and < 20)
                slots[item.Category] = item.Index;
        return string.Join(",", slots);
    }
}

public static class Chat
{
    /// <summary>A line with the sender prefix the server checks.</summary>
    public static string Line(int channel, string nickname, string text) =>
        (channel == 0 ? $"[{nickname}] " : $"[Ch.{channel}] [{nickname}] ") + text;
}
