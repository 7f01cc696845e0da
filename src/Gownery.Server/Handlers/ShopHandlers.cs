using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Rules;
using Gownery.Server.Storage;
using Gownery.Server.Store;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Handlers;

/// <summary>"buymoneyitem" (store purchases, granted once per purchase token) and "adsreward".</summary>
public static class ShopHandlers
{
    public static void Register(IDictionary<string, GameRoute> routes)
    {
        routes[Requests.BuyMoneyItem] = new GameRoute(BuyMoneyItemAsync);
        routes[Requests.AdsReward] = new GameRoute(AdsRewardAsync);
    }

    public static async Task<Reply> BuyMoneyItemAsync(HandlerContext c)
    {
        const string select = Requests.BuyMoneyItem;
        if (!c.Request.TryText(BuyMoneyItemRequest.OriginalJson, out var json, ReceiptVerifier.MaxReceiptLength)
            || !c.Request.TryText(BuyMoneyItemRequest.Signature, out var signature, 2048)
            || !c.Request.TryText(BuyMoneyItemRequest.ProductId, out var productId, 256)
            || !c.Request.TryText(BuyMoneyItemRequest.PurchaseToken, out var token, 512))
            return Reply.Fail(select);
        if (!c.Receipts.IsConfigured)
        {
            c.Logger.LogWarning("Store purchase of account {Account} refused: no store public key is configured", c.Me.Id);
            // "4": no purchase can be proven here, however often it is tried; the game keeps it for a server that can.
            return Reply.With(select, "4");
        }
        // Only what the store signed counts; the loose copies beside it must agree with it.
        if (!c.Receipts.Verify(json, signature) || !ReceiptVerifier.TryRead(json, out var receipt)
            || receipt.ProductId != productId || receipt.PurchaseToken != token || receipt.PurchaseState != 0)
        {
            c.Logger.LogWarning("Store purchase of account {Account} refused: the receipt does not verify", c.Me.Id);
            return Reply.Error(Texts.PurchaseNotVerified);
        }
        // Signed for this game and for this account: a receipt taken in transit grants nothing to another.
        if (receipt.PackageName != c.Settings.StorePackage || !AccountTag.Matches(receipt.AccountTag, c.Me.Id, c.Settings.StorePackage))
        {
            c.Logger.LogWarning("Store purchase of account {Account} refused: the receipt was signed for {What}", c.Me.Id,
                receipt.PackageName != c.Settings.StorePackage ? "another package" : "another account");
            return Reply.Error(Texts.PurchaseNotVerified);
        }
        var row = c.Tables.FindShopByProduct(receipt.ProductId);
        if (row is null)
            return Reply.Error(Texts.UnknownProduct);
        var isPack = row.PackType >= BuyTypes.PackFirst;
        var grant = new PurchaseGrant(
            receipt.PurchaseToken, receipt.OrderId, receipt.ProductId, row.Index,
            isPack ? 0 : Math.Max(0, row.GetValue),
            isPack ? c.Tables.ItemsOfBuyType(row.PackType).Select(i => i.Index).ToList() : [],
            c.Now);
        var result = await c.Store.GrantPurchaseAsync(c.Me.Id, grant);
        if (result.Outcome == PurchaseOutcome.AlreadyGranted)
            return Reply.With(select, "3", new GrantedBeforeAnswer(receipt.ProductId));
        c.Logger.LogInformation("Store purchase granted: account {Account}, product {Product}, shop row {Row}", c.Me.Id, receipt.ProductId, row.Index);
        return Reply.Ok(select, new PurchaseGrantAnswer("0", (int)Math.Min(grant.Jewels, int.MaxValue), result.Jewels, receipt.ProductId, row.Index));
    }

    /// <summary>A wait as the answers write it: whole seconds, rounded up.</summary>
    public static int Seconds(double seconds) => (int)Math.Clamp(Math.Ceiling(seconds), 0, int.MaxValue);

    public static async Task<Reply> AdsRewardAsync(HandlerContext c)
    {
        var result = await c.Store.AdRewardAsync(c.Me.Id, c.Rules.AdRewardJewels, c.Now, c.Rules.AdRewardCooldownSeconds);
        // Field 2, the seconds until the next reward, lets the game say so before a video is watched for nothing.
        return result.Granted
            ? Reply.Ok(Requests.AdsReward, new AdsRewardAnswer(c.Rules.AdRewardJewels, result.Jewels, Seconds(c.Rules.AdRewardCooldownSeconds)))
            : Reply.Error(Texts.AdTooSoon);
    }
}
