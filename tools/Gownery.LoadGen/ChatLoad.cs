using System.Diagnostics;
using Gownery.Protocol;

namespace Gownery.LoadGen;

/// <summary>
/// Saturating chat polls: a channel is filled with its 50 most recent lines by 50 players,
/// then every player polls it back to back, each poll answering all 50 lines.
/// </summary>
public static class ChatLoad
{
    public const int Channel = 7, Lines = 50;

    public static async Task<GameClient> RunAsync(ServerTarget target, LoadOptions options)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var client = new GameClient(http, target.Url, target.Key);
        var run = Guid.NewGuid().ToString("N")[..8];
        await FillAsync(client);
        var players = (await Task.WhenAll(Enumerable.Range(0, options.Players)
            .Select(n => client.LoginAsync($"chat-{run}-{n}", $"C{n}")))).OfType<Player>().ToArray();

        var polls = new GameClient(http, target.Url, target.Key);
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(options.Seconds * Stopwatch.Frequency);
        var short50 = 0;
        await Task.WhenAll(players.Select(async p =>
        {
            var poll = AES256.GetEncryptString(p.Req("getnormalchat").Set("LastMessageTime", "0").Set("Channel", Channel), p.Id, p.Key, target.Key);
            while (Stopwatch.GetTimestamp() < end)
            {
                var frame = await polls.SendAsync("getnormalchat", poll);
                if (frame.Payload is { } payload && payload.Count(ch => ch == '&') != Lines)
                    Interlocked.Increment(ref short50);
            }
        }));
        polls.All.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (short50 > 0)
            Console.WriteLine($"{short50} polls did not answer {Lines} lines");
        return polls;
    }

    /// <summary>Fifty players each post one line to the channel.</summary>
    public static async Task FillAsync(GameClient client)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        var writers = (await Task.WhenAll(Enumerable.Range(0, Lines)
            .Select(n => client.LoginAsync($"chat-writer-{run}-{n}", $"W{n}")))).OfType<Player>().ToArray();
        await Task.WhenAll(writers.Select((p, n) => client.SendAsync(p.Req("addnormalchat").Set("Channel", Channel)
            .Set("Message", Chat.Line(Channel, p.Nickname, $"line {n} of the channel, as long as a usual chat line")), p.Id, p.Key)));
    }
}
