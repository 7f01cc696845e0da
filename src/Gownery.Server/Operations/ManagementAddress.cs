using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Gownery.Server.Operations;

/// <summary>
/// /metrics on an address of its own (Gownery:ManagementUrl, loopback by default), never on the game's
/// public port: a connection is told apart by the local port it came in on, which a client cannot
/// fake. The management address serves only /metrics and the health answers. The server inside the
/// game opens no such port and keeps /metrics on its own loopback address.
/// </summary>
public static class ManagementAddress
{
    /// <summary>Adds the management address to the addresses Kestrel listens on.</summary>
    public static void Listen(WebApplicationBuilder builder, ServerSettings settings)
    {
        if (settings.ManagementUrl is not { } management)
            return;
        var game = builder.WebHost.GetSetting(WebHostDefaults.ServerUrlsKey) is { Length: > 0 } urls ? urls : "http://localhost:5000";
        var port = new Uri(management).Port;
        foreach (var url in game.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Port(url) == port)
                throw new InvalidOperationException($"Gownery:ManagementUrl must have a port of its own, not the game's ({url})");
        builder.WebHost.UseUrls([.. game.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), management]);
    }

    /// <summary>The port of a listening address such as http://+:5080 (which Uri does not take as it stands).</summary>
    private static int? Port(string url)
    {
        var colon = url.LastIndexOf(':');
        var end = url.IndexOf('/', colon + 1);
        return colon > 0 && int.TryParse(end < 0 ? url[(colon + 1)..] : url[(colon + 1)..end], System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : null;
    }

    /// <summary>The management port, 0 when there is none.</summary>
    public static int PortOf(ServerSettings settings) => settings.ManagementUrl is { } url ? new Uri(url).Port : 0;

    /// <summary>404 for /metrics off the management address (when there is one, or always on a standalone server) and for anything else on it.</summary>
    public static void Gate(WebApplication app, ServerSettings settings)
    {
        var port = PortOf(settings);
        var metricsOnGamePort = !settings.Standalone && port == 0;
        app.Use((http, next) =>
        {
            var onManagement = port != 0 && http.Connection.LocalPort == port;
            var path = http.Request.Path;
            var allowed = path.StartsWithSegments("/metrics", StringComparison.OrdinalIgnoreCase) ? onManagement || metricsOnGamePort : !onManagement || path.StartsWithSegments("/health", StringComparison.OrdinalIgnoreCase);
            if (allowed)
                return next(http);
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
    }
}
