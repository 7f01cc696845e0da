using Npgsql;

namespace Gownery.Server.Storage;

/// <summary>
/// One connection that listens for the other instances' changes. While it is down the changes are
/// not live, so caches answer from the database; on every (re)connect they start empty.
/// </summary>
internal sealed class PostgresListener : IAsyncDisposable
{
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(5), Retry = TimeSpan.FromSeconds(1);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_loop;

    public PostgresListener(NpgsqlDataSource source, StoreChanges changes) => m_loop = Task.Run(() => RunAsync(source, changes, m_stop.Token));

    private static async Task RunAsync(NpgsqlDataSource source, StoreChanges changes, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var conn = await source.OpenConnectionAsync(stop);
                conn.Notification += (_, e) => changes.OnNotification(e.Payload);
                await using (var listen = new NpgsqlCommand($"LISTEN {PostgresDialect.ChangesChannel}", conn))
                    await listen.ExecuteNonQueryAsync(stop);
                changes.SetLive(true);
                while (true)
                {
                    // A quiet connection is proved alive now and then: a dead one must not keep caches live.
                    if (!await conn.WaitAsync(Idle, stop))
                    {
                        await using var ping = new NpgsqlCommand("SELECT 1", conn);
                        await ping.ExecuteScalarAsync(stop);
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex) when (ex is NpgsqlException or IOException or TimeoutException or InvalidOperationException or OperationCanceledException)
            {
            }
            finally
            {
                if (changes.Live)
                    changes.SetLive(false);
            }
            try
            {
                await Task.Delay(Retry, stop);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        await m_stop.CancelAsync();
        try
        {
            await m_loop;
        }
        catch (OperationCanceledException)
        {
        }
        m_stop.Dispose();
    }
}
