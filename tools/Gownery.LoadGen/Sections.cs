/*
 * Breaks the cost of one chat poll into layers: the whole HTTP request, the endpoint without a
 * socket, the envelope handling, then single operations. RunAsync first prepares one player, one
 * enciphered request and the data the operations need, and Time then repeats each step and prints
 * its averages. The steps run strictly one after another, and the enciphering step depends on the
 * text left by the payload step.
 */
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Endpoint;
using Gownery.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Gownery.LoadGen;

/// <summary>
/// Where a chat poll's time goes: each step of the server's path timed on its own, one thread,
/// after the channel holds its 50 lines. Compare with one HTTP round trip to see Kestrel's share.
/// </summary>
public static class Sections
{
    public static async Task RunAsync(ServerTarget target, LoadOptions options)
    {
        var services = target.Services ?? throw new ArgumentException("Sections time the in-process server (no --url).");
        var game = services.GetRequiredService<GameService>();
        var store = services.GetRequiredService<IGameStore>();
        using var http = new HttpClient();
        var client = new GameClient(http, target.Url, target.Key);
        // The channel must be filled first, because both the timed polls and the lines read below
        // come from it.
        await ChatLoad.FillAsync(client);
        var player = (await client.LoginAsync("sections-" + Guid.NewGuid().ToString("N")[..8], "S"))!;
        var id = long.Parse(player.Id, CultureInfo.InvariantCulture);
        var data = AES256.GetEncryptString(player.Req(Requests.GetNormalChat).Set(GetChatRequest.After, 0).Set(AddChatRequest.Channel, ChatLoad.Channel), player.Id, player.Key, target.Key);
        // Deciphered once here, so the parsing step can be timed without the cost of deciphering.
        var json = AES256.Decrypt256(data, target.Key);
        var account = (await store.GetAccountAsync(id))!;
        var lines = await store.GetChatAsync(ChatLoad.Channel, 0, ChatLoad.Lines);
        // Written by the payload step and read by the enciphering step; if their order changed, an
        // empty text would be enciphered.
        var frame = "";
        // At least 2000 passes: 200 players give 2000, 500 give 5000.
        var n = Math.Max(2000, options.Players * 10);

        await Time("HTTP round trip, whole poll", n, async () => await client.SendAsync("getnormalchat", data));
        // Escaping keeps characters such as a plus sign intact through form decoding.
        var form = System.Text.Encoding.ASCII.GetBytes("data=" + Uri.EscapeDataString(data));
        await Time("endpoint, no socket", n, () =>
        {
            // Each pass needs a new context, since the body stream is used up by reading; building
            // it counts towards this figure.
            var http = new Microsoft.AspNetCore.Http.DefaultHttpContext();
            http.Request.Method = "POST";
            http.Request.ContentType = "application/x-www-form-urlencoded";
            http.Request.ContentLength = form.Length;
            http.Request.Body = new MemoryStream(form, writable: false);
            return GameEndpoint.HandleAsync(http, game, 32 * 1024);
        });
        await Time("envelope in, answer out", n, async () => await game.ProcessEnvelopeAsync(data));
        await Time("  decipher", n, () => { AES256.TryDecrypt256(data, target.Key, out _); return Task.CompletedTask; });
        await Time("  parse JSON", n, () => { RequestDictionary.TryParse(json, out _); return Task.CompletedTask; });
        await Time("  read account", n, () => store.GetAccountAsync(id));
        await Time("  check login key", n, () => { SecretDigest.LoginKeyMatches(account, player.Key); return Task.CompletedTask; });
        await Time("  read 50 lines", n, () => store.GetChatAsync(ChatLoad.Channel, 0, ChatLoad.Lines));
        await Time("  build payload", n, () =>
        {
            var payload = new PayloadBuilder();
            foreach (var m in lines)
                payload.Record(m.AccountId, m.CreatedAt, m.Message);
            frame = ResponseFrame.Write("getnormalchat", "1", payload.ToString());
            return Task.CompletedTask;
        });
        await Time("  encipher answer", n, () => { AES256.AESEncrypt256(frame, target.Key); return Task.CompletedTask; });
    }

    private static async Task Time(string name, int n, Func<Task> step)
    {
        // A tenth of the passes, 200 for 2000, runs untimed first, so that first-use costs such as
        // JIT compilation weigh less on the average.
        for (var i = 0; i < n / 10; i++)
            await step();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        for (var i = 0; i < n; i++)
            await step();
        // Average per pass: 50 ms over 2000 passes prints as 25 µs. The byte average below is a
        // whole-number division and drops the fraction.
        var us = Stopwatch.GetElapsedTime(t).TotalMicroseconds / n;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / n;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-30} {us,8:0.0} µs  {bytes,7} B allocated on this thread"));
    }
}
