using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Gownery.LoadGen;

/// <summary>A bare minimal-API endpoint answering fixed text: what this machine's HTTP costs alone.</summary>
public static class Baseline
{
    public static async Task<Stats> RunAsync(LoadOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        await using var app = builder.Build();
        app.MapPost("/game", () => Results.Text("login?1&fixed&"));
        await app.StartAsync();
        var url = new Uri(app.Urls.First() + "/game");
        using var http = new HttpClient();
        var stats = new Stats();
        var body = "data=" + new string('A', 344);
        var end = Stopwatch.GetTimestamp() + (long)(options.Seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(async _ =>
        {
            while (Stopwatch.GetTimestamp() < end)
            {
                var t = Stopwatch.GetTimestamp();
                using var content = new StringContent(body, System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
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
