using Gownery.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Operations;

/// <summary>
/// The health answers. A standalone server: /health/live (the process answers), /health/ready and
/// /health (warmed up, storage reachable, not draining; the text says which failed) on the health
/// check service. The server inside the game keeps one plain /health, without the service.
/// </summary>
public static class Health
{
    public const string Ready = "ready";
    public const string WarmingUp = "warming up", StorageUnavailable = "storage unavailable", Draining = "draining";

    public static void AddChecks(IServiceCollection services, Readiness readiness) =>
        services.AddHealthChecks()
            .AddCheck("draining", () => readiness.Draining ? HealthCheckResult.Unhealthy(Draining) : HealthCheckResult.Healthy(), [Ready])
            .AddCheck("warm-up", () => readiness.Warm ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy(WarmingUp), [Ready])
            .AddCheck<StorageCheck>("storage", tags: [Ready]);

    public static void MapChecks(WebApplication app)
    {
        app.MapHealthChecks("/health/live", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteReason });
        var ready = new HealthCheckOptions { Predicate = c => c.Tags.Contains(Ready), ResponseWriter = WriteReason };
        app.MapHealthChecks("/health/ready", ready);
        app.MapHealthChecks("/health", ready);
    }

    /// <summary>The plain /health of the server inside the game: a request delegate, no health check service to start.</summary>
    public static void MapPlain(WebApplication app, Readiness readiness, IGameStore store, ILogger log) =>
        app.MapGet("/health", async http =>
        {
            var reason = !readiness.Warm ? WarmingUp : await PingAsync(store, log, http.RequestAborted);
            await Write(http, reason);
        });

    /// <summary>Null when the database answers, else the reason (logged as a warning).</summary>
    public static async Task<string?> PingAsync(IGameStore store, ILogger log, CancellationToken ct)
    {
        try
        {
            await store.PingAsync(ct);
            return null;
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or IOException or TimeoutException or InvalidOperationException)
        {
            log.LogWarning("Health check: storage unavailable: {Error}", ex.GetType().Name);
            return StorageUnavailable;
        }
    }

    // "ok", or the first reason in the order the operator acts on: draining, warming up, storage.
    private static Task WriteReason(HttpContext http, HealthReport report) =>
        Write(http, report.Entries.Values.Where(e => e.Status != HealthStatus.Healthy).Select(e => e.Description)
            .OrderBy(d => d switch { Draining => 0, WarmingUp => 1, _ => 2 }).FirstOrDefault());

    private static Task Write(HttpContext http, string? reason)
    {
        http.Response.StatusCode = reason is null ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
        http.Response.ContentType = "text/plain; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        return http.Response.WriteAsync(reason ?? "ok", http.RequestAborted);
    }

    private sealed class StorageCheck(IGameStore store, ILogger<StorageCheck> log) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
            await PingAsync(store, log, cancellationToken) is { } reason ? HealthCheckResult.Unhealthy(reason) : HealthCheckResult.Healthy();
    }
}
