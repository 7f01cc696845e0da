namespace Gownery.Server.Storage;

/// <summary>
/// Versioned schema changes, applied in order and recorded in schema_migrations. Never edit a
/// released step: add the next one. {id} is the dialect's auto-numbered key column. A step only
/// adds (tables, columns with defaults, indexes): during a rolling upgrade the previous version's
/// instances run on the migrated schema.
/// </summary>
public static class Migrations
{
    public const int NicknameKeysStep = 4;
    /// <summary>Nickname keys become skeletons (Rules.TextSkeleton), recomputed in code like step 4.</summary>
    public const int SkeletonKeysStep = 7;

    public static readonly IReadOnlyList<(int Version, string[] Statements)> Steps =
    [
        (1,
        [
            """
            CREATE TABLE accounts (
              id {id},
              google_id TEXT NOT NULL UNIQUE,
              nickname TEXT NOT NULL,
              nickname_key TEXT NOT NULL UNIQUE,
              jewels BIGINT NOT NULL CHECK (jewels >= 0),
              login_key INTEGER NOT NULL,
              security_code TEXT NOT NULL,
              alba_index INTEGER NOT NULL DEFAULT -1,
              alba_end BIGINT NOT NULL DEFAULT 0,
              alba_day BIGINT NOT NULL DEFAULT 0,
              alba_today INTEGER NOT NULL DEFAULT 0,
              banned_until DOUBLE PRECISION NOT NULL DEFAULT 0,
              ban_reason TEXT NOT NULL DEFAULT '',
              chat_banned_until DOUBLE PRECISION NOT NULL DEFAULT 0,
              last_ad_item_at DOUBLE PRECISION NOT NULL DEFAULT 0,
              last_ad_reward_at DOUBLE PRECISION NOT NULL DEFAULT 0,
              last_chat_at DOUBLE PRECISION NOT NULL DEFAULT 0,
              created_at DOUBLE PRECISION NOT NULL
            )
            """,
            "CREATE TABLE owned_items (account_id BIGINT NOT NULL, item_index INTEGER NOT NULL, PRIMARY KEY (account_id, item_index))",
            "CREATE TABLE shop_counts (account_id BIGINT NOT NULL, shop_index INTEGER NOT NULL, cnt INTEGER NOT NULL, PRIMARY KEY (account_id, shop_index))",
            "CREATE TABLE job_counts (account_id BIGINT NOT NULL, job_index INTEGER NOT NULL, cnt INTEGER NOT NULL, PRIMARY KEY (account_id, job_index))",
            "CREATE TABLE costume_sets (id {id}, account_id BIGINT NOT NULL, costume TEXT NOT NULL, created_at DOUBLE PRECISION NOT NULL)",
            "CREATE INDEX costume_sets_account ON costume_sets (account_id)",
            """
            CREATE TABLE purchases (
              token TEXT PRIMARY KEY,
              account_id BIGINT NOT NULL,
              order_id TEXT NOT NULL,
              product_id TEXT NOT NULL,
              shop_index INTEGER NOT NULL,
              jewels BIGINT NOT NULL,
              granted_at DOUBLE PRECISION NOT NULL
            )
            """,
            "CREATE INDEX purchases_account ON purchases (account_id)",
            "CREATE TABLE contest_rounds (id {id}, prize_item INTEGER NOT NULL, is_open INTEGER UNIQUE, opened_at DOUBLE PRECISION NOT NULL, closed_at DOUBLE PRECISION)",
            """
            CREATE TABLE contest_entries (
              id {id},
              round_id BIGINT NOT NULL,
              account_id BIGINT NOT NULL,
              nickname TEXT NOT NULL,
              costume TEXT NOT NULL,
              votes INTEGER NOT NULL DEFAULT 0,
              created_at DOUBLE PRECISION NOT NULL,
              UNIQUE (round_id, account_id)
            )
            """,
            "CREATE TABLE contest_votes (entry_id BIGINT NOT NULL, voter_id BIGINT NOT NULL, created_at DOUBLE PRECISION NOT NULL, PRIMARY KEY (entry_id, voter_id))",
            "CREATE TABLE chat_channels (channel INTEGER PRIMARY KEY, last_time BIGINT NOT NULL)",
            "CREATE TABLE chat_messages (id {id}, channel INTEGER NOT NULL, account_id BIGINT NOT NULL, created_at BIGINT NOT NULL, message TEXT NOT NULL)",
            "CREATE INDEX chat_messages_channel_time ON chat_messages (channel, created_at)",
            "CREATE TABLE chat_reports (target_id BIGINT NOT NULL, reporter_id BIGINT NOT NULL, created_at DOUBLE PRECISION NOT NULL, PRIMARY KEY (target_id, reporter_id))",
        ]),
        (2,
        [
            // Login keys are kept as digests from here on; plain ones are dropped (the next login makes new ones).
            "ALTER TABLE accounts ADD COLUMN login_key_hash TEXT NOT NULL DEFAULT ''",
            "UPDATE accounts SET login_key = 0",
        ]),
        (3,
        [
            // The replay check of a new chat line looks at the sender's own recent lines; by channel
            // alone it sorted every line of a busy channel whose times ran ahead of the clock.
            "CREATE INDEX chat_messages_account ON chat_messages (account_id, channel, created_at)",
        ]),
        // Nickname keys become look-alike keys; the store recomputes them in code.
        (NicknameKeysStep, []),
        (5,
        [
            // New accounts per sender address and time (the address kept as a digest only).
            "CREATE TABLE signups (source TEXT NOT NULL, created_at DOUBLE PRECISION NOT NULL)",
            "CREATE INDEX signups_source ON signups (source, created_at)",
            "CREATE INDEX signups_created ON signups (created_at)",
            // Votes from accounts without standing are kept (one per voter) but raise no total.
            "ALTER TABLE contest_votes ADD COLUMN counts INTEGER NOT NULL DEFAULT 1",
            // Reports stay listed for operators; only those from accounts with standing count, and
            // only those since the last chat ban. A reporter no longer sees the reported player.
            "ALTER TABLE chat_reports ADD COLUMN counts INTEGER NOT NULL DEFAULT 1",
            "CREATE INDEX chat_reports_reporter ON chat_reports (reporter_id, created_at)",
            "ALTER TABLE accounts ADD COLUMN chat_reports_since DOUBLE PRECISION NOT NULL DEFAULT 0",
            "ALTER TABLE accounts ADD COLUMN chat_hidden TEXT NOT NULL DEFAULT ''",
        ]),
        (6,
        [
            // Every change of an account's jewels, written in the transaction that makes it.
            """
            CREATE TABLE jewel_ledger (
              id {id},
              account_id BIGINT NOT NULL,
              created_at DOUBLE PRECISION NOT NULL,
              amount BIGINT NOT NULL,
              balance BIGINT NOT NULL,
              kind TEXT NOT NULL,
              reference BIGINT NOT NULL DEFAULT 0
            )
            """,
            "CREATE INDEX jewel_ledger_account ON jewel_ledger (account_id, id)",
            // Accounts from before the ledger open it with the balance they hold, so it sums to their jewels.
            "INSERT INTO jewel_ledger (account_id, created_at, amount, balance, kind) SELECT id, created_at, jewels, jewels, 'opening' FROM accounts WHERE jewels <> 0",
        ]),
        (SkeletonKeysStep, []),
        (8,
        [
            // Digest of the address the login key was last given to or proved from: while an account
            // is being guessed, its key is checked only from there (on every instance).
            "ALTER TABLE accounts ADD COLUMN key_source TEXT NOT NULL DEFAULT ''",
        ]),
    ];
}
