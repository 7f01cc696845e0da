/*
 * Carries the base of the store: migrations, login and sign-up, account reads, jewel grants and
 * bans, and the helpers its features run on. Read lends a connection without a transaction, while
 * InTransaction passes the work to the dialect's WriteAsync, which commits unless the session
 * asked for a rollback. Logins and bans are announced only after their commit, first to Changes
 * for this process and then through TellOthers. MigrateAsync has to run before the queries can
 * find their tables, and StartListening before other instances' changes arrive.
 */
using System.Globalization;
using Gownery.Protocol;

namespace Gownery.Server.Storage;

/// <summary>
/// The store on either database. The pattern for every grant: claim first (an insert that a
/// unique key lets happen once), then pay with one conditional update, and roll back if the
/// payment fails. Split into one file per feature.
/// </summary>
public sealed partial class SqlGameStore(SqlDialect dialect) : IGameStore
{
    /// <summary>
    /// The order is tied to the column numbers in ReadAccountAsync: a column added or moved here
    /// must change there too.
    /// </summary>
    private const string AccountColumns =
        "id, google_id, nickname, jewels, login_key_hash, security_code, alba_index, alba_end, alba_day, alba_today, banned_until, ban_reason, chat_banned_until, created_at, chat_hidden, key_source";

    /// <summary>
    /// Shared by the chat posts and polls of this process, and also the lock object of
    /// StartListening.
    /// </summary>
    private readonly ChatStamps m_chatStamps = new();
    /// <summary>
    /// Null until StartListening runs, and still null afterwards when the dialect has nothing to
    /// listen to.
    /// </summary>
    private IAsyncDisposable? m_listener;

    public SqlDialect Dialect => dialect;

    /// <summary>Changes for caches: this process's writes at once, the other instances' through the database's notifications.</summary>
    public StoreChanges Changes { get; } = new(live: dialect.NotifySql.Length == 0);

    /// <summary>Starts receiving the other instances' changes (idempotent).</summary>
    public void StartListening()
    {
        // The lock keeps two parallel calls from each opening a listener, of which only one would
        // later be disposed.
        lock (m_chatStamps)
            m_listener ??= dialect.Listen(Changes);
    }

    /// <summary>
    /// Tells the other instances of a change just committed. Sent on its own, not inside the change's
    /// transaction: PostgreSQL commits transactions that notify one at a time, log flush included,
    /// which made every login and chat line wait for all others. Should it fail (or this process
    /// stop right after the commit), the others' kept entries still end with their short age.
    /// </summary>
    private async Task TellOthers(string payload)
    {
        // The change is already committed, so a database, connection or timeout error must not
        // make it look failed to the caller. Other exceptions still pass through.
        try
        {
            await dialect.NotifyAsync(payload);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or TimeoutException or IOException)
        {
        }
    }

    /// <summary>
    /// Returns the versions applied by this call, empty when the schema was current. One
    /// transaction spans all pending steps, so a failing step leaves none of them recorded.
    /// </summary>
    public async Task<IReadOnlyList<int>> MigrateAsync(CancellationToken ct = default)
    {
        await dialect.PrepareAsync(ct);
        return await InTransaction<IReadOnlyList<int>>(async s =>
        {
            var done = new List<int>();
            // Must come before the applied versions are read: a second server waits here, then
            // sees what the first one recorded and skips it.
            if (dialect.MigrationLockSql.Length > 0)
                await s.ScalarAsync(dialect.MigrationLockSql);
            await s.ExecAsync("CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at TEXT NOT NULL)");
            var applied = (await s.QueryAsync("SELECT version FROM schema_migrations", r => r.Int(0))).ToHashSet();
            foreach (var (version, statements) in Migrations.Steps)
            {
                if (applied.Contains(version))
                    continue;
                // The {id} mark stands for the auto-numbered key column, which each database
                // defines in its own way.
                foreach (var sql in statements)
                    await s.ExecAsync(sql.Replace("{id}", dialect.IdColumn, StringComparison.Ordinal));
                // These steps need keys computed by NicknameRules.Key, which SQL cannot do, so the
                // rows are rewritten from code after the step's statements.
                if (version is Migrations.NicknameKeysStep or Migrations.SkeletonKeysStep)
                    await RekeyNicknamesAsync(s);
                // Written in the same transaction as the step, so a version is listed only if its
                // statements were committed.
                await s.ExecAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                    ("@v", version), ("@t", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture)));
                done.Add(version);
            }
            return done;
        });
    }

    public async Task<IReadOnlyList<AppliedMigration>> AppliedMigrationsAsync(CancellationToken ct = default)
    {
        await using var conn = await dialect.OpenAsync(ct);
        var s = new SqlSession(conn, null);
        // On a database that was never migrated the table is missing; the check gives an empty
        // list instead of an SQL error.
        if (Convert.ToInt64(await s.ScalarAsync(dialect.TableExistsSql, ("@t", "schema_migrations")), CultureInfo.InvariantCulture) == 0)
            return [];
        return await s.QueryAsync("SELECT version, applied_at FROM schema_migrations ORDER BY version", r => new AppliedMigration(r.Int(0), r.Text(1)));
    }

    /// <summary>
    /// Every account's nickname key in the current form. Two older names that now share a key keep
    /// their names; the later one keeps its old key, so neither is renamed behind its back.
    /// </summary>
    private static async Task RekeyNicknamesAsync(SqlSession s)
    {
        // Id order decides who wins a shared key: if accounts 3 and 8 both map to one new key, 3
        // gets it and the NOT EXISTS test then stops 8.
        var accounts = await s.QueryAsync("SELECT id, nickname, nickname_key FROM accounts ORDER BY id", r => (Id: r.Long(0), Name: r.Text(1), Key: r.Text(2)));
        foreach (var (id, name, key) in accounts)
        {
            var fresh = Rules.NicknameRules.Key(name);
            if (fresh != key)
                await s.ExecAsync("UPDATE accounts SET nickname_key = @k WHERE id = @id AND NOT EXISTS (SELECT 1 FROM accounts WHERE nickname_key = @k)",
                    ("@k", fresh), ("@id", id));
        }
    }

    public async Task PingAsync(CancellationToken ct = default)
    {
        await using var conn = await dialect.OpenAsync(ct);
        // A pooled connection can be handed out without contact to the server, so only a query
        // shows that the database answers.
        await new SqlSession(conn, null).ScalarAsync("SELECT 1");
    }

    /// <summary>
    /// Returns null only when the sign-up limit refuses a new account. For a known googleId the
    /// nickname, startJewels and limit are ignored; the key hash, security code and key source are
    /// replaced.
    /// </summary>
    public async Task<Account?> LoginAsync(string googleId, string nickname, long startJewels, string loginKeyHash, string securityCode, double now,
        SignupLimit? limit = null, string keySource = "")
    {
        // A nickname taken by someone else gets a number; a sign-in id created by a parallel
        // first login is simply found on the next try.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                // Each attempt is a transaction of its own, so a unique key refusal also undoes
                // the sign-up claim and retries do not use up the limit.
                var account = await InTransaction<Account?>(async s =>
                {
                    var updated = await s.ExecAsync(
                        "UPDATE accounts SET login_key_hash = @k, security_code = @c, key_source = @ks WHERE google_id = @g",
                        ("@k", loginKeyHash), ("@c", securityCode), ("@ks", keySource), ("@g", googleId));
                    // No updated row means the sign-in id is unknown, which saves a separate
                    // lookup.
                    var created = updated == 0;
                    if (created)
                    {
                        if (limit is not null && !await ClaimSignupAsync(s, limit, now))
                            return null;
                        // Attempt 0 tries the plain nickname and attempts 1 to 20 a suffixed one.
                        // A refusal on attempt 20 is no longer caught and reaches the caller.
                        var name = attempt == 0 ? nickname : Rules.NicknameRules.WithSuffix(nickname, attempt);
                        await s.ExecAsync(
                            "INSERT INTO accounts (google_id, nickname, nickname_key, jewels, login_key, login_key_hash, security_code, created_at, key_source) VALUES (@g, @n, @nk, @j, 0, @k, @c, @t, @ks)",
                            ("@g", googleId), ("@n", name), ("@nk", Rules.NicknameRules.Key(name)), ("@j", startJewels),
                            ("@k", loginKeyHash), ("@c", securityCode), ("@t", now), ("@ks", keySource));
                    }
                    var found = (await ReadAccountAsync(s, "google_id = @g", ("@g", googleId)))!;
                    // The first ledger entry has the starting jewels as both amount and balance; a
                    // start of 0 leaves no entry.
                    if (created)
                        await RecordJewelsAsync(s, found.Id, now, found.Jewels, found.Jewels, JewelKinds.Start);
                    return found;
                });
                if (account is not null)
                {
                    // The old login key is retired in every instance's cache.
                    Changes.OnAccount(account.Id);
                    await TellOthers(StoreChanges.AccountPayload(account.Id));
                }
                return account;
            }
            catch (Exception ex) when (dialect.IsUniqueViolation(ex) && attempt < 20)
            {
            }
        }
    }

    private async Task<bool> ClaimSignupAsync(SqlSession s, SignupLimit limit, double now)
    {
        // Sign-ups from one source take turns, or two could both count Max - 1 and both pass. The
        // key is the first 8 bytes of a SHA-256, so two sources that happened to share it would
        // merely wait for each other.
        if (dialect.LockNameSql.Length > 0)
            await s.ScalarAsync(dialect.LockNameSql, ("@k", BitConverter.ToInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("signup:" + limit.Source)))));
        var since = now - limit.WindowSeconds;
        // Clears expired rows of all sources, which is why the count below needs no time
        // condition.
        await s.ExecAsync("DELETE FROM signups WHERE created_at <= @since", ("@since", since));
        // Max is the number allowed within the window: with Max 3, three rows refuse the fourth
        // sign-up, and a Max of 0 refuses all.
        if (ToLong(await s.ScalarAsync("SELECT COUNT(*) FROM signups WHERE source = @s", ("@s", limit.Source))) >= limit.Max)
            return false;
        await s.ExecAsync("INSERT INTO signups (source, created_at) VALUES (@s, @t)", ("@s", limit.Source), ("@t", now));
        return true;
    }

    public Task<Account?> GetAccountAsync(long id) => Read(s => ReadAccountAsync(s, "id = @id", ("@id", id)));

    public Task<string?> GetKeySourceAsync(long id) => Read(async s => (string?)await s.ScalarAsync("SELECT key_source FROM accounts WHERE id = @id", ("@id", id)));

    public Task RecordKeySourceAsync(long id, string keySource) =>
        InTransaction(s => s.ExecAsync("UPDATE accounts SET key_source = @ks WHERE id = @id", ("@ks", keySource), ("@id", id)));

    public Task<IReadOnlySet<int>> GetOwnedItemsAsync(long id) => Read<IReadOnlySet<int>>(async s =>
        (await s.QueryAsync("SELECT item_index FROM owned_items WHERE account_id = @id", r => r.Int(0), ("@id", id))).ToHashSet());

    /// <summary>
    /// ToDictionary throws on a repeated key, so this relies on one row per shop_index and account.
    /// </summary>
    public Task<IReadOnlyDictionary<int, int>> GetShopCountsAsync(long id) => Read<IReadOnlyDictionary<int, int>>(async s =>
        (await s.QueryAsync("SELECT shop_index, cnt FROM shop_counts WHERE account_id = @id", r => (r.Int(0), r.Int(1)), ("@id", id)))
            .ToDictionary(p => p.Item1, p => p.Item2));

    public Task<IReadOnlyDictionary<int, int>> GetJobCountsAsync(long id) => Read<IReadOnlyDictionary<int, int>>(async s =>
        (await s.QueryAsync("SELECT job_index, cnt FROM job_counts WHERE account_id = @id", r => (r.Int(0), r.Int(1)), ("@id", id)))
            .ToDictionary(p => p.Item1, p => p.Item2));

    /// <summary>
    /// Null means no such account or too few jewels. A grant that would go below zero is refused
    /// whole, not cut short: -50 on a balance of 30 leaves 30.
    /// </summary>
    public Task<long?> GrantJewelsAsync(long id, long amount, double now) => InTransaction(async s =>
    {
        // A negative grant takes jewels away but never below zero.
        var v = await s.ScalarAsync("UPDATE accounts SET jewels = jewels + @a WHERE id = @id AND jewels + @a >= 0 RETURNING jewels",
            ("@a", amount), ("@id", id));
        // A refused grant passes a null balance, for which RecordJewelsAsync writes nothing.
        await RecordJewelsAsync(s, id, now, amount, v, JewelKinds.Grant);
        return v is null ? (long?)null : Convert.ToInt64(v, CultureInfo.InvariantCulture);
    });

    public async Task<bool> SetBanAsync(long id, double bannedUntil, string reason)
    {
        var found = await InTransaction(async s =>
        {
            if (await s.ExecAsync("UPDATE accounts SET banned_until = @u, ban_reason = @r WHERE id = @id",
                    ("@u", bannedUntil), ("@r", reason), ("@id", id)) != 1)
                return false;
            return true;
        });
        // Runs after the commit, so a cache that drops the account now reloads it with the ban. An
        // unknown id changed nothing and is not announced.
        if (found)
        {
            Changes.OnAccount(id);
            await TellOthers(StoreChanges.AccountPayload(id));
        }
        return found;
    }

    public async Task<IReadOnlyList<PurchaseRecord>> ListPurchasesAsync(long? id, int limit) => await Read(s =>
        s.QueryAsync(
            "SELECT order_id, account_id, product_id, shop_index, granted_at FROM purchases"
                + (id is null ? "" : " WHERE account_id = @id") + " ORDER BY granted_at DESC LIMIT @n",
            r => new PurchaseRecord(r.Text(0), r.Long(1), r.Text(2), r.Int(3), r.Double(4)),
            ("@id", id ?? 0L), ("@n", limit)));

    public async ValueTask DisposeAsync()
    {
        // The listener goes first because it works on a connection that comes from the dialect.
        if (m_listener is not null)
            await m_listener.DisposeAsync();
        await dialect.DisposeAsync();
    }

    /// <summary>
    /// The where text goes into the SQL as it is, so callers pass fixed conditions and hand over
    /// values through args. Only the first row is used; no row gives null.
    /// </summary>
    private static async Task<Account?> ReadAccountAsync(SqlSession s, string where, params (string, object?)[] args)
    {
        var rows = await s.QueryAsync($"SELECT {AccountColumns} FROM accounts WHERE {where}", r => new Account(
            r.Long(0), r.Text(1), r.Text(2), r.Long(3), r.Text(4), r.Text(5), r.Int(6), r.Long(7), r.Long(8), r.Int(9),
            r.Double(10), r.Text(11), r.Double(12), r.Double(13), r.Text(14), r.Text(15)), args);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>Told the time of every read and transaction (false: read, true: write), waiting included; for the metrics.</summary>
    public Action<bool, double>? Timed { get; set; }

    private async Task<T> Read<T>(Func<SqlSession, Task<T>> work)
    {
        // Started before the lease is requested, so waiting for a connection counts as part of the
        // read's time.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        await using var lease = await dialect.BeginReadAsync();
        try
        {
            return await work(new SqlSession(lease.Connection, null, lease.Statements));
        }
        catch
        {
            // Any failure marks the connection as suspect, even one raised while mapping rows,
            // since its state is then unknown.
            lease.Faulted = true;
            throw;
        }
        finally
        {
            Timed?.Invoke(false, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private async Task<T> InTransaction<T>(Func<SqlSession, Task<T>> work)
    {
        // Timed is read once, so replacing the property during the work cannot leave a started
        // measurement without its receiver.
        if (Timed is not { } timed)
            return await dialect.WriteAsync(work);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return await dialect.WriteAsync(work);
        }
        finally
        {
            timed(true, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    /// <summary>
    /// The result is ignored, so a missing account locks nothing and raises no error here; callers
    /// must find that out themselves.
    /// </summary>
    private static Task LockAccount(SqlSession s, SqlDialect d, long id) => s.ScalarAsync(d.LockAccountSql, ("@id", id));

    /// <summary>
    /// Accepts whichever integer type the database driver returns; null becomes 0, so callers for
    /// whom a missing row matters test for null first.
    /// </summary>
    private static long ToLong(object? v) => Convert.ToInt64(v, CultureInfo.InvariantCulture);
}
