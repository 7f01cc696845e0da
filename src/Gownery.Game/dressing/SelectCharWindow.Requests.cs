/*
 * Sends the purchase and save requests and applies their answers to the local tables and user
 * data. A purchase starts from m_pBuyItemTable, which the caller sets before REQ_buyitem runs; its
 * answer marks the item owned and updates the jewels. A save sends the worn costume after previews
 * are off, and its answer adds the set to the deck list.
 */
using System.Collections;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>Buying an item and saving the worn costume as a set.</summary>
public sealed partial class SelectCharWindow
{
    public const int MaxSavedSets = 60;

    public void ClickSaveBtn() => WithOwnedItemsOnly(AskToSave);

    private void AskToSave()
    {
        var box = Main.m_MessageBoxManager;
        // With 59 sets the player is asked to confirm; with 60 only the notice appears and nothing
        // is sent.
        if (Main.m_UserData.m_DeckList.Count < MaxSavedSets) box.Add_Message(GameMessageType.SaveDeck, ErrorList.GetErrorText(102), -1);
        else box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(103), -1);
    }

    public void ClickSaveDeck() => StartRoutine(REQ_savecostume());

    public IEnumerator REQ_buyitem()
    {
        if (m_pBuyItemTable is null) yield break;
        yield return Main.m_PHPServerLayer.Send(Requests.BuyItem, d => d.Set("BuyItemIndex", m_pBuyItemTable!.index));
    }

    public string RES_buyitem(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        // Field 0 is the item index and field 1 the new jewel total, which replaces the old one
        // rather than being subtracted from it.
        foreach (var (index, jewels) in Answer.Records(Requests.BuyItem, _text, 2, r => (r.Int(0), r.Long(1))))
        {
            if (Main.m_GameTableManager.Find_ITM_Table(index) is not { } item)
            {
                Log.Warn($"buyitem: item {index} is not in the item table; skipped");
                continue;
            }
            // Set before the cell is redrawn, because SetData hides the price only for an owned
            // item. REQ_buypreviews also reads it after each request and stops when it is still 0.
            item.m_isBuy = 1;
            // The cell may show another item by now (another tab): refresh it only while it shows this one.
            if (item.m_pItemListSlot is ItemListSlot cell && ReferenceEquals(cell.m_pITM, item)) cell.SetData(item);
            Main.m_UserData.SetJewel(jewels);
            Main.m_GoldPanel.UpdatePoint();
            Main.m_SFXManager.PlaySound("purchase", false, 1);
        }
        // A worn preview that was just bought must lose its preview mark.
        RefreshWornMarks();
        return _Result;
    }

    public IEnumerator REQ_savecostume()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.SaveCostume, d => d.Set("CostumeIndex", GetCurDeckString()));
    }

    public string RES_savecostume(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        // The set's id is in field 1 and its item list in field 2; field 0 is not read.
        foreach (var (id, costume) in Answer.Records(Requests.SaveCostume, _text, 3, r => (r.Int(1), r.IntList(2))))
        {
            // Adding the set here keeps the count that AskToSave checks up to date.
            Main.m_UserData.m_DeckList.Add(new DeckInfo { m_id = id, m_CostumeIndex = costume });
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(104), -1);
        }
        return _Result;
    }
}
