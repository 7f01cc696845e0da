using System.Collections;
using System.Globalization;
using Gownery.Engine.Logging;
using Gownery.Engine.Routines;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Protocol;

namespace Gownery.Game.Shop;

/// <summary>
/// The store's side: starting a purchase, the nine billing events and the grant guard. The log
/// lines carry counts, codes and error texts, never tokens, signatures or purchase records.
/// </summary>
public sealed partial class ShopWindow
{
    private void SubscribeBilling()
    {
        m_Billing = GamePlatform.Current?.Billing;
        if (m_Billing is not { } b)
        {
            Log.Warn("shop: no billing service; purchases are not possible in this run");
            return;
        }
        b.BillingSupported += billingSupportedEvent;
        b.BillingNotSupported += billingNotSupportedEvent;
        b.QueryInventorySucceeded += queryInventorySucceededEvent;
        b.QueryInventoryFailed += queryInventoryFailedEvent;
        b.PurchaseCompleteAwaitingVerification += purchaseCompleteAwaitingVerificationEvent;
        b.PurchaseSucceeded += purchaseSucceededEvent;
        b.PurchaseFailed += purchaseFailedEvent;
        b.ConsumePurchaseSucceeded += consumePurchaseSucceededEvent;
        b.ConsumePurchaseFailed += consumePurchaseFailedEvent;
    }

    /// <summary>The popup's Buy: the store's own purchase dialog starts, the popup closes, the rest waits for the store.</summary>
    public void ClickConfirmBtn(ShopTable _pSHT)
    {
        // Nothing bought now could be delivered by this server: say so rather than take the payment.
        if (m_ServerTakesNoPurchases)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(ShopTexts.ServerTakesNoPurchases), -1);
        else if (m_Billing is { } b) b.Purchase(_pSHT.googlecode, PurchasePayload, BuyerTag());
        else Log.Warn("shop: no billing service; the purchase did not start");
        Main.m_ShopPopUpWindow.CloseWindow();
    }

    /// <summary>The signed-in account's tag, written into the purchase so only this account can redeem it.</summary>
    private static string BuyerTag()
    {
        if (long.TryParse(Main.m_UserData.m_ID, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return AccountTag.For(id);
        Log.Warn("shop: no account is signed in; the purchase carries no account");
        return "";
    }

    public void billingSupportedEvent() => Log.Info("billingSupportedEvent");

    public void billingNotSupportedEvent(string error) => Log.Info("billingNotSupportedEvent: " + error);

    /// <summary>Only the first unconsumed purchase is sent; the rest follow once it was consumed (or at the next opening).</summary>
    public void queryInventorySucceededEvent(IReadOnlyList<StorePurchase> purchases, IReadOnlyList<StoreProduct> skus)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "queryInventorySucceededEvent. total purchases: {0}, total skus: {1}", purchases.Count, skus.Count));
        Log.Info("queryInventorySucceededEvent " + purchases.Count.ToString(CultureInfo.InvariantCulture));
        if (purchases.Count == 0) return;
        StartGrant(PurchaseStructure.From(purchases[0]));
    }

    public void queryInventoryFailedEvent(string error) => Log.Info("queryInventoryFailedEvent: " + error);

    /// <summary>Nothing is granted from this event: the purchase itself follows.</summary>
    public void purchaseCompleteAwaitingVerificationEvent(string purchaseData, string signature) =>
        Log.Info("purchaseCompleteAwaitingVerificationEvent");

    public void purchaseSucceededEvent(StorePurchase purchase)
    {
        Log.Info("purchaseSucceededEvent");
        StartGrant(PurchaseStructure.From(purchase));
    }

    /// <summary>
    /// A cancel, or an error the store's own sheet showed, needs no word from the game. A product
    /// owned and not consumed is a purchase waiting for its grant: the store is asked for it again.
    /// Any other refusal came without a sheet, so the game says it.
    /// </summary>
    public void purchaseFailedEvent(string error, StoreResponse response)
    {
        Log.Info("purchaseFailedEvent: " + error + ", response: " + ((int)response).ToString(CultureInfo.InvariantCulture));
        switch (response)
        {
            case StoreResponse.UserCancelled or StoreResponse.Error:
                return;
            case StoreResponse.ItemAlreadyOwned:
                m_Billing?.QueryInventory(ProductIds);
                return;
            default:
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(ShopTexts.StoreUnavailable), -1);
                return;
        }
    }

    /// <summary>While the shop is open, the store is asked again, so several unconsumed purchases settle one after another.</summary>
    public void consumePurchaseSucceededEvent(StorePurchase purchase)
    {
        Log.Info("consumePurchaseSucceededEvent");
        if (m_isVisible) StartRoutine(QueryOnceIdle());
    }

    /// <summary>The grant that consumed may still be closing; a report arriving before it ends would be dropped.</summary>
    private IEnumerator QueryOnceIdle()
    {
        if (m_SentBuyGoldPacket) yield return Wait.Until(() => !m_SentBuyGoldPacket);
        m_Billing?.QueryInventory(ProductIds);
    }

    public void consumePurchaseFailedEvent(string error) => Log.Info("consumePurchaseFailedEvent: " + error);

    /// <summary>A purchase reported while a grant is in flight is dropped: it stays unconsumed and is reported again.</summary>
    private void StartGrant(PurchaseStructure purchase)
    {
        if (m_SentBuyGoldPacket)
        {
            Log.Info("shop: a grant is in flight; this purchase waits for the next inventory query");
            return;
        }
        StartRoutine(SendAndReceive_BuyMoneyItemPacket(purchase));
    }

    /// <summary>The grant guard: one grant request at a time, from the send to the end of its answer.</summary>
    public IEnumerator SendAndReceive_BuyMoneyItemPacket(PurchaseStructure _purchase)
    {
        m_SentBuyGoldPacket = true;
        try
        {
            yield return REQ_BuyMoneyItem(_purchase);
        }
        finally
        {
            m_SentBuyGoldPacket = false;
        }
    }
}
