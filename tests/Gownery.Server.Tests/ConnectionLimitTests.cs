/*
 * Opens raw sockets against a server on a real port to test its limits: connections in total,
 * connections per address, and the time-outs for idle and slow clients. StartAsync builds a server
 * with its own database folder, and StopAsync takes both down. HoldAsync opens a connection that
 * goes on counting against the limits until its socket is disposed, so the tests collect their
 * sockets in a list and dispose them before stopping the server. Raw sockets are used because the
 * tests must choose the sender's address and leave requests unfinished.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Gownery.Protocol;
using Gownery.Server.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Tests;

/// <summary>Connection floods against the real Kestrel: bounded, refused at once, never fatal.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// The caller must pass the app and folder to StopAsync. With perAddress left null the server
    /// works out the share from maxConnections, and with no trustedProxies the list is empty.
    /// </summary>
    private static async Task<(WebApplication App, Uri Url, string Folder)> StartAsync(long maxConnections, double keepAlive = 30, double headerTimeout = 10,
        int? perAddress = null, IPAddress[]? trustedProxies = null)
    {
        var folder = Directory.CreateTempSubdirectory("gownery-conn-").FullName;
        var settings = new ServerSettings
        {
            Key = TestGame.Key,
            ConnectionString = $"Data Source={Path.Combine(folder, "server.db")}",
            RequestLogPath = "off",
            MaxConnections = maxConnections,
            KeepAliveSeconds = keepAlive,
            HeaderTimeoutSeconds = headerTimeout,
            ConnectionsPerAddress = perAddress,
            TrustedProxies = trustedProxies ?? [],
        };
        var app = await ServerHost.BuildAsync(settings, [], tables: TestTables.Create(), configure: b =>
        {
            // Port 0 lets the system pick a free port, so the real address is known only from
            // app.Urls once the server has started.
            b.WebHost.UseUrls("http://127.0.0.1:0");
            b.Logging.SetMinimumLevel(LogLevel.Warning);
        });
        await app.StartAsync();
        return (app, new Uri(app.Urls.First()), folder);
    }

    private static async Task StopAsync(WebApplication app, string folder)
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Deleting is best effort: a file still held open must not fail a test whose checks have
        // passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Connects, asks for /health on a keep-alive connection and tells whether it was answered; the socket stays open.</summary>
    private static async Task<(Socket Socket, bool Answered)> HoldAsync(Uri url, string from = "127.0.0.1")
    {
        // The socket is returned in the failing case too, so the caller owns it and must dispose
        // it either way.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            // Every 127.x.y.z address is this machine: a connection from "another host".
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            await socket.ConnectAsync(IPAddress.Loopback, url.Port);
            await socket.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            return (socket, await ReadsAnswerAsync(socket, TimeSpan.FromSeconds(5)));
        }
        catch (SocketException)
        {
            // A refusal can show up as an error while connecting or sending. It counts as not
            // answered, like a connection closed without a reply.
            return (socket, false);
        }
    }

    private static async Task<bool> ReadsAnswerAsync(Socket socket, TimeSpan within)
    {
        using var cts = new CancellationTokenSource(within);
        var buffer = new byte[1024];
        try
        {
            // Receiving 0 bytes means the server closed the connection. Otherwise the first bytes
            // must begin with a 200 status line, so a 503 counts as not answered.
            var n = await socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token);
            return n > 0 && Encoding.ASCII.GetString(buffer, 0, n).StartsWith("HTTP/1.1 200", StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>True when the server closes the connection within the time (after a last answer such as 408, if any).</summary>
    private static async Task<bool> ClosedByServerAsync(Socket socket, TimeSpan within)
    {
        using var cts = new CancellationTokenSource(within);
        try
        {
            var buffer = new byte[256];
            // Reads past whatever the server still sends until 0 bytes mark its orderly close.
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, cts.Token) > 0)
            {
            }
            return true;
        }
        catch (SocketException)
        {
            // A reset is also a close by the server. Only running out of time, caught below, means
            // that the connection is still open.
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    [Fact]
    public async Task Far_more_connections_than_the_limit_are_refused_at_once_and_health_answers_again_when_they_go()
    {
        var (app, url, folder) = await StartAsync(maxConnections: 50);
        var held = new List<Socket>();
        try
        {
            var results = new List<bool>();
            // Eight batches of 50 make 400 connections, and the earlier ones stay open while the
            // later ones try.
            for (var batch = 0; batch < 8; batch++)
            {
                var opened = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => HoldAsync(url)));
                held.AddRange(opened.Select(o => o.Socket));
                results.AddRange(opened.Select(o => o.Answered));
            }
            // With at most 50 of the 400 served, at least 350 must be refused. The number served
            // is a range because all of them come from one address, whose own share can stop them
            // before the total limit does.
            Assert.InRange(results.Count(a => a), 1, 50);
            Assert.True(results.Count(a => !a) >= 350, "the connections past the limit are not served");

            foreach (var s in held)
                s.Dispose();
            held.Clear();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            // The server notices closed sockets with some delay, so health is asked again for up
            // to ten seconds. A refused connection throws and is retried after 100 ms.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            HttpStatusCode? status = null;
            while (status != HttpStatusCode.OK && DateTime.UtcNow < deadline)
            {
                try
                {
                    using var health = await http.GetAsync(new Uri(url, "health"));
                    status = health.StatusCode;
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(100);
                }
            }
            Assert.Equal(HttpStatusCode.OK, status);
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
            await StopAsync(app, folder);
        }
    }

    [Fact]
    public async Task A_player_is_served_throughout_while_idle_connections_hold_most_of_the_limit()
    {
        var (app, url, folder) = await StartAsync(maxConnections: 100);
        var held = new List<Socket>();
        try
        {
            var opened = await Task.WhenAll(Enumerable.Range(0, 80).Select(i => HoldAsync(url, $"127.0.1.{i % 40}")));
            held.AddRange(opened.Select(o => o.Socket));
            Assert.All(opened, o => Assert.True(o.Answered));
            using var http = new HttpClient();
            // Sends one encrypted game request and fails on a bad HTTP status or an answer that
            // cannot be decoded.
            async Task<ResponseFrame> Send(RequestDictionary dic, string? id, int key)
            {
                using var response = await http.PostAsync(new Uri(url, "game"),
                    new FormUrlEncodedContent([new("data", AES256.GetEncryptString(dic, id, key, TestGame.Key))]));
                response.EnsureSuccessStatusCode();
                Assert.True(ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), TestGame.Key, out var frame));
                return frame;
            }
            // The login answer supplies what later requests need: field 1 is the user id and field
            // 3 the number passed as key.
            var login = PayloadRecords.Split((await Send(new RequestDictionary().Set("select", "login").Set("GoogleID", "g").Set("UserNickName", "Mia"), null, -1)).Payload).Single();
            for (var i = 0; i < 20; i++)
                Assert.Equal("getcharinfo", (await Send(new RequestDictionary().Set("select", "getcharinfo").Set("UserID", login[1]), login[1], int.Parse(login[3], System.Globalization.CultureInfo.InvariantCulture))).Select);
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
            await StopAsync(app, folder);
        }
    }

    [Fact]
    public async Task One_address_gets_its_share_of_the_connections_and_a_player_elsewhere_is_answered_at_once()
    {
        // The default share is an eighth of the limit.
        var (app, url, folder) = await StartAsync(maxConnections: 64);
        var held = new List<Socket>();
        try
        {
            var flood = await Task.WhenAll(Enumerable.Range(0, 64).Select(_ => HoldAsync(url, "127.0.0.9")));
            held.AddRange(flood.Select(o => o.Socket));
            // 64 / 8 = 8, so of 64 connections from one address exactly 8 are answered and 56 are
            // not.
            Assert.Equal(8, flood.Count(o => o.Answered));
            var (player, answered) = await HoldAsync(url, "127.0.0.10");
            held.Add(player);
            Assert.True(answered, "a connection from another address is served while one address floods");
            // The share is given back as the connections close.
            foreach (var s in held.Take(64))
                s.Dispose();
            // No waiting is needed before this connection, so a place must be free again almost as
            // soon as its socket closes.
            var again = await HoldAsync(url, "127.0.0.9");
            held.Add(again.Socket);
            Assert.True(again.Answered);
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
            await StopAsync(app, folder);
        }
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_the_share_is_counted_by_the_forwarded_address()
    {
        // The test's own connections come from loopback, which is trusted here, so the server
        // believes their X-Forwarded-For header and counts by that address.
        var (app, url, folder) = await StartAsync(maxConnections: 64, perAddress: 2, trustedProxies: [IPAddress.Loopback]);
        var held = new List<Socket>();
        try
        {
            // Requests held open (half of the body sent) through the proxy's connections.
            async Task<Socket> Slow(string player)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await s.ConnectAsync(IPAddress.Loopback, url.Port);
                // The headers promise 100 bytes of body but only the 5 of "data=" follow, so the
                // request stays open and keeps its place in the share.
                await s.SendAsync(Encoding.ASCII.GetBytes($"POST /game HTTP/1.1\r\nHost: x\r\nX-Forwarded-For: {player}\r\n"
                    + "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: 100\r\n\r\ndata="));
                return s;
            }
            held.Add(await Slow("198.51.100.1"));
            held.Add(await Slow("198.51.100.1"));
            // Sending returns before the server has read the headers, so it gets a moment to count
            // both requests.
            await Task.Delay(300);
            using var http = new HttpClient();
            async Task<HttpStatusCode> Health(string player)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(url, "health"));
                request.Headers.Add("X-Forwarded-For", player);
                using var response = await http.SendAsync(request);
                return response.StatusCode;
            }
            // Two open requests fill the share of 2, so a third for the same player gets 503.
            // Another player is served although the connection comes from the same machine.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await Health("198.51.100.1"));
            Assert.Equal(HttpStatusCode.OK, await Health("198.51.100.2"));
            foreach (var s in held)
                s.Dispose();
            // The server needs a moment to see the closed sockets and give the places back.
            await Task.Delay(300);
            Assert.Equal(HttpStatusCode.OK, await Health("198.51.100.1"));
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
            await StopAsync(app, folder);
        }
    }

    [Fact]
    public async Task Idle_and_slow_connections_are_closed_after_their_time_outs()
    {
        // Both time-outs are one second, and the checks wait up to six to leave room for a slow
        // machine.
        var (app, url, folder) = await StartAsync(maxConnections: 100, keepAlive: 1, headerTimeout: 1);
        try
        {
            var (idle, answered) = await HoldAsync(url);
            using (idle)
            {
                Assert.True(answered);
                Assert.True(await ClosedByServerAsync(idle, TimeSpan.FromSeconds(6)), "an idle keep-alive connection is closed");
            }
            using var slow = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await slow.ConnectAsync(IPAddress.Loopback, url.Port);
            // The blank line that ends the headers is missing, so the server goes on waiting for
            // the rest until the header time-out.
            await slow.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
            Assert.True(await ClosedByServerAsync(slow, TimeSpan.FromSeconds(6)), "headers sent too slowly end the connection");
        }
        finally
        {
            await StopAsync(app, folder);
        }
    }
}
