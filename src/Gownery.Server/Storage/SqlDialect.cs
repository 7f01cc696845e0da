using System.Data.Common;

namespace Gownery.Server.Storage;

/// <summary>What differs between the two databases; the SQL itself is shared.</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    /// <summary>Column definition of an auto-numbered 64-bit primary key.</summary>
    public abstract string IdColumn { get; }

    /// <summary>Statement that locks one account row for the rest of the transaction (@id).</summary>
    public abstract string LockAccountSql { get; }

    /// <summary>Statement that serialises transactions on one 64-bit key (@k) until they end, or empty when writers are serial anyway.</summary>
    public virtual string LockNameSql => "";

    /// <summary>Statement that keeps two starting servers from migrating at once, or empty.</summary>
    public abstract string MigrationLockSql { get; }

    /// <summary>Counts the tables named @t in the database's own schema (1 when it exists).</summary>
    public abstract string TableExistsSql { get; }

    /// <summary>
    /// First statement of a transaction that stores a chat line: holds the channel (@c) against
    /// polls until the commit. Empty where one process writes (that process tracks its own lines).
    /// </summary>
    public virtual string ChatPostLockSql => "";

    /// <summary>A poll's statement before it reads (@c): waits for the lines of the channel still being written.</summary>
    public virtual string ChatPollBarrierSql => "";

    /// <summary>Tells the other instances of a change (@p); empty where there are none.</summary>
    public virtual string NotifySql => "";

    /// <summary>Sends <see cref="NotifySql"/> on a connection of its own.</summary>
    public virtual Task NotifyAsync(string payload) => Task.CompletedTask;

    /// <summary>First statement of a transaction that closes or opens contest rounds: one at a time across instances.</summary>
    public virtual string ContestLockSql => "";

    /// <summary>Hands the other instances' changes to <paramref name="changes"/> until disposed; null where there are none.</summary>
    public virtual IAsyncDisposable? Listen(StoreChanges changes) => null;

    public abstract Task<DbConnection> OpenAsync(CancellationToken ct = default);

    public abstract bool IsUniqueViolation(Exception ex);

    public virtual Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    /// <summary>
    /// A connection for one write transaction. The lease gives it back (or closes it) when the
    /// transaction is over. By default every writer opens its own pooled connection.
    /// </summary>
    public virtual async ValueTask<ConnectionLease> BeginWriteAsync()
    {
        var conn = await OpenAsync();
        return new ConnectionLease(conn, null, _ => conn.DisposeAsync());
    }

    /// <summary>
    /// Runs one write transaction: commits it, or rolls it back when the session asks to. A unique
    /// key refusal leaves the connection usable; any other failure drops it.
    /// </summary>
    public virtual async Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work)
    {
        await using var lease = await BeginWriteAsync();
        try
        {
            await using var tx = await lease.Connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted);
            var session = new SqlSession(lease.Connection, tx, lease.Statements);
            var result = await work(session);
            if (session.RollbackRequested)
                await tx.RollbackAsync();
            else
                await tx.CommitAsync();
            return result;
        }
        catch (Exception ex) when (!IsUniqueViolation(ex))
        {
            lease.Faulted = true;
            throw;
        }
    }

    /// <summary>A connection for reads outside a transaction; by default a pooled one of its own.</summary>
    public virtual async ValueTask<ConnectionLease> BeginReadAsync()
    {
        var conn = await OpenAsync();
        return new ConnectionLease(conn, null, _ => conn.DisposeAsync());
    }

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>A connection lent for one transaction or read, with its prepared statements when the dialect keeps them.</summary>
public sealed class ConnectionLease(DbConnection connection, StatementCache? statements, Func<ConnectionLease, ValueTask> release) : IAsyncDisposable
{
    public DbConnection Connection => connection;

    public StatementCache? Statements => statements;

    /// <summary>Set when the connection may be broken; the dialect then drops it.</summary>
    public bool Faulted { get; set; }

    public ValueTask DisposeAsync() => release(this);
}
