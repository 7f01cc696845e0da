using System.Collections;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Dressing.Buying;

/// <summary>
/// The way to an item she does not own, by its kind: the notice for contest and job prizes, the
/// jewel price asked, the shop popup for a pack's items, an ad for an ad item; and the purchase.
/// </summary>
public sealed class ItemPurchase(SelectCharWindow room)
{
    public void Bind() => AnswerRoutes.Of(room.World).On(Requests.BuyItem, RES_buyitem);

    /// <summary>Starts the way to get an unowned item; false when the item has none and is worn as it is.</summary>
    public bool Offer(ItemTable item)
    {
        var box = Main.m_MessageBoxManager;
        switch (item.m_BuyType)
        {
            case BuyTypes.Contest:
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(121), -1);
                return true;
            case BuyTypes.Job:
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(122), -1);
                return true;
            case BuyTypes.Jewels:
                if (Main.m_UserData.m_HaveJewel < item.m_isPrice)
                {
                    box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(108), -1);
                    return true;
                }
                AskToBuy(item);
                return true;
            case >= BuyTypes.PackFirst:
                if (Main.m_GameTableManager.Find_SHT_TableByPackIndex(item.m_BuyType) is { } pack)
                    Main.m_ShopPopUpWindow.OpenWindow(pack);
                return true;
            case BuyTypes.Ad:
                room.Ads.TakeAdItem(item);
                return true;
        }
        return false;
    }

    /// <summary>The price asked; Yes sends the purchase from the message box, so it finishes even when the room closes.</summary>
    public void AskToBuy(ItemTable item)
    {
        var box = Main.m_MessageBoxManager;
        box.Add_Message(GameMessageType.BuyItem, ErrorList.Format(109, item.m_isPrice), item.index, () => box.StartRoutine(REQ_buyitem(item)));
    }

    public IEnumerator REQ_buyitem(ItemTable item)
    {
        yield return Main.m_PHPServerLayer.Send(Requests.BuyItem, d => d.Set(BuyItemRequest.ItemIndex, item.index));
    }

    /// <summary>
    /// "1": per record the item, the new jewel total and, for an ad item, the seconds until the next
    /// one; "2": an ad item refused inside that wait, with the seconds left.
    /// </summary>
    public string RES_buyitem(string _Result, string _text)
    {
        if (_Result == "2")
        {
            foreach (var (index, wait) in Answer.Records<AdItemWaitAnswer>(Requests.BuyItem, _text))
                if (Main.m_GameTableManager.Find_ITM_Table(index) is { m_BuyType: BuyTypes.Ad } adItem) room.Ads.AdItemAnswered(adItem, _Result, wait);
            return _Result;
        }
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var (index, jewels, wait) in Answer.Records<BuyItemAnswer>(Requests.BuyItem, _text))
        {
            if (Main.m_GameTableManager.Find_ITM_Table(index) is not { } item)
            {
                Log.Warn($"buyitem: item {index} is not in the item table; skipped");
                continue;
            }
            item.m_isBuy = 1;
            if (item.m_BuyType == BuyTypes.Ad) room.Ads.AdItemAnswered(item, _Result, wait ?? 0);
            // The cell may show another item by now (another tab): refresh it only while it shows this one.
            if (item.m_pItemListSlot is ItemListSlot cell && ReferenceEquals(cell.m_pITM, item)) cell.SetData(item);
            Main.m_UserData.SetJewel(jewels);
            Main.m_GoldPanel.UpdatePoint();
            Main.m_SFXManager.PlaySound("purchase", false, 1);
        }
        room.RefreshWornMarks();
        return _Result;
    }
}
