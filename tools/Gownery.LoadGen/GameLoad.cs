using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server;
using Gownery.Server.Content;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.LoadGen;

/// <summary>
/// Each simulated player logs in, loads its sets, then loops: buys an item, saves a costume,
/// reloads its sets, and polls its chat channel every 10 s (sending a line now and then).
/// </summary>
public static class GameLoad
{
    private const string Key = "load-generator-key-of-32-bytes!!";

    public sealed record Result(Stats All, IReadOnlyDictionary<string, Stats> BySelect);

    public static async Task<Result> RunAsync(LoadOptions options)
    {
        var folder = Directory.CreateTempSubdirectory("gownery-load-").FullName;
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            Key = Key,
            DataFolder = folder,
            ConnectionString = options.Db,
            ContentFolder = options.Content,
        });
        var content = ContentLocator.Find(options.Content);
        var tables = content is null ? new GameTables([], [], []) : GameTables.Load(content, NullLogger.Instance);
        var forSale = tables.ItemsOfBuyType(GameTables.BuyJewels).Select(i => i.Index).ToArray();
        var free = tables.ItemsOfBuyType(GameTables.BuyFree).ToArray();
        using var http = new HttpClient();
        var bySelect = new ConcurrentDictionary<string, Stats>();
        var all = new Stats();
        var run = Guid.NewGuid().ToString("N")[..8];
        var end = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();

        async Task<ResponseFrame> Send(RequestDictionary dic, string? id, int key)
        {
            var select = dic["select"]!;
            var t = Stopwatch.GetTimestamp();
            using var response = await http.PostAsync(server.GameUrl, new FormUrlEncodedContent([new("data", AES256.GetEncryptString(dic, id, key, Key))]));
            var body = await response.Content.ReadAsStringAsync();
            var ms = Clock.Ms(t);
            all.Add(ms);
            bySelect.GetOrAdd(select, _ => new Stats()).Add(ms);
            if (!ResponseDecoder.TryDecode(body, Key, out var frame) || frame.Select != select || frame.Code != "1")
            {
                all.AddRefused();
                bySelect[select].AddRefused();
            }
            return frame;
        }

        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async n =>
        {
            var random = new Random(n);
            var login = await Send(new RequestDictionary().Set("select", "login").Set("GoogleID", $"load-{run}-{n}")
                .Set("GoogleUserNickName", $"P{n}").Set("UserNickName", $"P{n}"), null, -1);
            var fields = PayloadRecords.Split(login.Payload).FirstOrDefault();
            if (fields is null || fields.Length < 14)
                return;
            var (id, key, nick) = (fields[1], int.Parse(fields[3], CultureInfo.InvariantCulture), fields[0]);
            RequestDictionary Req(string select) => new RequestDictionary().Set("select", select).Set("UserID", id);
            await Send(Req("getcharinfo"), id, key);
            var nextPoll = Stopwatch.GetTimestamp();
            var channel = random.Next(5);
            while (Stopwatch.GetTimestamp() < end)
            {
                if (Stopwatch.GetTimestamp() >= nextPoll)
                {
                    nextPoll += 10 * Stopwatch.Frequency;
                    await Send(Req("getnormalchat").Set("LastMessageTime", "0").Set("Channel", channel), id, key);
                    if (random.Next(4) == 0)
                        await Send(Req("addnormalchat").Set("Channel", channel)
                            .Set("Message", (channel == 0 ? $"[{nick}] " : $"[Ch.{channel}] [{nick}] ") + "hello " + random.Next(1000)), id, key);
                }
                switch (random.Next(3))
                {
                    case 0 when forSale.Length > 0:
                        await Send(Req("buyitem").Set("BuyItemIndex", forSale[random.Next(forSale.Length)]), id, key);
                        break;
                    case 1:
                        var slots = Enumerable.Repeat(-1, 20).ToArray();
                        foreach (var item in free.Where(_ => random.Next(3) == 0))
                            if (item.Category is >= 0 and < 20)
                                slots[item.Category] = item.Index;
                        await Send(Req("savecostume").Set("CostumeIndex", string.Join(",", slots)), id, key);
                        break;
                    default:
                        await Send(Req("getcharinfo"), id, key);
                        break;
                }
            }
        }));
        all.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        foreach (var s in bySelect.Values)
            s.Seconds = all.Seconds;
        await server.StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return new Result(all, bySelect);
    }
}
