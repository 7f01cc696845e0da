/*
 * Sells and grants items, keeps an account's saved costumes and changes nicknames. Each write is
 * one transaction whose outcome hangs on a conditional update, a conflict-free insert or a row
 * lock, so repeated and parallel requests do not pay twice. When a later step fails after an
 * earlier one has written, the session is told to roll back and the method still returns a normal
 * result. Jewel charges get their ledger row through RecordJewelsAsync in the same transaction.
 */
using Gownery.Protocol;

namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    public Task<IReadOnlyList<CostumeSet>> GetCostumeSetsAsync(long id) => Read<IReadOnlyList<CostumeSet>>(async s =>
        await s.QueryAsync("SELECT id, costume FROM costume_sets WHERE account_id = @id ORDER BY id",
            r => new CostumeSet(r.Long(0), r.Text(1)), ("@id", id)));

    /// <summary>
    /// A replay costs nothing: with 100 jewels and a price of 30 the first call leaves 70 and
    /// answers Bought; the second claims no row, pays 0 and answers AlreadyOwned with 70.
    /// </summary>
    public Task<BuyResult> BuyItemAsync(long id, int item, long price, double now) => InTransaction(async s =>
    {
        var claimed = await s.ExecAsync(
            "INSERT INTO owned_items (account_id, item_index) VALUES (@id, @i) ON CONFLICT DO NOTHING", ("@id", id), ("@i", item));
        // Balance check and payment are one statement, so parallel purchases cannot push the
        // jewels below zero. When nothing was claimed the price is 0 and the update only fetches
        // the balance.
        var jewels = await s.ScalarAsync(
            "UPDATE accounts SET jewels = jewels - @p WHERE id = @id AND jewels >= @p RETURNING jewels", ("@p", claimed == 1 ? price : 0L), ("@id", id));
        if (jewels is null)
        {
            // Takes the claimed item back. WriteAsync performs the rollback once this work
            // returns, so the read below can still tell a missing account from a poor one.
            s.Rollback();
            var current = await s.ScalarAsync("SELECT jewels FROM accounts WHERE id = @id", ("@id", id));
            return new BuyResult(current is null ? BuyOutcome.NoAccount : BuyOutcome.NotEnoughJewels, current is null ? 0 : ToLong(current));
        }
        // Only a fresh claim was paid for; an entry for an item already owned would record a
        // charge that never happened.
        if (claimed == 1)
            await RecordJewelsAsync(s, id, now, -price, jewels, JewelKinds.Item, item);
        return new BuyResult(claimed == 1 ? BuyOutcome.Bought : BuyOutcome.AlreadyOwned, ToLong(jewels));
    });

    public Task<BuyResult> GrantAdItemAsync(long id, int item, double now, double cooldownSeconds) => InTransaction(async s =>
    {
        // Tests and starts the cooldown in one step, so of two parallel calls only one gets
        // through. The jewels do not change here; they are returned for the answer.
        var jewels = await s.ScalarAsync(
            "UPDATE accounts SET last_ad_item_at = @now WHERE id = @id AND last_ad_item_at <= @since RETURNING jewels",
            ("@now", now), ("@id", id), ("@since", now - cooldownSeconds));
        if (jewels is null)
        {
            var rows = await s.QueryAsync("SELECT jewels, last_ad_item_at FROM accounts WHERE id = @id",
                r => (Jewels: r.Long(0), Last: r.Double(1)), ("@id", id));
            if (rows.Count == 0) return new BuyResult(BuyOutcome.NoAccount, 0);
            // The wait that is left: last grant at 1000, cooldown 600 and now 1450 give 150
            // seconds.
            return new BuyResult(BuyOutcome.TooSoon, rows[0].Jewels, Math.Max(0, rows[0].Last + cooldownSeconds - now));
        }
        var claimed = await s.ExecAsync(
            "INSERT INTO owned_items (account_id, item_index) VALUES (@id, @i) ON CONFLICT DO NOTHING", ("@id", id), ("@i", item));
        if (claimed == 0)
        {
            // Owning it already must not start the cooldown.
            s.Rollback();
            return new BuyResult(BuyOutcome.AlreadyOwned, ToLong(jewels));
        }
        return new BuyResult(BuyOutcome.Bought, ToLong(jewels));
    });

    public Task<SaveResult> SaveCostumeAsync(long id, string costume, int maxSets, double now) => InTransaction(async s =>
    {
        // The limit is a count, so saves for one account must take turns: without the lock two of
        // them could both see maxSets - 1 rows and both insert.
        await LockAccount(s, dialect, id);
        var existing = await s.QueryAsync("SELECT id, costume FROM costume_sets WHERE account_id = @id",
            r => new CostumeSet(r.Long(0), r.Text(1)), ("@id", id));
        // Checked before the limit, so saving a costume again returns its existing id even when
        // the account is full.
        if (existing.Any(e => e.Costume == costume))
            return new SaveResult(SaveOutcome.Duplicate, existing.First(e => e.Costume == costume).Id);
        if (existing.Count >= maxSets)
            return new SaveResult(SaveOutcome.TooMany, 0);
        var newId = await s.ScalarAsync(
            "INSERT INTO costume_sets (account_id, costume, created_at) VALUES (@id, @c, @t) RETURNING id",
            ("@id", id), ("@c", costume), ("@t", now));
        return new SaveResult(SaveOutcome.Saved, ToLong(newId));
    });

    /// <summary>
    /// Matching the account as well means a set id of another account deletes nothing and gives
    /// false.
    /// </summary>
    public Task<bool> DeleteCostumeAsync(long id, long setId) => InTransaction(async s =>
        await s.ExecAsync("DELETE FROM costume_sets WHERE id = @s AND account_id = @id", ("@s", setId), ("@id", id)) == 1);

    public Task<NicknameResult> ChangeNicknameAsync(long id, string nickname, long price, double now) => InTransaction(async s =>
    {
        var account = await ReadAccountAsync(s, "id = @id", ("@id", id));
        if (account is null)
            return new NicknameResult(NicknameOutcome.NotEnoughJewels, "", 0);
        // Asking again for the name already held is a replay: nothing is charged.
        if (account.Nickname == nickname)
            return new NicknameResult(NicknameOutcome.Unchanged, account.Nickname, account.Jewels);
        var key = Rules.NicknameRules.Key(nickname);
        // Names are compared by key, so a different spelling with the same key is taken too. The
        // account's own row is left out, which lets a player respell her own name.
        var taken = await s.ScalarAsync("SELECT id FROM accounts WHERE nickname_key = @k AND id <> @id", ("@k", key), ("@id", id));
        if (taken is not null)
            return new NicknameResult(NicknameOutcome.Taken, account.Nickname, account.Jewels);
        object? jewels;
        try
        {
            // Conditional on the name read above: under read committed a copy that waited for this
            // row re-checks only the WHERE clause, and by the jewels alone it paid again.
            jewels = await s.ScalarAsync(
                "UPDATE accounts SET nickname = @n, nickname_key = @k, jewels = jewels - @p WHERE id = @id AND nickname = @old AND jewels >= @p RETURNING jewels",
                ("@n", nickname), ("@k", key), ("@p", price), ("@id", id), ("@old", account.Nickname));
        }
        catch (Exception ex) when (dialect.IsUniqueViolation(ex))
        {
            // Another account took the key between the check and the update. PostgreSQL refuses
            // further statements in a transaction after an error, so the answer uses the account
            // read earlier.
            s.Rollback();
            return new NicknameResult(NicknameOutcome.Taken, account.Nickname, account.Jewels);
        }
        if (jewels is not null)
        {
            await RecordJewelsAsync(s, id, now, -price, jewels, JewelKinds.Nickname);
            return new NicknameResult(NicknameOutcome.Changed, nickname, ToLong(jewels));
        }
        // A parallel copy renamed first: read what it left.
        var after = await ReadAccountAsync(s, "id = @id", ("@id", id));
        // The update matched no row, because the name had changed or the jewels were too few. If
        // the wanted name is now in place, the parallel copy has paid and this one answers
        // Unchanged, free of charge.
        return after is not null && after.Nickname == nickname
            ? new NicknameResult(NicknameOutcome.Unchanged, after.Nickname, after.Jewels)
            : new NicknameResult(NicknameOutcome.NotEnoughJewels, after?.Nickname ?? account.Nickname, after?.Jewels ?? account.Jewels);
    });
}
