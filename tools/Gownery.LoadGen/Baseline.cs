using System.Diagnostics;
using Gownery.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gownery.LoadGen;

/// <summary>What a bare endpoint is sent and answers: the same form as a game request, and a frame enciphered on every request.</summary>
public sealed record BaselineShape(byte[] Form, string Frame, string Key);

/// <summary>
/// A bare minimal-API endpoint: what this machine's HTTP costs alone. Given a shape, it is sent the
/// same body as the game request it stands for and enciphers an answer of the same size every time
/// (the fair measure for a chat poll); without one it answers fixed text.
/// </summary>
public static class Baseline
{
    /// <param name="pollClient">
    /// Loads the endpoint through the chat poll's own client (<see cref="GameClient.SendSameAsync"/>)
    /// instead of this plain loop: the same endpoint under both clients tells whether a gap between
    /// polls and baseline is the load generator's.
    /// </param>
    public static async Task<Stats> RunAsync(LoadOptions options, BaselineShape? shape = null, bool pollClient = false)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        await using var app = builder.Build();
        if (shape is null)
            app.MapPost("/game", () => Results.Text("login?1&fixed&"));
        else
            app.MapPost("/game", async (HttpContext http) =>
            {
                // Read the body as the game endpoint must, then encipher the answer afresh.
                var form = await http.Request.ReadFormAsync();
                _ = form[EnvelopeKeys.FormField];
                return Results.Text(AES256.AESEncrypt256(shape.Frame, shape.Key));
            }).DisableAntiforgery();
        await app.StartAsync();
        var url = new Uri(app.Urls.First() + "/game");
        using var http = new HttpClient();
        var stats = new Stats();
        var body = shape?.Form ?? System.Text.Encoding.ASCII.GetBytes("data=" + new string('A', 344));
        if (pollClient)
        {
            using var pollHttp = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using var first = new ByteArrayContent(body);
            first.Headers.ContentType = new("application/x-www-form-urlencoded");
            using var answer = await pollHttp.PostAsync(url, first);
            var expected = await answer.Content.ReadAsStringAsync();
            var client = new GameClient(pollHttp, url, shape?.Key ?? "");
            var stop = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
            var began = Stopwatch.GetTimestamp();
            await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async _ =>
            {
                while (Stopwatch.GetTimestamp() < stop)
                    await client.SendSameAsync(body, expected);
            }));
            client.All.Seconds = Stopwatch.GetElapsedTime(began).TotalSeconds;
            await app.StopAsync();
            return client.All;
        }
        var end = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async _ =>
        {
            while (Stopwatch.GetTimestamp() < end)
            {
                var t = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new("application/x-www-form-urlencoded");
                using var response = await http.PostAsync(url, content);
                await response.Content.ReadAsStringAsync();
                stats.Add(Clock.Ms(t));
            }
        }));
        stats.Seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        await app.StopAsync();
        return stats;
    }
}
