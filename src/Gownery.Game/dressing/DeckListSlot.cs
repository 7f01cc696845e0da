/*
 * Fills one list cell from a DeckInfo and turns its two buttons into confirmation boxes; the
 * choice is parked on DeckListWindow, whose LoadDeck and DeleteDeck handlers read it from there.
 */
using System.Globalization;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;

namespace Gownery.Game.Dressing;

/// <summary>One saved set in the saved sets list: the set on a small heroine, its number, Load and Delete.</summary>
public sealed class DeckListSlot : PoolCell
{
    public CharSlot? m_CharSlot;
    public Label? m_IndexLabel;
    public DeckInfo? m_DeckInfo;

    /// <summary>
    /// Keeps the reference, not a copy, so drawing can edit the saved set: CostumeRules.Apply sets
    /// slot 5 to -1 when it holds 1 and slot 4 is not 19.
    /// </summary>
    public void SetData(DeckInfo _pDeckInfo)
    {
        m_DeckInfo = _pDeckInfo;
        m_CharSlot?.ShowOnCard(_pDeckInfo);
        if (m_IndexLabel is not null) m_IndexLabel.Text = _pDeckInfo.m_id.ToString(CultureInfo.InvariantCulture);
    }

    public void ClickLoadBtn()
    {
        if (m_DeckInfo is null || Main.m_DeckListWindow is not { } window) return;
        // Set before the box is queued, because the handler takes no argument.
        window.m_LoadDeckInfo = m_DeckInfo;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.LoadDeck, ErrorList.GetErrorText(100), -1);
    }

    public void ClickDeleteBtn()
    {
        if (m_DeckInfo is null || Main.m_DeckListWindow is not { } window) return;
        window.m_DeleteDeckID = m_DeckInfo.m_id;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.DeleteDeck, ErrorList.GetErrorText(101), -1);
    }
}
