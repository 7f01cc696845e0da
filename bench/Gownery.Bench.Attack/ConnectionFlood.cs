using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gownery.Protocol;
using Gownery.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Gownery.Bench.Attack;

/// <summary>
/// Idle keep-alive connections, each after one GET /health, far past the server's connection limit
/// (no login needed) from many addresses; then a player's requests while the flood keeps most of
/// the limit busy; then one address alone trying to take the whole limit.
/// </summary>
public static class ConnectionFlood
{
    private const int Limit = 4000, Flood = 12000, Parallel = 400, Sources = 100;
    // The limit a server under `ulimit -n 1024` gets by default.
    private const int SmallLimit = 768;

    public static async Task RunAsync()
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"open-file limit of this process: {OpenFileLimit()}; server limit GOWNERY_MAX_CONNECTIONS={Limit}"));
        Console.WriteLine("| What | Result |");
        Console.WriteLine("|---|---|");
        await FloodPastTheLimit();
        await PlayerBesideTheFlood();
        await OneAddressFlood(share: SmallLimit, "the share as large as the limit (as before)");
        await OneAddressFlood(share: null, "the default share");
    }

    // Every 127.x.y.z address is this machine: the flood comes from many hosts.
    private static string FloodSource(int i) => string.Create(CultureInfo.InvariantCulture, $"127.1.{i % Sources / 250}.{i % Sources % 250 + 1}");

    private static async Task OneAddressFlood(int? share, string what)
    {
        var (app, url, folder) = await StartAsync(SmallLimit, share);
        var held = new List<Socket>();
        try
        {
            var answered = 0;
            for (var done = 0; done < SmallLimit; done += Parallel)
            {
                var batch = await Task.WhenAll(Enumerable.Range(0, Math.Min(Parallel, SmallLimit - done)).Select(_ => HoldAsync(url, "127.0.0.9")));
                held.AddRange(batch.Select(b => b.Socket));
                answered += batch.Count(b => b.Answered);
            }
            var watch = Stopwatch.StartNew();
            var (player, served) = await HoldAsync(url, "127.0.0.10", TimeSpan.FromSeconds(10));
            held.Add(player);
            Row(string.Create(CultureInfo.InvariantCulture, $"{SmallLimit} idle connections from one address, limit {SmallLimit}, {what}"),
                string.Create(CultureInfo.InvariantCulture, $"{answered} held; a player from another address {(served ? "answered" : "not answered (no place left)")} after {watch.Elapsed.TotalMilliseconds:F1} ms"));
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
            await StopAsync(app, folder);
        }
    }

    private static async Task FloodPastTheLimit()
    {
        var (app, url, folder) = await StartAsync();
        var held = new List<Socket>();
        try
        {
            var watch = Stopwatch.StartNew();
            var answered = 0;
            for (var done = 0; done < Flood; done += Parallel)
            {
                var batch = await Task.WhenAll(Enumerable.Range(done, Parallel).Select(i => HoldAsync(url, FloodSource(i))));
                held.AddRange(batch.Select(b => b.Socket));
                answered += batch.Count(b => b.Answered);
            }
            var opened = watch.Elapsed.TotalSeconds;
            Row($"{Flood:N0} idle connections from {Sources} addresses opened ({Parallel} at a time)", $"{opened:F1} s; {answered:N0} answered and held, {Flood - answered:N0} closed at once");
            Row("server process while flooded", $"alive, {Rss():N0} MiB resident (bench and server share the process)");
            Row("`GET /health` from a new connection while flooded", await HealthAsync(url, TimeSpan.FromSeconds(2)) ? "answered" : "refused (limit reached)");
            foreach (var s in held)
                s.Dispose();
            held.Clear();
            watch.Restart();
            while (!await HealthAsync(url, TimeSpan.FromSeconds(1)) && watch.Elapsed.TotalSeconds < 30)
                await Task.Delay(10);
            Row("`GET /health` answered again after the flood closed", $"{watch.Elapsed.TotalMilliseconds:F0} ms later");
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
            await StopAsync(app, folder);
        }
    }

    private static async Task PlayerBesideTheFlood()
    {
        var (app, url, folder) = await StartAsync();
        var held = new List<Socket>();
        try
        {
            var flood = Limit - 100;
            for (var done = 0; done < flood; done += Parallel)
                held.AddRange((await Task.WhenAll(Enumerable.Range(done, Math.Min(Parallel, flood - done)).Select(i => HoldAsync(url, FloodSource(i))))).Select(b => b.Socket));
            using var http = new HttpClient();
            async Task<ResponseFrame> Send(RequestDictionary dic, string? id, int key)
            {
                using var response = await http.PostAsync(new Uri(url, "game"),
                    new FormUrlEncodedContent([new("data", AES256.GetEncryptString(dic, id, key, BenchGame.Key))]));
                response.EnsureSuccessStatusCode();
                return ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), BenchGame.Key, out var frame) ? frame : throw new InvalidOperationException("bad answer");
            }
            var login = PayloadRecords.Split((await Send(new RequestDictionary().Set("select", "login").Set("GoogleID", "g").Set("UserNickName", "Mia"), null, -1)).Payload).Single();
            var times = new List<double>();
            var ok = 0;
            for (var i = 0; i < 200; i++)
            {
                var watch = Stopwatch.StartNew();
                if ((await Send(new RequestDictionary().Set("select", "getcharinfo").Set("UserID", login[1]), login[1], int.Parse(login[3], CultureInfo.InvariantCulture))).Select == "getcharinfo")
                    ok++;
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Row($"a player's 200 requests with {flood:N0} idle connections held", $"{ok} served; median {times[100]:F2} ms, slowest {times[^1]:F1} ms");
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
            await StopAsync(app, folder);
        }
    }

    private static void Row(string what, string result) => Console.WriteLine($"| {what} | {result} |");

    private static async Task<(WebApplication App, Uri Url, string Folder)> StartAsync(int limit = Limit, int? share = null)
    {
        var folder = Directory.CreateTempSubdirectory("gownery-flood-").FullName;
        var settings = new ServerSettings
        {
            Key = BenchGame.Key,
            ConnectionString = $"Data Source={Path.Combine(folder, "server.db")}",
            RequestLogPath = "off",
            MaxConnections = limit,
            ConnectionsPerAddress = share,
        };
        var app = await ServerHost.BuildAsync(settings, [], tables: BenchGame.ShippedTables(), configure: b =>
        {
            b.WebHost.UseUrls("http://127.0.0.1:0");
            b.Logging.ClearProviders();
        });
        await app.StartAsync();
        return (app, new Uri(app.Urls.First()), folder);
    }

    private static async Task StopAsync(WebApplication app, string folder)
    {
        // The server is stopped and disposed of before the SQLite pools are cleared, so that no
        // open connection holds the database file when the folder is deleted. A failed deletion is
        // ignored.
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private static async Task<(Socket Socket, bool Answered)> HoldAsync(Uri url, string from = "127.0.0.1", TimeSpan? within = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await socket.ConnectAsync(IPAddress.Loopback, url.Port);
            await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            using var cts = new CancellationTokenSource(within ?? TimeSpan.FromSeconds(5));
            var buffer = new byte[512];
            var n = await socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token);
            return (socket, n > 0 && Encoding.ASCII.GetString(buffer, 0, n).StartsWith("HTTP/1.1 200", StringComparison.Ordinal));
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            return (socket, false);
        }
    }

    private static async Task<bool> HealthAsync(Uri url, TimeSpan within)
    {
        // A new client for each probe forces a new connection, so the probe has to win a slot of
        // its own instead of reusing an open one.
        using var http = new HttpClient { Timeout = within };
        try
        {
            using var response = await http.GetAsync(new Uri(url, "health"));
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private static long Rss() => Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);

    /// <summary>
    /// The line in /proc/self/limits reads like "Max open files 1024 524288 files". Splitting on
    /// spaces and skipping the three words of the name leaves the soft and hard limits, here "1024
    /// 524288".
    /// </summary>
    private static string OpenFileLimit() =>
        File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal)) is { } line
            ? string.Join(' ', line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(3).Take(2))
            : "unknown";
}
