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

    /// <summary>The polls' results, and the shape of one poll for the fair baseline.</summary>
    public static async Task<(GameClient Client, BaselineShape Shape)> RunWithShapeAsync(ServerTarget target, LoadOptions options)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var client = new GameClient(http, target.Url, target.Key);
        var run = Guid.NewGuid().ToString("N")[..8];
        await FillAsync(client);
        // Lines are served once their second is over.
        await Task.Delay(TimeSpan.FromMilliseconds(1100 - DateTime.UtcNow.Millisecond));
        var players = (await Task.WhenAll(Enumerable.Range(0, options.Players)
            .Select(n => client.LoginAsync($"chat-{run}-{n}", $"C{n}")))).OfType<Player>().ToArray();
        // Each player's poll is the same envelope every time, and so is the answer while the channel
        // is still: the first answer is deciphered and checked, later ones are compared with it.
        var polls = await Task.WhenAll(players.Select(async p =>
        {
            var data = AES256.GetEncryptString(p.Req(Requests.GetNormalChat).Set(GetChatRequest.After, 0).Set(AddChatRequest.Channel, Channel), p.Id, p.Key, target.Key);
            using var http1 = new HttpClient();
            using var response = await http1.PostAsync(target.Url, new FormUrlEncodedContent([new(EnvelopeKeys.FormField, data)]));
            var body = await response.Content.ReadAsStringAsync();
            if (!ResponseDecoder.TryDecode(body, target.Key, out var frame) || PayloadRecords.Split(frame.Payload).Count != Lines)
                throw new InvalidOperationException($"A poll did not answer {Lines} lines.");
            return (Form: System.Text.Encoding.ASCII.GetBytes("data=" + Uri.EscapeDataString(data)), Answer: body, Frame: frame.ToString());
        }));

        var result = new GameClient(http, target.Url, target.Key);
        var started = Stopwatch.GetTimestamp();
        var end = started + (long)(options.Seconds * Stopwatch.Frequency);
        await Task.WhenAll(polls.Select(async poll =>
        {
            while (Stopwatch.GetTimestamp() < end)
                await result.SendSameAsync(poll.Form, poll.Answer);
        }));
        result.All.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return (result, new BaselineShape(polls[0].Form, polls[0].Frame, target.Key));
    }

    public static async Task<GameClient> RunAsync(ServerTarget target, LoadOptions options) => (await RunWithShapeAsync(target, options)).Client;

    /// <summary>Fifty players each post one line to the channel.</summary>
    public static async Task FillAsync(GameClient client)
    {
        var run = Guid.NewGuid().ToString("N")[..8];
        var writers = (await Task.WhenAll(Enumerable.Range(0, Lines)
            .Select(n => client.LoginAsync($"chat-writer-{run}-{n}", $"W{n}")))).OfType<Player>().ToArray();
        await Task.WhenAll(writers.Select((p, n) => client.SendAsync(p.Req(Requests.AddNormalChat).Set(AddChatRequest.Channel, Channel)
            .Set(AddChatRequest.Message, Chat.Line(Channel, p.Nickname, $"line {n} of the channel, as long as a usual chat line")), p.Id, p.Key)));
    }
}
