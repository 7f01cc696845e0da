namespace Gownery.Protocol;

/// <summary>"buymoneyitem": a store purchase as the store reported it; the server trusts only the signed receipt.</summary>
public static class BuyMoneyItemRequest
{
    public static readonly RequestKey<string> OrderId = new("orderId");
    public static readonly RequestKey<string> ProductId = new("productId");
    public static readonly RequestKey<long> PurchaseTime = new("purchaseTime");
    public static readonly RequestKey<string> PurchaseToken = new("purchaseToken");
    public static readonly RequestKey<string> Signature = new("signature");
    public static readonly RequestKey<string> OriginalJson = new("originalJson");

    /// <summary>The shop row the client found for the product; the server finds its own.</summary>
    public static readonly RequestKey<int> ShopIndex = new("SHTIndex");
}

/// <summary>A "buymoneyitem" record under "1": always 0 first, the jewels added, the jewels now, the product and its shop row.</summary>
public sealed record PurchaseGrantAnswer(string Reserved, int JewelsAdded, long Jewels, string ProductId, int ShopIndex) : IAnswerRecord<PurchaseGrantAnswer>
{
    public static int FieldCount => 5;

    public static PurchaseGrantAnswer Read(FieldReader f) => new(f.Text(0), f.Int(1), f.Long(2), f.Text(3), f.Int(4));

    /// <summary>The product of a record, also of one that does not read whole: the server granted it, so it is consumed.</summary>
    public static string? ProductOf(string[] fields) => fields.Length > 3 ? fields[3] : null;

    public object[] Fields() => [Reserved, JewelsAdded, Jewels, ProductId, ShopIndex];
}

/// <summary>A "buymoneyitem" record under "3": the product of a purchase granted before, to consume now.</summary>
public sealed record GrantedBeforeAnswer(string ProductId) : IAnswerRecord<GrantedBeforeAnswer>
{
    public static int FieldCount => 1;

    public static GrantedBeforeAnswer Read(FieldReader f) => new(f.Text(0));

    public object[] Fields() => [ProductId];
}

/// <summary>The "adsreward" record: the jewels received, the jewels now and the seconds until the next reward (optional: a server may leave it out).</summary>
public sealed record AdsRewardAnswer(long Received, long Jewels, int? WaitSeconds = null) : IAnswerRecord<AdsRewardAnswer>
{
    public static int FieldCount => 2;

    public static AdsRewardAnswer Read(FieldReader f) => new(f.Long(0), f.Long(1), f.Count > 2 ? f.Int(2) : null);

    public object[] Fields() => WaitSeconds is { } wait ? [Received, Jewels, wait] : [Received, Jewels];
}
