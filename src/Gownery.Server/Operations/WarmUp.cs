using System.Diagnostics;
using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Logging;
using Gownery.Server.Storage;
using Gownery.Server.Store;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.Server.Operations;

/// <summary>
/// Runs the game's paths once before the server reports healthy, so its first players do not wait
/// for the compiler: whole sessions against a scratch SQLite database (nothing reaches the real
/// one), reads of the real database, and requests through the server's own HTTP stack that are
/// refused before any account is touched.
/// </summary>
public static class WarmUp
{
    private const int Sessions = 40;

    /// <param name="token">Sent with the requests to the server's own HTTP stack, so they are not counted as traffic.</param>
    public static async Task RunAsync(GameTables tables, ServerSettings settings, ReceiptVerifier receipts, IGameStore store, Uri? self,
        string token, ILogger log, CancellationToken ct)
    {
        var started = Stopwatch.GetTimestamp();
        var folder = Directory.CreateTempSubdirectory("gownery-warm-").FullName;
        try
        {
            await using (var scratch = ServerHost.CreateStore($"Data Source={Path.Combine(folder, "warm.db")}"))
            {
                await scratch.MigrateAsync(ct);
                var scratchSettings = settings with
                {
                    RequestLogPath = "off",
                    Rules = settings.Rules with { SignupsPerAddress = int.MaxValue, ChatMinIntervalSeconds = 0 },
                };
                var service = new GameService(scratch, tables, scratchSettings, receipts, new RequestLog("off", TimeProvider.System),
                    TimeProvider.System, NullLogger<GameService>.Instance);
                var forSale = tables.ItemsOfBuyType(BuyTypes.Jewels).Select(i => i.Index).DefaultIfEmpty(0).ToArray();
                for (var n = 0; n < Sessions && !ct.IsCancellationRequested; n++)
                    await SessionAsync(service, forSale[n % forSale.Length], settings.Key, n);
            }
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            await store.PingAsync(ct);
            await store.GetAccountAsync(0);
            await store.GetChatAsync(0, long.MaxValue, 1);
            if (self is not null)
                await HttpAsync(self, settings.Key, token, ct);
            log.LogInformation("Warmed up in {Ms:0} ms", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A player's usual requests, as the client sends them.</summary>
    private static async Task SessionAsync(GameService service, int item, string key, int n)
    {
        var login = await service.ProcessEnvelopeAsync(AES256.GetEncryptString(new RequestDictionary().Set("select", Requests.Login)
            .Set("GoogleID", $"warm-up-{n}").Set("GoogleUserNickName", $"Warm{n}").Set("UserNickName", $"Warm{n}"), null, -1, key), "127.0.0.1");
        if (!ResponseDecoder.TryDecode(login.Body, key, out var frame) || frame.Select != Requests.Login)
            return;
        var fields = PayloadRecords.Split(frame.Payload).Single();
        var id = fields[1];
        if (!int.TryParse(fields[3], System.Globalization.CultureInfo.InvariantCulture, out var loginKey))
            return;
        var line = $"[Ch.{1 + (n % 3)}] [Warm{n}] hello";
        var requests = new[]
        {
            new RequestDictionary().Set("select", Requests.GetCharInfo),
            new RequestDictionary().Set("select", Requests.BuyItem).Set("BuyItemIndex", item),
            new RequestDictionary().Set("select", Requests.SaveCostume).Set("CostumeIndex", string.Join(",", Enumerable.Repeat(-1, 20))),
            new RequestDictionary().Set("select", Requests.AddNormalChat).Set("Channel", 1 + (n % 3)).Set("Message", line),
            new RequestDictionary().Set("select", Requests.GetNormalChat).Set("Channel", 1 + (n % 3)).Set("LastMessageTime", 0),
            new RequestDictionary().Set("select", Requests.ContestRanking),
            new RequestDictionary().Set("select", Requests.GetContestCostume),
        };
        foreach (var request in requests)
            await service.ProcessEnvelopeAsync(AES256.GetEncryptString(request.Set("UserID", id), id, loginKey, key), "127.0.0.1");
    }

    /// <summary>Kestrel, routing and form reading: envelopes that decipher but name no select (answered 400, no account read).</summary>
    private static async Task HttpAsync(Uri self, string key, string token, CancellationToken ct)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        http.DefaultRequestHeaders.Add(Readiness.WarmUpHeader, token);
        var body = "data=" + Uri.EscapeDataString(AES256.AESEncrypt256("{\"select\":\"warm-up\"}", key));
        for (var i = 0; i < 20; i++)
        {
            try
            {
                using var content = new StringContent(body, System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
                using var response = await http.PostAsync(new Uri(self, "game"), content, ct);
                await response.Content.ReadAsStringAsync(ct);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                return;
            }
        }
    }
}
