/*
 * Handles buying an item and saving or deleting a costume set for the logged-in player. Each
 * handler reads its field from the request and answers Fail when that does not parse, then makes
 * one changing store call and turns the outcome into a reply. Buying and saving first check the
 * request against the item table, saving also against the owned items. No state is held here
 * between requests.
 */
using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Rules;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>"buyitem", "savecostume" and "deletecostume".</summary>
public static class DressingHandlers
{
    public static void Register(IDictionary<string, GameRoute> routes)
    {
        routes[Requests.BuyItem] = new GameRoute(BuyItemAsync);
        routes[Requests.SaveCostume] = new GameRoute(SaveCostumeAsync);
        routes[Requests.DeleteCostume] = new GameRoute(DeleteCostumeAsync);
    }

    public static async Task<Reply> BuyItemAsync(HandlerContext c)
    {
        if (!c.Request.TryInt(BuyItemRequest.ItemIndex, out var index))
            return Reply.Fail(Requests.BuyItem);
        var item = c.Tables.FindItem(index);
        if (item is null)
            return Reply.Error(Texts.NoSuchItem);
        BuyResult result;
        // The table row, not the client, decides how an item is obtained, since the request
        // carries only an index. Free items count as owned already, and a buy type without a case,
        // such as a contest prize, is refused before the store is called.
        switch (item.BuyType)
        {
            case BuyTypes.Jewels:
                // A negative price in the table is passed as 0, so a row with -50 cannot turn a
                // purchase into a gain of jewels.
                result = await c.Store.BuyItemAsync(c.Me.Id, index, Math.Max(0, item.Price), c.Now);
                break;
            case BuyTypes.Ad:
                result = await c.Store.GrantAdItemAsync(c.Me.Id, index, c.Now, c.Rules.AdItemCooldownSeconds);
                break;
            case BuyTypes.Free:
                return Reply.Error(Texts.AlreadyOwned);
            default:
                return Reply.Error(Texts.NotForSale);
        }
        if (item.BuyType == BuyTypes.Ad)
        {
            // Field 2, and the "2" refusal with the seconds left, let the game wait instead of playing an ad for nothing.
            if (result.Outcome == BuyOutcome.Bought)
                return Reply.Ok(Requests.BuyItem, new BuyItemAnswer(index, result.Jewels, ShopHandlers.Seconds(c.Rules.AdItemCooldownSeconds)));
            if (result.Outcome == BuyOutcome.TooSoon)
                return Reply.With(Requests.BuyItem, "2", new AdItemWaitAnswer(index, ShopHandlers.Seconds(result.WaitSeconds)));
        }
        // An ad item gets here only when its outcome is neither Bought nor TooSoon, as both have
        // returned above with their wait in seconds.
        return result.Outcome switch
        {
            BuyOutcome.Bought => Reply.Ok(Requests.BuyItem, new BuyItemAnswer(index, result.Jewels)),
            BuyOutcome.AlreadyOwned => Reply.Error(Texts.AlreadyOwned),
            BuyOutcome.NotEnoughJewels => Reply.Error(Texts.NotEnoughJewels),
            BuyOutcome.TooSoon => Reply.Error(Texts.AdTooSoon),
            _ => Reply.Fail(Requests.BuyItem),
        };
    }

    public static async Task<Reply> SaveCostumeAsync(HandlerContext c)
    {
        if (!c.Request.TryText(SaveCostumeRequest.Costume, out var costume))
            return Reply.Fail(Requests.SaveCostume);
        var owned = await c.Store.GetOwnedItemsAsync(c.Me.Id);
        var items = CostumeCheck.Items(costume, c.Rules.CostumeSlots, c.Tables, owned);
        if (items is null)
            return Reply.Error(Texts.BadCostume);
        // The checked numbers are joined again, so the stored text is the list that passed the
        // check and not the client's own spelling of it.
        var result = await c.Store.SaveCostumeAsync(c.Me.Id, CommaList.Join(items), c.Rules.MaxCostumeSets, c.Now);
        return result.Outcome switch
        {
            SaveOutcome.Saved => Reply.Ok(Requests.SaveCostume, new SaveCostumeAnswer(c.Me.IdText, checked((int)result.SetId), items)),
            SaveOutcome.Duplicate => Reply.Error(Texts.DuplicateSet),
            _ => Reply.Error(Texts.TooManySets),
        };
    }

    public static async Task<Reply> DeleteCostumeAsync(HandlerContext c)
    {
        if (!c.Request.TryLong(DeleteCostumeRequest.SetId, out var setId))
            return Reply.Fail(Requests.DeleteCostume);
        // The account id goes along with the set id, and a false result is answered as no such
        // set. The checked cast throws on an id beyond int instead of wrapping to another set's
        // number.
        return await c.Store.DeleteCostumeAsync(c.Me.Id, setId)
            ? Reply.Ok(Requests.DeleteCostume, new DeleteCostumeAnswer(c.Me.IdText, checked((int)setId)))
            : Reply.Error(Texts.NoSuchSet);
    }
}
