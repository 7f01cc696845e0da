using Gownery.Protocol;
using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Gownery.Server.Storage;

/// <summary>
/// SQLite: WAL so readers never wait for the writer, synchronous=FULL so a granted purchase
/// survives a power cut, and a busy timeout so writers queue instead of failing.
/// Transactions begin IMMEDIATE, so writers are serialised from their first statement.
/// </summary>
public sealed class SqliteDialect(string connectionString) : SqlDialect
{
    private readonly string m_connectionString = new SqliteConnectionStringBuilder(connectionString)
    {
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    // SQLite has one writer at a time and its busy wait blocks a thread; writers of this
    // process queue here instead, asynchronously. Other processes (the admin CLI) still meet
    // the busy timeout. Shared by every store on the same file.
    private static readonly ConcurrentDictionary<string, SemaphoreSlim> s_writeGates = new(StringComparer.Ordinal);
    private SemaphoreSlim? m_gate;

    private SemaphoreSlim Gate => m_gate ??= s_writeGates.GetOrAdd(
        Path.GetFullPath(new SqliteConnectionStringBuilder(m_connectionString).DataSource is { Length: > 0 } f && f != ":memory:" ? f : m_connectionString),
        _ => new SemaphoreSlim(1, 1));

    // The one write connection of this dialect stays open, its statements prepared: opening and
    // preparing a connection per transaction cost more than the transaction itself.
    private SqliteConnection? m_writer;
    private StatementCache? m_writerStatements;
    private SqliteConnections? m_readers;

    private SqliteConnections Readers => m_readers ??= new SqliteConnections(async () => (SqliteConnection)await OpenAsync(), maxIdle: 64);

    public override ValueTask<ConnectionLease> BeginReadAsync() => Readers.RentAsync();

    // Writers that queue behind a durable commit share the next one: one log sync for many grants.
    private GroupCommit? m_commits;

    public override Task<T> WriteAsync<T>(Func<SqlSession, Task<T>> work) =>
        LazyInitializer.EnsureInitialized(ref m_commits, () => new GroupCommit(BeginWriteAsync, maxBatch: 64)).RunAsync(work);

    public override async ValueTask<ConnectionLease> BeginWriteAsync()
    {
        var gate = Gate;
        await gate.WaitAsync();
        try
        {
            m_writer ??= (SqliteConnection)await OpenAsync();
            m_writerStatements ??= new StatementCache();
        }
        catch
        {
            gate.Release();
            throw;
        }
        return new ConnectionLease(m_writer, m_writerStatements, async lease =>
        {
            if (lease.Faulted)
                await DropWriterAsync();
            gate.Release();
        });
    }

    private async ValueTask DropWriterAsync()
    {
        if (m_writerStatements is not null)
            await m_writerStatements.DisposeAsync();
        if (m_writer is not null)
            await m_writer.DisposeAsync();
        m_writerStatements = null;
        m_writer = null;
    }

    public override async ValueTask DisposeAsync()
    {
        if (m_readers is not null)
            await m_readers.DisposeAsync();
        var gate = Gate;
        await gate.WaitAsync();
        try
        {
            await DropWriterAsync();
        }
        finally
        {
            gate.Release();
        }
    }

    public override string IdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    // Writers are already serialised by BEGIN IMMEDIATE.
    public override string LockAccountSql => "SELECT id FROM accounts WHERE id = @id";

    public override string MigrationLockSql => "";

    public override string TableExistsSql => "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = @t";

    public override async Task PrepareAsync(CancellationToken ct)
    {
        var file = new SqliteConnectionStringBuilder(m_connectionString).DataSource;
        if (!string.IsNullOrEmpty(file) && file != ":memory:" && !file.StartsWith("file:", StringComparison.Ordinal))
        {
            // Readable by the owner alone, whatever the umask: SQLite gives its -wal, -shm and -journal files the database's mode.
            var full = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
                PrivateFiles.Folder(folder);
            PrivateFiles.Open(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete).Dispose();
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                PrivateFiles.Restrict(full + side);
        }
        await using var conn = await OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public override async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var conn = new SqliteConnection(m_connectionString);
        await conn.OpenAsync(ct);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;";
        await cmd.ExecuteNonQueryAsync(ct);
        return conn;
    }

    public override bool IsUniqueViolation(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: 19 };
}
