using System.Data.Common;

namespace Gownery.Server.Storage;

/// <summary>
/// Group commit for the one SQLite writer: transactions that queue while a commit is being made
/// durable run next in one database transaction, each inside its own savepoint, and share one
/// commit (one sync of the log). A caller hears its result only after that commit, so a grant
/// answered is a grant kept; a transaction that fails or asks to roll back is undone to its
/// savepoint alone, and its failure is told after the commit as well. If the commit itself fails,
/// every transaction of the batch fails with it.
/// </summary>
internal sealed class GroupCommit(Func<ValueTask<ConnectionLease>> beginWrite, int maxBatch)
{
    private readonly Lock m_lock = new();
    private readonly Queue<IWork> m_queue = new();
    private bool m_draining;

    public Task<T> RunAsync<T>(Func<SqlSession, Task<T>> work)
    {
        var item = new Work<T>(work);
        bool start;
        lock (m_lock)
        {
            m_queue.Enqueue(item);
            start = !m_draining;
            m_draining = true;
        }
        if (start)
            _ = Task.Run(DrainAsync);
        return item.Task;
    }

    private async Task DrainAsync()
    {
        while (true)
        {
            var batch = new List<IWork>();
            lock (m_lock)
            {
                while (batch.Count < maxBatch && m_queue.TryDequeue(out var next))
                    batch.Add(next);
                if (batch.Count == 0)
                {
                    m_draining = false;
                    return;
                }
            }
            await CommitAsync(batch);
        }
    }

    private async Task CommitAsync(List<IWork> batch)
    {
        var ran = new List<IWork>(batch.Count);
        // Told only after the commit too: a caller refused by a unique key must find the winner stored.
        var failed = new List<(IWork Item, Exception Error)>();
        try
        {
            await using var lease = await beginWrite();
            DbTransaction? tx = null;
            try
            {
                tx = await lease.Connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted);
                for (var i = 0; i < batch.Count; i++)
                {
                    var savepoint = "w" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    await tx.SaveAsync(savepoint);
                    var session = new SqlSession(lease.Connection, tx, lease.Statements);
                    try
                    {
                        await batch[i].RunAsync(session);
                        if (session.RollbackRequested)
                            await tx.RollbackAsync(savepoint);
                        await tx.ReleaseAsync(savepoint);
                        ran.Add(batch[i]);
                    }
                    catch (Exception ex)
                    {
                        // Undo this one alone; a failure of the undo itself ends the batch below.
                        await tx.RollbackAsync(savepoint);
                        await tx.ReleaseAsync(savepoint);
                        failed.Add((batch[i], ex));
                    }
                }
                await tx.CommitAsync();
            }
            catch
            {
                lease.Faulted = true;
                if (tx is not null)
                    await RollbackQuietly(tx);
                throw;
            }
            finally
            {
                if (tx is not null)
                    await tx.DisposeAsync();
            }
        }
        catch (Exception ex)
        {
            foreach (var item in batch)
                item.Fail(ex);
            return;
        }
        foreach (var item in ran)
            item.Complete();
        foreach (var (item, error) in failed)
            item.Fail(error);
    }

    private static async Task RollbackQuietly(DbTransaction tx)
    {
        try
        {
            await tx.RollbackAsync();
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException)
        {
            // The database already undid it (or the connection is gone); the lease drops the connection.
        }
    }

    private interface IWork
    {
        Task RunAsync(SqlSession session);
        void Complete();
        void Fail(Exception ex);
    }

    private sealed class Work<T>(Func<SqlSession, Task<T>> work) : IWork
    {
        private readonly TaskCompletionSource<T> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? m_result;

        public Task<T> Task => m_done.Task;

        public async Task RunAsync(SqlSession session) => m_result = await work(session);

        public void Complete() => m_done.TrySetResult(m_result!);

        public void Fail(Exception ex) => m_done.TrySetException(ex);
    }
}
