/*
 * Lends SQLite connections together with their statement caches and takes them back through the
 * callback placed in each lease. A rental reuses an idle pair or opens a new one, without limiting
 * how many are out at once; maxIdle bounds only what is kept.
 */
using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Storage;

/// <summary>
/// Open SQLite read connections with their prepared statements, kept between requests: opening,
/// setting the pragmas and compiling the statements again cost more than the reads themselves.
/// </summary>
internal sealed class SqliteConnections(Func<Task<SqliteConnection>> open, int maxIdle) : IAsyncDisposable
{
    private readonly ConcurrentBag<(SqliteConnection Connection, StatementCache Statements)> m_idle = [];
    private int m_idleCount;
    private bool m_disposed;

    public async ValueTask<ConnectionLease> RentAsync()
    {
        if (m_idle.TryTake(out var idle))
        {
            Interlocked.Decrement(ref m_idleCount);
            return Lease(idle.Connection, idle.Statements);
        }
        return Lease(await open(), new StatementCache());
    }

    private ConnectionLease Lease(SqliteConnection connection, StatementCache statements) =>
        new(connection, statements, lease => Return(lease, connection, statements));

    private async ValueTask Return(ConnectionLease lease, SqliteConnection connection, StatementCache statements)
    {
        // Counting before adding keeps parallel returns within the limit: with maxIdle 64 and 64
        // idle, the increment gives 65, so this pair is closed and the count put back.
        if (!lease.Faulted && !Volatile.Read(ref m_disposed) && Interlocked.Increment(ref m_idleCount) <= maxIdle)
        {
            m_idle.Add((connection, statements));
            return;
        }
        if (!lease.Faulted && !Volatile.Read(ref m_disposed))
            Interlocked.Decrement(ref m_idleCount);
        await statements.DisposeAsync();
        await connection.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Set before draining, so a lease returned from now on is closed by Return instead of
        // being kept.
        Volatile.Write(ref m_disposed, true);
        while (m_idle.TryTake(out var idle))
        {
            await idle.Statements.DisposeAsync();
            await idle.Connection.DisposeAsync();
        }
    }
}
