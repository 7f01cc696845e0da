/*
 * Starts the server as a separate process and reads what it prints. Each test builds its
 * environment with Env, starts the process on a port the system picks, waits for the listening
 * address, and checks the output text. The JSON test also sends a login and a report through
 * GameClient and matches the id in the answer's header with the printed lines. The other test
 * switches the formatter setting and checks the form of a start-up line, or the exit code and
 * error text.
 */
using System.Text.Json;
using Gownery.Protocol;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>The standalone server's console log in the form the operator chose, with one request id shared by the logs and the answer.</summary>
public sealed class ConsoleLogTests
{
    /// <summary>
    /// Makes a new temporary directory at each call, so a test keeps the returned dictionary to
    /// know which directory to delete at its end.
    /// </summary>
    private static Dictionary<string, string> Env(string formatter) => new()
    {
        ["Logging__Console__FormatterName"] = formatter,
        ["GOWNERY_KEY"] = TestGame.Key,
        ["GOWNERY_WARM_UP"] = "off",
        ["GOWNERY_REQUEST_LOG"] = "-",
        ["GOWNERY_DATA_DIR"] = Directory.CreateTempSubdirectory("gownery-log-").FullName,
    };

    [Fact]
    public async Task Json_lines_carry_the_request_id_that_the_request_log_and_the_answer_carry()
    {
        var env = Env("json");
        await using var server = ServerProcess.Start(["--urls", "http://127.0.0.1:0"], env);
        using var client = new GameClient(new Uri(await server.ListeningAsync(), "game"));
        var (id, key) = await client.LoginAsync("logged");
        var (_, response) = await client.SendWithHeadersAsync(new RequestDictionary().Set("select", "reporthack").Set("UserID", id), id, key);
        var requestId = Assert.Single(response.Headers.GetValues("X-Request-Id"));
        // Output of another process arrives with a delay, so both texts are awaited before
        // server.Out is split and parsed.
        await server.WaitForOutputAsync($"\"id\":\"{requestId}\"");
        await server.WaitForOutputAsync("Tamper report");

        var lines = server.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var objects = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var requestLine = objects.Single(o => o.TryGetProperty("id", out var v) && v.GetString() == requestId);
        Assert.Equal("reporthack", requestLine.GetProperty("select").GetString());
        var tamper = objects.Single(o => o.TryGetProperty("Message", out var m) && m.GetString()!.StartsWith("Tamper report", StringComparison.Ordinal));
        Assert.Equal("Warning", tamper.GetProperty("LogLevel").GetString());
        // A scope can be something other than an object, and TryGetProperty throws on those, so
        // the kind is tested first.
        Assert.Contains(tamper.GetProperty("Scopes").EnumerateArray(),
            s => s.ValueKind == JsonValueKind.Object && s.TryGetProperty("RequestId", out var r) && r.GetString() == requestId);
        Directory.Delete(env["GOWNERY_DATA_DIR"], recursive: true);
    }

    [Theory]
    [InlineData("systemd", 0)]
    [InlineData("simple", 0)]
    [InlineData("xml", 2)]
    public async Task The_formatter_is_chosen_by_the_setting_and_an_unknown_one_stops_the_start(string formatter, int exit)
    {
        var env = Env(formatter);
        await using var server = ServerProcess.Start(["--urls", "http://127.0.0.1:0"], env);
        // An exit of 0 in the test data means that the server stays up; it is not compared with an
        // exit code.
        if (exit != 0)
        {
            Assert.Equal(exit, await server.ExitAsync());
            Assert.Contains("Logging:Console:FormatterName = \"xml\" (environment Logging__Console__FormatterName): must be simple, json, systemd", server.Err,
                StringComparison.Ordinal);
            return;
        }
        await server.ListeningAsync();
        // systemd: one line each, with the journal's priority (4 warning, 6 information); simple: the level word, the message below.
        Assert.Contains(formatter == "systemd" ? "<6>Gownery.Server[0] Storage: SQLite" : "info: Gownery.Server[0]\n      Storage: SQLite",
            server.Out.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
        Directory.Delete(env["GOWNERY_DATA_DIR"], recursive: true);
    }
}
