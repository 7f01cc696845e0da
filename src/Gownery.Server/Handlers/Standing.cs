using Gownery.Protocol;
using Gownery.Server.Endpoint;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>
/// Whether an account's votes and chat reports count: accounts cost nothing to make, so only one
/// that has been played for a while (old enough, and points earned beyond the free items) sways a
/// contest or a chat ban.
/// </summary>
public static class Standing
{
    public static async Task<bool> HasAsync(HandlerContext c, Account account)
    {
        if (c.Now - account.CreatedAt < c.Rules.StandingAgeSeconds)
            return false;
        if (c.Rules.StandingPoints <= 0)
            return true;
        var owned = await c.Store.GetOwnedItemsAsync(account.Id);
        var earned = c.Tables.Items.Where(r => r is not null && r.BuyType != BuyTypes.Free && owned.Contains(r.Index)).Sum(r => (long)r!.Point);
        return earned >= c.Rules.StandingPoints;
    }
}
