/*
 * Fills the tab bar and the item list from the game tables into pooled cells, then paints their
 * marks. Both fills clear the pool, take a cell per row that passes the checks, and call Rebuilt
 * once the cells are in place. The two mark refreshes touch only cells in use and rebuild nothing,
 * so they can also run alone when just the selection, locks or costume change.
 */
using Gownery.Game.Core;
using Gownery.Game.Dressing.Tools;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>The tab list and the item list, each with its cell pool and its refresh.</summary>
public sealed partial class SelectCharWindow
{
    public void UpdateItemTabList()
    {
        ClearList();
        foreach (var cat in Main.m_GameTableManager.m_CAT)
        {
            if (cat is null || cat.m_isShow == 0) continue;
            if (GetEmptySlot() is not { } cell) continue;
            cell.SetData(cat);
            cell.Owner.SetActive(true);
        }
        m_TabList?.Rebuilt();
        RefreshSelectedTab();
    }

    public void UpdateItemList()
    {
        ClearList2();
        var query = Wardrobe.HangulSearch.PrepareQuery(Tools.m_SearchText);
        var shown = 0;
        // While finding, the search index hands over what the query finds, in table order.
        IEnumerable<Data.ItemTable?> items = Tools.m_Finding ? Tools.SearchIndex.Find(query) : Main.m_GameTableManager.m_ITM;
        foreach (var item in items)
        {
            if (item is null || item.m_isShow == 0) continue;
            // A pack stays out of the list until it is owned.
            if (BuyTypes.IsPack(item.m_BuyType) && item.m_isBuy == 0) continue;
            if (!Tools.Listed(item, m_pCurCAT)) continue;
            if (GetEmptySlot2() is not { } cell) continue;
            item.m_pItemListSlot = cell;
            cell.SetData(item);
            cell.Owner.SetActive(true);
            shown++;
        }
        // Counts cells filled, so 0 means the list came out empty.
        Keys.AfterListRebuilt(shown);
        m_ItemList?.Rebuilt();
        RefreshSelectedTab();
        RefreshWornMarks();
    }

    public void ClearList() => m_TabList?.Clear();

    public ItemTabSlot? GetEmptySlot() => m_TabList?.Next();

    public void ClearList2() => m_ItemList?.Clear();

    public ItemListSlot? GetEmptySlot2() => m_ItemList?.Next();

    public void RefreshSelectedTab()
    {
        foreach (var tab in m_SlotList)
        {
            if (!tab.m_isUse) continue;
            // Compares the table row object itself, not its index.
            tab.SetSelected(ReferenceEquals(tab.m_pCAT, m_pCurCAT));
            tab.SetLocked(tab.m_pCAT is { } cat && Tools.m_LockedSlots.Contains(cat.m_Index));
        }
    }

    public void RefreshWornMarks()
    {
        var worn = m_CurDeckInfo.m_CostumeIndex;
        foreach (var cell in m_SlotList2)
        {
            if (!cell.m_isUse || cell.m_pITM is not { } item) continue;
            // The costume array is indexed by category, hence the range check: item 57 of category
            // 3 is worn only when worn[3] is 57.
            var isWorn = item.Category >= 0 && item.Category < worn.Length && worn[item.Category] == item.index;
            cell.SetWorn(isWorn);
            // Worn but not owned marks a preview.
            cell.GetComponent<WardrobeCellMarks>()?.Show(item, isWorn && item.m_isBuy == 0, Tools.Marks);
        }
    }
}
