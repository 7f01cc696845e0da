using System.Net.Sockets;
using System.Text;
using Gownery.Protocol;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>SIGTERM to a standalone server: ready turns 503 while requests are still served, then the listener closes and the request in flight is answered.</summary>
public sealed class DrainTests
{
    [Fact]
    public async Task A_stopping_server_drains_then_closes_its_listener_and_finishes_the_request_in_flight()
    {
        var data = Directory.CreateTempSubdirectory("gownery-drain-").FullName;
        await using var server = ServerProcess.Start(["--urls", "http://127.0.0.1:0"], new Dictionary<string, string>
        {
            ["GOWNERY_KEY"] = TestGame.Key, ["GOWNERY_WARM_UP"] = "off", ["GOWNERY_DATA_DIR"] = data, ["GOWNERY_DRAIN_SECONDS"] = "2",
        });
        var baseUrl = await server.ListeningAsync();
        Assert.Equal((200, "ok"), await GetAsync(new Uri(baseUrl, "health/ready")));
        Assert.Equal((200, "ok"), await GetAsync(new Uri(baseUrl, "health/live")));

        // A login whose body has not all arrived yet: in flight across the whole stop.
        var body = "data=" + Uri.EscapeDataString(AES256.GetEncryptString(new RequestDictionary().Set("select", "login").Set("GoogleID", "in-flight")
            .Set("GoogleUserNickName", "Mia").Set("UserNickName", "Mia"), null, -1, TestGame.Key));
        using var inFlight = new TcpClient();
        await inFlight.ConnectAsync(baseUrl.Host, baseUrl.Port);
        var stream = inFlight.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"POST /game HTTP/1.1\r\nHost: {baseUrl.Authority}\r\n"
            + $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\n\r\n{body[..20]}"));
        await stream.FlushAsync();
        await Task.Delay(200);

        server.Terminate();
        await server.WaitForOutputAsync("draining for 2 s");
        Assert.Equal((503, "draining"), await GetAsync(new Uri(baseUrl, "health/ready")));
        Assert.Equal((503, "draining"), await GetAsync(new Uri(baseUrl, "health")));
        Assert.Equal((200, "ok"), await GetAsync(new Uri(baseUrl, "health/live")));
        using (var client = new GameClient(new Uri(baseUrl, "game")))
            Assert.NotEqual("", (await client.LoginAsync("during-drain")).Id);

        // Then new connections are refused, while the request in flight is still answered.
        var refused = false;
        for (var i = 0; i < 100 && !refused; i++)
        {
            refused = await GetAsync(new Uri(baseUrl, "health/live")) is (0, _);
            await Task.Delay(50);
        }
        Assert.True(refused, "the listener was not closed after the drain period");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(body[20..]));
        var answer = await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 200", answer, StringComparison.Ordinal);
        // One chunk: its size, its text, then the last (empty) chunk.
        var chunk = answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..].Split("\r\n")[1];
        Assert.True(ResponseDecoder.TryDecode(chunk, TestGame.Key, out var frame));
        Assert.Equal("login", frame.Select);
        Assert.Equal(0, await server.ExitAsync());
        Directory.Delete(data, recursive: true);
    }

    /// <summary>Status and text on a connection of its own; status 0 when the connection is refused.</summary>
    private static async Task<(int Status, string Text)> GetAsync(Uri url)
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.ConnectionClose = true;
        try
        {
            using var response = await http.GetAsync(url);
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        catch (HttpRequestException)
        {
            return (0, "");
        }
    }
}
