using Gownery.Server.Content;
using Gownery.Server.Handlers;
using Gownery.Server.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Operations;

/// <summary>
/// Closes the contest round once it has run its length (GOWNERY_CONTEST_ROUND_HOURS). Every
/// instance runs one; the store closes a due round under the database's contest lock, so the
/// round is closed once and its prize given once, whichever instance comes first.
/// </summary>
internal sealed class ContestRoundCloser(IGameStore store, GameTables tables, ServerSettings settings, TimeProvider time,
    ILogger<ContestRoundCloser> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (settings.ContestRoundHours is not { } hours || hours <= 0)
            return;
        var roundSeconds = hours * 3600;
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(Math.Clamp(roundSeconds / 20, 1, 60)), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await TryCloseAsync(roundSeconds);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task TryCloseAsync(double roundSeconds)
    {
        try
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
            if (await store.CloseDueRoundAsync(ContestHandlers.PrizeChooser(tables), now, roundSeconds) is { } closed)
                logger.LogInformation("Contest round {Round} closed (winner {Entry}); round {Next} opened",
                    closed.Closed.Id, closed.Winner?.Id, closed.Next.Id);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException or IOException)
        {
            logger.LogWarning("Closing the contest round failed: {Error}: {Message}", ex.GetType().Name, ex.Message);
        }
    }
}
