using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop.Store;

#pragma warning disable CS0067 // events of the full store, raised once its sheet is in place
/// <summary>The desktop's store. Until its sheet is in place it reports billing as not supported.</summary>
public sealed class DesktopStore(Action<Action> post) : IBillingService
{
    private const string NotReady = "the desktop store is not available in this build";

    public event Action? BillingSupported;
    public event Action<string>? BillingNotSupported;
    public event Action<IReadOnlyList<StorePurchase>, IReadOnlyList<StoreProduct>>? QueryInventorySucceeded;
    public event Action<string>? QueryInventoryFailed;
    public event Action<string, string>? PurchaseCompleteAwaitingVerification;
    public event Action<StorePurchase>? PurchaseSucceeded;
    public event Action<string, StoreResponse>? PurchaseFailed;
    public event Action<StorePurchase>? ConsumePurchaseSucceeded;
    public event Action<string>? ConsumePurchaseFailed;

    public void Initialise(string publicKey) => post(() => BillingNotSupported?.Invoke(NotReady));
    public void QueryInventory(IReadOnlyList<string> productIds) => post(() => QueryInventoryFailed?.Invoke(NotReady));
    public void Purchase(string productId, string developerPayload, string accountTag) => post(() => PurchaseFailed?.Invoke(NotReady, StoreResponse.BillingUnavailable));
    public void Consume(string productId) => post(() => ConsumePurchaseFailed?.Invoke(NotReady));
}
