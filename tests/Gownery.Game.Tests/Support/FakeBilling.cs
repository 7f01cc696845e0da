using Gownery.Engine.Core;
using Gownery.Game.Platform;

namespace Gownery.Game.Tests.Support;

/// <summary>How the fake store answers a purchase.</summary>
public enum FakePurchaseOutcome
{
    Succeeds,
    Cancelled,
    Fails,
    Unavailable,
}

/// <summary>
/// A store the test scripts: owned purchases, how the next purchase ends, whether billing is
/// supported, whether queries or consumes fail. Every answer comes on a later frame, as the real
/// service's, and every call is written to <see cref="Calls"/> ("init KEY", "query 14",
/// "purchase pack_01 PAYLOAD TAG", "consume pack_01").
/// </summary>
public sealed class FakeBilling : IBillingService
{
    private const string Package = Gownery.Protocol.StoreReceipt.GamePackage;
    private int m_Orders;

    public List<string> Calls { get; } = [];

    /// <summary>Owned, unconsumed purchases, oldest first; what every inventory query reports.</summary>
    public List<StorePurchase> Owned { get; } = [];

    /// <summary>Every purchase consumed so far, in order.</summary>
    public List<StorePurchase> Consumed { get; } = [];

    public bool Supported { get; set; } = true;
    public FakePurchaseOutcome NextPurchase { get; set; } = FakePurchaseOutcome.Succeeds;

    /// <summary>When set, inventory queries fail with this text.</summary>
    public string? QueryError { get; set; }

    /// <summary>When set, consumes fail with this text.</summary>
    public string? ConsumeError { get; set; }

    public event Action? BillingSupported;
    public event Action<string>? BillingNotSupported;
    public event Action<IReadOnlyList<StorePurchase>, IReadOnlyList<StoreProduct>>? QueryInventorySucceeded;
    public event Action<string>? QueryInventoryFailed;
    public event Action<string, string>? PurchaseCompleteAwaitingVerification;
    public event Action<StorePurchase>? PurchaseSucceeded;
    public event Action<string, StoreResponse>? PurchaseFailed;
    public event Action<StorePurchase>? ConsumePurchaseSucceeded;
    public event Action<string>? ConsumePurchaseFailed;

    /// <summary>A purchase as the store would make it (not yet owned; add it to <see cref="Owned"/> to script a leftover).</summary>
    public StorePurchase Make(string productId, string payload = "payload that gets stored and returned", string accountTag = "")
    {
        var n = ++m_Orders;
        var order = $"TEST.{n:0000}";
        var token = $"token-{n}-{productId}";
        var time = 1_700_000_000_000L + n;
        var json = Gownery.Protocol.StoreReceipt.Json(order, Package, productId, time, payload, token, accountTag.Length > 0 ? accountTag : null);
        return new StorePurchase
        {
            OrderId = order,
            PackageName = Package,
            ProductId = productId,
            PurchaseTime = time,
            DeveloperPayload = payload,
            PurchaseToken = token,
            Signature = $"signature-{n}",
            OriginalJson = json,
        };
    }

    public void Initialise(string publicKey)
    {
        Calls.Add($"init {publicKey}");
        Later(() =>
        {
            if (Supported) BillingSupported?.Invoke();
            else BillingNotSupported?.Invoke("billing is not supported on this device");
        });
    }

    public void QueryInventory(IReadOnlyList<string> productIds)
    {
        Calls.Add($"query {productIds.Count}");
        var asked = productIds.ToArray();
        Later(() =>
        {
            if (QueryError is { } e) { QueryInventoryFailed?.Invoke(e); return; }
            var owned = Owned.Where(p => asked.Contains(p.ProductId)).ToList();
            var skus = asked.Select(id => new StoreProduct(id, id, "test", "")).ToList();
            QueryInventorySucceeded?.Invoke(owned, skus);
        });
    }

    public void Purchase(string productId, string developerPayload, string accountTag)
    {
        Calls.Add($"purchase {productId} {developerPayload} {accountTag}".TrimEnd());
        var outcome = NextPurchase;
        Later(() =>
        {
            if (outcome == FakePurchaseOutcome.Cancelled) { PurchaseFailed?.Invoke("cancelled by the player", StoreResponse.UserCancelled); return; }
            if (outcome == FakePurchaseOutcome.Fails) { PurchaseFailed?.Invoke("the store could not complete the purchase", StoreResponse.Error); return; }
            if (outcome == FakePurchaseOutcome.Unavailable) { PurchaseFailed?.Invoke("billing is not available", StoreResponse.BillingUnavailable); return; }
            if (Owned.Any(p => p.ProductId == productId)) { PurchaseFailed?.Invoke("this product is already owned", StoreResponse.ItemAlreadyOwned); return; }
            var p = Make(productId, developerPayload, accountTag);
            Owned.Add(p);
            PurchaseCompleteAwaitingVerification?.Invoke(p.OriginalJson, p.Signature);
            PurchaseSucceeded?.Invoke(p);
        });
    }

    public void Consume(string productId)
    {
        Calls.Add($"consume {productId}");
        Later(() =>
        {
            if (ConsumeError is { } e) { ConsumePurchaseFailed?.Invoke(e); return; }
            var p = Owned.FirstOrDefault(x => x.ProductId == productId);
            if (p is null) { ConsumePurchaseFailed?.Invoke($"no owned purchase of \"{productId}\""); return; }
            Owned.Remove(p);
            Consumed.Add(p);
            ConsumePurchaseSucceeded?.Invoke(p);
        });
    }

    /// <summary>Reports a purchase as if the store's dialog just ended with it (a test that skips the dialog).</summary>
    public StorePurchase ReportPurchase(string productId)
    {
        var p = Make(productId);
        Owned.Add(p);
        Later(() =>
        {
            PurchaseCompleteAwaitingVerification?.Invoke(p.OriginalJson, p.Signature);
            PurchaseSucceeded?.Invoke(p);
        });
        return p;
    }

    private static void Later(Action a) => World.Current.Queue.Post(a);
}
