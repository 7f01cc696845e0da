using Gownery.Game.Platform;

namespace Gownery.Game.Shop;

/// <summary>The client's copy of one purchase as the store reported it; carried by the grant routines.</summary>
public sealed class PurchaseStructure
{
    /// <summary>The store package; never filled by the client.</summary>
    public string packageName { get; set; } = "";

    public string orderId = "";
    public string productId = "";
    public string developerPayload = "";
    public string type = "";
    public long purchaseTime;
    public string purchaseToken = "";
    public string signature = "";
    public string originalJson = "";

    public static PurchaseStructure From(StorePurchase p) => new()
    {
        orderId = p.OrderId,
        productId = p.ProductId,
        developerPayload = p.DeveloperPayload,
        type = p.Type,
        purchaseTime = p.PurchaseTime,
        purchaseToken = p.PurchaseToken,
        signature = p.Signature,
        originalJson = p.OriginalJson,
    };

    /// <summary>Keeps tokens, signatures and the record out of logs.</summary>
    public override string ToString() => $"purchase of {productId} ({orderId})";
}
