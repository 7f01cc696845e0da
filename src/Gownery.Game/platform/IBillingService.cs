namespace Gownery.Game.Platform;

/// <summary>
/// The store's in-app billing. Every operation answers later through one of the events, always
/// on the frame thread and never inside the call itself (at the earliest on the next frame), so a
/// handler may start a routine or call the service again.
/// </summary>
/// <remarks>
/// Event order per operation:
/// <list type="bullet">
/// <item><see cref="Initialise"/>: <see cref="BillingSupported"/> or <see cref="BillingNotSupported"/>.</item>
/// <item><see cref="QueryInventory"/>: <see cref="QueryInventorySucceeded"/> (owned, unconsumed purchases and the
/// details of the asked products the store sells) or <see cref="QueryInventoryFailed"/>.</item>
/// <item><see cref="Purchase"/>: <see cref="PurchaseCompleteAwaitingVerification"/> then <see cref="PurchaseSucceeded"/>,
/// or <see cref="PurchaseFailed"/> (the player cancelled: <see cref="StoreResponse.UserCancelled"/>).</item>
/// <item><see cref="Consume"/>: <see cref="ConsumePurchaseSucceeded"/> or <see cref="ConsumePurchaseFailed"/>.</item>
/// </list>
/// A purchase stays owned, and is reported by every inventory query, until it is consumed; a
/// product that is owned cannot be bought again until then (<see cref="StoreResponse.ItemAlreadyOwned"/>).
/// </remarks>
public interface IBillingService
{
    /// <summary>Makes the service ready with the app's public key; harmless to call again.</summary>
    void Initialise(string publicKey);

    /// <summary>Asks for the owned, unconsumed purchases and the details of these products.</summary>
    void QueryInventory(IReadOnlyList<string> productIds);

    /// <summary>
    /// Starts the store's own purchase dialog for a product. <paramref name="developerPayload"/> comes back
    /// in the purchase; <paramref name="accountTag"/> (<c>Gownery.Protocol.AccountTag.For</c> of the server account)
    /// is written into the signed purchase record so only that account can redeem it.
    /// </summary>
    void Purchase(string productId, string developerPayload, string accountTag);

    /// <summary>Consumes the owned purchase of this product, so it is no longer reported and can be bought again.</summary>
    void Consume(string productId);

    event Action? BillingSupported;

    /// <summary>The error text.</summary>
    event Action<string>? BillingNotSupported;

    /// <summary>Owned, unconsumed purchases (oldest first) and the product details.</summary>
    event Action<IReadOnlyList<StorePurchase>, IReadOnlyList<StoreProduct>>? QueryInventorySucceeded;

    /// <summary>The error text.</summary>
    event Action<string>? QueryInventoryFailed;

    /// <summary>The signed purchase record (JSON text) and its signature, before <see cref="PurchaseSucceeded"/>.</summary>
    event Action<string, string>? PurchaseCompleteAwaitingVerification;

    event Action<StorePurchase>? PurchaseSucceeded;

    /// <summary>The error text and the store's response code.</summary>
    event Action<string, StoreResponse>? PurchaseFailed;

    event Action<StorePurchase>? ConsumePurchaseSucceeded;

    /// <summary>The error text.</summary>
    event Action<string>? ConsumePurchaseFailed;
}

/// <summary>One purchase as the store reports it. <see cref="Signature"/> signs <see cref="OriginalJson"/> exactly as it stands.</summary>
public sealed record StorePurchase
{
    public string OrderId { get; init; } = "";
    public string PackageName { get; init; } = "";
    public string ProductId { get; init; } = "";

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public long PurchaseTime { get; init; }

    public string DeveloperPayload { get; init; } = "";
    public string PurchaseToken { get; init; } = "";

    /// <summary>"inapp" for one-time, consumable products.</summary>
    public string Type { get; init; } = "inapp";

    /// <summary>Base64 RSA signature (PKCS#1 v1.5, SHA-256) of <see cref="OriginalJson"/>.</summary>
    public string Signature { get; init; } = "";

    /// <summary>The store's purchase record as JSON text, as signed.</summary>
    public string OriginalJson { get; init; } = "";

    /// <summary>Keeps tokens and signatures out of logs and test output.</summary>
    public override string ToString() => $"purchase of {ProductId} ({OrderId})";
}

/// <summary>A product as the store sells it (the game shows its own table's texts, not these).</summary>
public sealed record StoreProduct(string ProductId, string Title, string Price, string Description);

/// <summary>The store's response codes.</summary>
public enum StoreResponse
{
    Ok = 0,
    UserCancelled = 1,
    ServiceUnavailable = 2,
    BillingUnavailable = 3,
    ItemUnavailable = 4,
    DeveloperError = 5,
    Error = 6,
    ItemAlreadyOwned = 7,
    ItemNotOwned = 8,
}
