using System.Collections;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.Wardrobe;
using Gownery.Protocol;

namespace Gownery.Game.Dressing.Tools;

/// <summary>
/// The dressing room's conveniences: undo and redo of every change, try-on of unowned items with
/// their bar (buy all, take off), a random outfit with locked slots, search and filters, and the
/// A/B comparison. None of them changes what the game's own flows send: previews come off before
/// a set is saved, entered or captured, and the worn-costume file never holds one.
/// </summary>
public sealed class WardrobeTools(SelectCharWindow room)
{
    public readonly CostumeHistory m_History = new();

    /// <summary>Try-on mode: a tap on an unowned item wears it as a preview instead of getting it.</summary>
    public bool m_TryOn;

    public ItemFilter m_Filter = ItemFilter.All;

    /// <summary>What the search field holds.</summary>
    public string m_SearchText = "";

    /// <summary>The find row is open: the list shows what the search and filter find in every tab.</summary>
    public bool m_Finding;

    /// <summary>Slots a random outfit keeps.</summary>
    public readonly HashSet<int> m_LockedSlots = [];

    /// <summary>The look kept as A for the comparison; null until kept.</summary>
    public int[]? m_CompareA;

    /// <summary>Buy all is running: one purchase after another.</summary>
    public bool m_BuyingPreviews;

    /// <summary>The tool row (found at bind).</summary>
    public WardrobeBar? m_WardrobeBar;

    private WardrobeMarks? m_Marks;
    private ItemSearchIndex? m_SearchIndex;

    public WardrobeMarks Marks => m_Marks ??= new WardrobeMarks(Main.m_FileIO.readStringFromFile, Main.m_FileIO.writeStringToFile);

    public ItemSearchIndex SearchIndex => m_SearchIndex ??= new ItemSearchIndex(Main.m_GameTableManager.m_ITM,
        ItemSearchIndex.ReadKoreanNames(room.World.Resources.Text(ItemSearchIndex.KoreanNameTable), Log.Warn));

    private int[] Worn => room.m_CurDeckInfo.m_CostumeIndex;

    /// <summary>The worn items the player does not own.</summary>
    public List<ItemTable> PreviewItems()
    {
        var previews = new List<ItemTable>();
        foreach (var index in Worn)
            if (index != -1 && Main.m_GameTableManager.Find_ITM_Table(index) is { m_isBuy: 0 } item) previews.Add(item);
        return previews;
    }

    /// <summary>
    /// The costume the worn-costume file and the server may see: each preview replaced by what she
    /// wore in that slot before trying things on (the default when that is no longer known).
    /// </summary>
    public int[] OwnedCostume()
    {
        var owned = (int[])Worn.Clone();
        for (var slot = 0; slot < owned.Length; slot++)
            if (IsPreview(owned[slot])) owned[slot] = WornBeforePreview(slot);
        return owned;
    }

    public static bool IsPreview(int item) => item != -1 && Main.m_GameTableManager.Find_ITM_Table(item) is { m_isBuy: 0 };

    /// <summary>The newest look in the undo history whose slot held no preview gives that slot back.</summary>
    public int WornBeforePreview(int slot)
    {
        foreach (var look in m_History.NewestFirst())
            if (slot < look.Length && !IsPreview(look[slot])) return look[slot] == -1 ? room.m_iDefaultIndex[slot] : look[slot];
        return room.m_iDefaultIndex[slot];
    }

    public void Undo() => Step(m_History.Undo(Worn));

    public void Redo() => Step(m_History.Redo(Worn));

    private void Step(int[]? look)
    {
        if (look is null) return;
        look.CopyTo(Worn, 0);
        room.AfterCostumeChange();
    }

    public void ToggleTryOn()
    {
        m_TryOn = !m_TryOn;
        // Leaving try-on takes the previews off, so nothing unowned stays on by surprise.
        if (!m_TryOn) TakeOffPreviews();
        Refresh();
    }

    /// <summary>Takes every preview off (one undoable step); true when there was one.</summary>
    public bool TakeOffPreviews()
    {
        if (PreviewItems().Count == 0) return false;
        var owned = OwnedCostume();
        room.ChangeCostume(worn => owned.CopyTo(worn, 0));
        return true;
    }

    /// <summary>
    /// Before a set is saved, entered or captured: previews come off with a short notice, and the
    /// action goes on with what she owns.
    /// </summary>
    public void WithOwnedItemsOnly(Action action)
    {
        if (TakeOffPreviews())
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(WardrobeTexts.PreviewsOff), -1);
        action();
    }

    /// <summary>One confirmation for every jewel-priced preview, then the purchases one after another.</summary>
    public void BuyAll()
    {
        var buyable = PreviewItems().Where(i => i.m_BuyType == BuyTypes.Jewels).ToList();
        var box = Main.m_MessageBoxManager;
        if (buyable.Count == 0)
        {
            box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(WardrobeTexts.NothingToBuy), -1);
            return;
        }
        var total = buyable.Sum(i => (long)i.m_isPrice);
        if (Main.m_UserData.m_HaveJewel < total)
        {
            box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(108), -1);
            return;
        }
        box.Add_Message(GameMessageType.BuyItem, ErrorList.Format(WardrobeTexts.BuyAllPrompt, buyable.Count, total.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)), -1,
            () => room.StartRoutine(REQ_buypreviews(buyable)));
    }

    /// <summary>Buys the previews in turn; the server decides each, and a refusal stops the rest.</summary>
    public IEnumerator REQ_buypreviews(List<ItemTable> items)
    {
        m_BuyingPreviews = true;
        Refresh();
        foreach (var item in items)
        {
            if (item.m_isBuy != 0) continue;
            yield return room.Purchase.REQ_buyitem(item);
            if (item.m_isBuy == 0) break;
        }
        m_BuyingPreviews = false;
        room.SaveCurCostumeState();
        Refresh();
    }

    /// <summary>A random outfit from owned items, locked slots kept, as one undoable step.</summary>
    /// <param name="random">The draw (a fixed one gives the same outfit every time).</param>
    /// <param name="keep">Slots kept as worn instead of the locked ones.</param>
    public void PickRandomOutfit(Random? random = null, IReadOnlySet<int>? keep = null)
    {
        var look = RandomOutfit.Pick(Main.m_GameTableManager.m_ITM, Worn, keep ?? m_LockedSlots, random ?? Random.Shared);
        for (var slot = 0; slot < look.Length; slot++)
            if (look[slot] == -1) look[slot] = room.m_iDefaultIndex[slot];
        room.ChangeCostume(worn => look.CopyTo(worn, 0));
    }

    /// <summary>Locks or unlocks the slot of the tab shown, for the next random outfits.</summary>
    public void ToggleLock()
    {
        if (room.m_pCurCAT is not { } cat) return;
        if (!m_LockedSlots.Remove(cat.m_Index)) m_LockedSlots.Add(cat.m_Index);
        Marks.KeepLockedSlots(m_LockedSlots);
        room.RefreshSelectedTab();
        Refresh();
    }

    public void NextFilter()
    {
        m_Filter = (ItemFilter)(((int)m_Filter + 1) % Enum.GetValues<ItemFilter>().Length);
        room.UpdateItemList();
        Refresh();
    }

    public void SetSearchText(string text)
    {
        if (text == m_SearchText) return;
        m_SearchText = text;
        room.UpdateItemList();
    }

    /// <summary>Opens or closes finding; closing ends the search and the filter.</summary>
    public void SetFinding(bool finding)
    {
        m_Finding = finding;
        if (!finding)
        {
            m_SearchText = "";
            m_Filter = ItemFilter.All;
        }
        room.UpdateItemList();
    }

    public void ToggleSearch() => m_WardrobeBar?.ToggleSearch(this);

    /// <summary>A tab is a way out of a search: its own items again.</summary>
    public void ClearSearch()
    {
        if (m_Finding) m_WardrobeBar?.Clear(this);
    }

    /// <summary>Keeps the worn look as A the first time; after that shows A and B side by side.</summary>
    public void Compare()
    {
        if (m_CompareA is null)
        {
            m_CompareA = (int[])Worn.Clone();
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(WardrobeTexts.LookAKept), -1);
            Refresh();
            return;
        }
        room.m_CompareWindow?.Show(m_CompareA, (int[])Worn.Clone());
    }

    /// <summary>Wears look A again (from the comparison), as one undoable step.</summary>
    public void WearLook(int[] look) => room.ChangeCostume(worn => look.CopyTo(worn, 0));

    public void ForgetCompareA()
    {
        m_CompareA = null;
        Refresh();
    }

    /// <summary>Whether the list shows the item: the tab's items, or while finding (of what the search found) what the filter lets through.</summary>
    public bool Listed(ItemTable item, CategoryTable? tab) =>
        m_Finding ? m_Filter.Shows(item, Marks) : item.Category == tab?.m_Index;

    /// <summary>Starts the visit's "new" marks once the login told what she owns.</summary>
    public void BeginVisit()
    {
        var listed = new List<int>();
        var owned = new List<int>();
        foreach (var item in Main.m_GameTableManager.m_ITM)
        {
            if (item is null || item.m_isShow == 0) continue;
            listed.Add(item.index);
            if (item.m_isBuy != 0) owned.Add(item.index);
        }
        Marks.BeginVisit(listed, owned);
        // The slots she locked last time are locked again.
        m_LockedSlots.Clear();
        m_LockedSlots.UnionWith(Marks.LockedSlots(DeckInfo.SlotCount));
        m_WardrobeBar?.SetTexts();
    }

    public void Refresh() => m_WardrobeBar?.Refresh(this);

    /// <summary>The tab shown, whose slot the lock works on.</summary>
    public CategoryTable? CurrentTab => room.m_pCurCAT;
}
