/*
 * Exercises the server's code in stages under RunAsync: up to 40 sessions through a GameService on
 * a temporary SQLite store, then reads of the real store, then posts through HttpAsync when the
 * server's own address is given. SessionAsync logs in first, because the requests after it are
 * enciphered with the id and login key from that answer. A refused login or a failed post ends
 * only its own session or stage, while an exception from either store reaches the caller. The
 * temporary folder is removed in both cases.
 */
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
    /// <summary>
    /// An upper bound, since cancellation stops the loop between sessions. The session number also
    /// picks the item to buy: with 3 items for sale, session 4 takes index 4 % 3 = 1, the second.
    /// </summary>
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
                // Falls back to item 0 when the tables sell nothing for jewels, so the modulo
                // below never divides by zero.
                var forSale = tables.ItemsOfBuyType(BuyTypes.Jewels).Select(i => i.Index).DefaultIfEmpty(0).ToArray();
                for (var n = 0; n < Sessions && !ct.IsCancellationRequested; n++)
                    await SessionAsync(service, forSale[n % forSale.Length], settings.Key, n);
            }
            // Pooled SQLite connections keep the database file open after the store is disposed,
            // which on Windows blocks deleting it. The call acts on the whole process, so it comes
            // after the scratch store is finished.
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
            // A file still held leaves the folder behind; throwing from here would replace an
            // exception already on its way out.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A player's usual requests, as the client sends them.</summary>
    private static async Task SessionAsync(GameService service, int item, string key, int n)
    {
        // No account exists yet, so the envelope carries a null id and -1 as login key.
        var login = await service.ProcessEnvelopeAsync(AES256.GetEncryptString(RequestDictionary.For(Requests.Login)
            .Set(LoginRequest.GoogleId, $"warm-up-{n}").Set(LoginRequest.GoogleNickName, $"Warm{n}").Set(LoginRequest.NickName, $"Warm{n}"), null, -1, key), "127.0.0.1");
        // A refusal comes back under another select, which ends this session quietly.
        if (!ResponseDecoder.TryDecode(login.Body, key, out var frame) || frame.Select != Requests.Login)
            return;
        if (!AnswerRecords.TryRead<LoginAnswer>(PayloadRecords.Split(frame.Payload).Single(), out var answer, out _))
            return;
        var (id, loginKey) = (answer!.UserId, answer.LoginKey);
        var line = $"[Ch.{1 + (n % 3)}] [Warm{n}] hello";
        var requests = new[]
        {
            RequestDictionary.For(Requests.GetCharInfo),
            RequestDictionary.For(Requests.BuyItem).Set(BuyItemRequest.ItemIndex, item),
            RequestDictionary.For(Requests.SaveCostume).Set(SaveCostumeRequest.Costume, CommaList.Join(Enumerable.Repeat(-1, 20))),
            RequestDictionary.For(Requests.AddNormalChat).Set(AddChatRequest.Channel, 1 + (n % 3)).Set(AddChatRequest.Message, line),
            RequestDictionary.For(Requests.GetNormalChat).Set(GetChatRequest.Channel, 1 + (n % 3)).Set(GetChatRequest.After, 0),
            RequestDictionary.For(Requests.ContestRanking),
            RequestDictionary.For(Requests.GetContestCostume),
        };
        // The answers are ignored: a refused purchase still ran its path, and the next request
        // goes out regardless.
        foreach (var request in requests)
            await service.ProcessEnvelopeAsync(AES256.GetEncryptString(request.Set(EnvelopeKeys.UserId, id), id, loginKey, key), "127.0.0.1");
    }

    /// <summary>Kestrel, routing and form reading: envelopes that decipher but name no select (answered 400, no account read).</summary>
    private static async Task HttpAsync(Uri self, string key, string token, CancellationToken ct)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        // Must be this process's Readiness.WarmUpToken, or IsWarmUp does not recognise the
        // requests.
        http.DefaultRequestHeaders.Add(Readiness.WarmUpHeader, token);
        // Escaped because a raw '+' in a form body is read as a space.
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
                // An HttpClient timeout also arrives as TaskCanceledException. Stopping at the
                // first failure keeps an unresponsive server from costing 20 times 5 seconds.
                return;
            }
        }
    }
}
