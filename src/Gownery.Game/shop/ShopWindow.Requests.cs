using System.Collections;
using System.Globalization;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Shop;

/// <summary>The grant request and its answer: the jewels, the pack's items, the points, then the consume.</summary>
public sealed partial class ShopWindow
{
    /// <summary>The server said it accepts no store purchases: new ones are not started, leftover ones kept.</summary>
    private bool m_ServerTakesNoPurchases;

    public IEnumerator REQ_BuyMoneyItem(PurchaseStructure purchase)
    {
        yield return Main.m_PHPServerLayer.Send(Requests.BuyMoneyItem, d =>
        {
            d.Set(BuyMoneyItemRequest.OrderId, purchase.orderId)
                .Set(BuyMoneyItemRequest.ProductId, purchase.productId)
                .Set(BuyMoneyItemRequest.PurchaseTime, purchase.purchaseTime)
                .Set(BuyMoneyItemRequest.PurchaseToken, purchase.purchaseToken)
                .Set(BuyMoneyItemRequest.Signature, purchase.signature)
                .Set(BuyMoneyItemRequest.OriginalJson, purchase.originalJson);
            if (FirstRowOf(purchase.productId) is { } row)
            {
                d.Set(BuyMoneyItemRequest.ShopIndex, row.index);
                Log.Info("SHTIndex " + row.index.ToString(CultureInfo.InvariantCulture));
            }
        });
    }

    private static ShopTable? FirstRowOf(string productId)
    {
        foreach (var row in Main.m_GameTableManager.m_SHT)
            if (row is not null && row.googlecode == productId) return row;
        return null;
    }

    /// <summary>
    /// "1": every record granted in order, then the last record's product consumed. "3": granted
    /// before, named and only consumed. "4": the server accepts no store purchases, said once.
    /// Any other code: its box, nothing consumed, so the purchase comes back.
    /// </summary>
    public string RES_BuyMoneyItem(string _Result, string _text)
    {
        var box = Main.m_MessageBoxManager;
        switch (_Result)
        {
            case "1":
                var records = PayloadRecords.Split(_text);
                foreach (var (_, grant) in Answer.Positioned<PurchaseGrantAnswer>(Requests.BuyMoneyItem, records))
                    Grant(grant.Jewels, grant.ProductId, grant.ShopIndex);
                Consume(records.Count > 0 ? PurchaseGrantAnswer.ProductOf(records[^1]) ?? "" : "");
                break;
            case "3":
                var before = Answer.Records<GrantedBeforeAnswer>(Requests.BuyMoneyItem, _text);
                var delivered = before.Count > 0 ? before[^1].ProductId : "";
                box.Add_Message(GameMessageType.NorMessage, FirstRowOf(delivered) is { } row
                    ? ErrorList.Format(ShopTexts.AlreadyGrantedNamed, row.itemname[Main.m_UserData.m_SelectedLanguageIndex])
                    : ErrorList.GetErrorText(ShopTexts.AlreadyGranted), -1);
                Consume(delivered);
                break;
            case "4":
                // No retry can work against this server: said once, and the purchase stays with the store for a server that can.
                Log.Info("RES_BuyMoneyItem: this server accepts no store purchases; nothing consumed");
                if (!m_ServerTakesNoPurchases) box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(ShopTexts.ServerTakesNoPurchases), -1);
                m_ServerTakesNoPurchases = true;
                break;
            default:
                box.Add_Message(GameMessageType.NorMessage, ErrorList.Format(ShopTexts.GrantRefused, _Result), -1);
                Log.Info("RES_BuyMoneyItem: answer " + _Result + "; nothing consumed");
                break;
        }
        return _Result;
    }

    /// <summary>One granted record. A shop index the table lacks still sets the jewels; the rest of the record is skipped.</summary>
    private void Grant(long jewels, string product, int shopIndex)
    {
        Main.m_UserData.SetJewel(jewels);
        if (Main.m_GameTableManager.Find_SHT_Table(shopIndex) is not { } row)
        {
            Log.Warn($"buymoneyitem: shop row {shopIndex} (product {product}) is not in the shop table; only the jewels applied");
            return;
        }
        row.m_BuyCnt++;
        Main.m_GoldPanel.UpdateBuyState();
        if (Main.m_SelectCharWindow is { m_isVisible: true } room) room.UpdateItemList();
        UpdateItemListInPlace();
        var name = row.itemname[Main.m_UserData.m_SelectedLanguageIndex];
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.Format(ShopTexts.Granted, name), -1);
        Main.m_SFXManager.PlaySound("purchase", false, 1);
    }

    private void Consume(string productId)
    {
        Log.Info("RES_BuyMoneyItem: consuming " + productId);
        m_Billing?.Consume(productId);
    }
}
