using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Operations;

/// <summary>
/// On SIGTERM, before the listener closes: /health/ready answers 503 for the drain period while
/// requests are still served, so the proxy takes the instance out before any connection is refused;
/// then the host stops Kestrel, which closes the listener and lets the requests in flight finish.
/// </summary>
public sealed class Drain(Readiness readiness, ServerSettings settings, ILogger<Drain> log) : IHostedLifecycleService
{
    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        if (settings.DrainSeconds <= 0)
            return;
        readiness.StartDraining();
        log.LogInformation("Stopping: draining for {Seconds} s (/health/ready answers 503), then the listener closes", settings.DrainSeconds);
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(settings.DrainSeconds), cancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
