/*
 * Credits jewels and items for store purchases and jewels for watched ads. A purchase is claimed
 * by inserting its row before anything is paid, while an ad reward relies on a timestamp in the
 * account row. Both record the jewels in the ledger within the same transaction.
 */
using Gownery.Protocol;

namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    public Task<PurchaseResult> GrantPurchaseAsync(long id, PurchaseGrant grant) => InTransaction(async s =>
    {
        // This row makes the grant happen once: a retry with the same token conflicts, inserts
        // nothing and ends as AlreadyGranted with the current balance.
        var claimed = await s.ExecAsync(
            "INSERT INTO purchases (token, account_id, order_id, product_id, shop_index, jewels, granted_at) VALUES (@t, @id, @o, @p, @s, @j, @now) ON CONFLICT DO NOTHING",
            ("@t", SecretDigest.PurchaseToken(grant.Token)), ("@id", id), ("@o", grant.OrderId), ("@p", grant.ProductId), ("@s", grant.ShopIndex),
            ("@j", grant.Jewels), ("@now", grant.Now));
        if (claimed == 0)
        {
            var current = await s.ScalarAsync("SELECT jewels FROM accounts WHERE id = @id", ("@id", id));
            return new PurchaseResult(PurchaseOutcome.AlreadyGranted, current is null ? 0 : ToLong(current));
        }
        var jewels = await s.ScalarAsync("UPDATE accounts SET jewels = jewels + @j WHERE id = @id RETURNING jewels", ("@j", grant.Jewels), ("@id", id));
        await RecordJewelsAsync(s, id, grant.Now, grant.Jewels, jewels, JewelKinds.Store, grant.ShopIndex);
        // Items the account already owns are skipped, and the purchase still counts as Granted.
        foreach (var item in grant.Items)
            await s.ExecAsync("INSERT INTO owned_items (account_id, item_index) VALUES (@id, @i) ON CONFLICT DO NOTHING", ("@id", id), ("@i", item));
        await s.ExecAsync(
            "INSERT INTO shop_counts (account_id, shop_index, cnt) VALUES (@id, @s, 1) ON CONFLICT (account_id, shop_index) DO UPDATE SET cnt = shop_counts.cnt + 1",
            ("@id", id), ("@s", grant.ShopIndex));
        return new PurchaseResult(PurchaseOutcome.Granted, ToLong(jewels));
    });

    public Task<AdRewardResult> AdRewardAsync(long id, long reward, double now, double cooldownSeconds) => InTransaction(async s =>
    {
        // Check and new timestamp share one statement, so parallel calls can't both be paid. With
        // now 500 and a cooldown of 60, a last reward at 440 qualifies and one at 441 doesn't.
        var jewels = await s.ScalarAsync(
            "UPDATE accounts SET jewels = jewels + @r, last_ad_reward_at = @now WHERE id = @id AND last_ad_reward_at <= @since RETURNING jewels",
            ("@r", reward), ("@now", now), ("@id", id), ("@since", now - cooldownSeconds));
        if (jewels is not null)
        {
            await RecordJewelsAsync(s, id, now, reward, jewels, JewelKinds.Ad);
            return new AdRewardResult(true, ToLong(jewels));
        }
        // Nothing was paid: the cooldown still runs, or the account doesn't exist and the balance
        // is given as 0.
        var current = await s.ScalarAsync("SELECT jewels FROM accounts WHERE id = @id", ("@id", id));
        return new AdRewardResult(false, current is null ? 0 : ToLong(current));
    });
}
