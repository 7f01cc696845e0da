using System.Collections;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.Wardrobe;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>
/// The dressing room's conveniences: undo and redo of every change, try-on of unowned items with
/// their bar (buy all, take off), a random outfit with locked slots, search and filters, and the
/// A/B comparison. None of them changes what the game's own flows send: previews come off before
/// a set is saved, entered or captured, and the worn-costume file never holds one.
/// </summary>
public sealed partial class SelectCharWindow
{
    public readonly CostumeHistory m_History = new();

    /// <summary>The A/B comparison (a scene reference).</summary>
    public CompareWindow? m_CompareWindow;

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

    private WardrobeMarks? m_Marks;
    private ItemSearchIndex? m_SearchIndex;

    public WardrobeMarks Marks => m_Marks ??= new WardrobeMarks(Main.m_FileIO.readStringFromFile, Main.m_FileIO.writeStringToFile);

    public ItemSearchIndex SearchIndex => m_SearchIndex ??= new ItemSearchIndex(Main.m_GameTableManager.m_ITM,
        ItemSearchIndex.ReadKoreanNames(World.Resources.Text(ItemSearchIndex.KoreanNameTable), Log.Warn));

    /// <summary>The worn items the player does not own.</summary>
    public List<ItemTable> PreviewItems()
    {
        var previews = new List<ItemTable>();
        foreach (var index in m_CurDeckInfo.m_CostumeIndex)
            if (index != -1 && Main.m_GameTableManager.Find_ITM_Table(index) is { m_isBuy: 0 } item) previews.Add(item);
        return previews;
    }

    /// <summary>Changes the worn costume as one undoable step, then redraws, saves and refreshes the marks.</summary>
    public void ChangeCostume(Action<int[]> change)
    {
        var worn = m_CurDeckInfo.m_CostumeIndex;
        var before = (int[])worn.Clone();
        change(worn);
        m_History.Record(before, worn);
        AfterCostumeChange();
    }

    private void AfterCostumeChange()
    {
        m_CharSlot?.UpdateCharCostume(m_CurDeckInfo);
        SaveCurCostumeState();
        RefreshWornMarks();
        RefreshWardrobeBar();
    }

    /// <summary>
    /// The costume the worn-costume file and the server may see: each preview replaced by what she
    /// wore in that slot before trying things on (the default when that is no longer known).
    /// </summary>
    public int[] OwnedCostume()
    {
        var owned = (int[])m_CurDeckInfo.m_CostumeIndex.Clone();
        for (var slot = 0; slot < owned.Length; slot++)
            if (IsPreview(owned[slot])) owned[slot] = WornBeforePreview(slot);
        return owned;
    }

    private static bool IsPreview(int item) => item != -1 && Main.m_GameTableManager.Find_ITM_Table(item) is { m_isBuy: 0 };

    /// <summary>The newest look in the undo history whose slot held no preview gives that slot back.</summary>
    private int WornBeforePreview(int slot)
    {
        foreach (var look in m_History.NewestFirst())
            if (slot < look.Length && !IsPreview(look[slot])) return look[slot] == -1 ? m_iDefaultIndex[slot] : look[slot];
        return m_iDefaultIndex[slot];
    }

    public void ClickUndo() => Step(m_History.Undo(m_CurDeckInfo.m_CostumeIndex));

    public void ClickRedo() => Step(m_History.Redo(m_CurDeckInfo.m_CostumeIndex));

    private void Step(int[]? look)
    {
        if (look is null) return;
        look.CopyTo(m_CurDeckInfo.m_CostumeIndex, 0);
        AfterCostumeChange();
    }

    public void ClickTryOn()
    {
        m_TryOn = !m_TryOn;
        // Leaving try-on takes the previews off, so nothing unowned stays on by surprise.
        if (!m_TryOn) TakeOffPreviews();
        RefreshWardrobeBar();
    }

    public void ClickTakeOffPreviews() => TakeOffPreviews();

    /// <summary>Takes every preview off (one undoable step); true when there was one.</summary>
    public bool TakeOffPreviews()
    {
        if (PreviewItems().Count == 0) return false;
        var owned = OwnedCostume();
        ChangeCostume(worn => owned.CopyTo(worn, 0));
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
    public void ClickBuyAll()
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
            () => StartRoutine(REQ_buypreviews(buyable)));
    }

    /// <summary>Buys the previews in turn; the server decides each, and a refusal stops the rest.</summary>
    public IEnumerator REQ_buypreviews(List<ItemTable> items)
    {
        m_BuyingPreviews = true;
        RefreshWardrobeBar();
        foreach (var item in items)
        {
            if (item.m_isBuy != 0) continue;
            m_pBuyItemTable = item;
            yield return REQ_buyitem();
            if (item.m_isBuy == 0) break;
        }
        m_BuyingPreviews = false;
        SaveCurCostumeState();
        RefreshWardrobeBar();
    }

    /// <summary>A random outfit from owned items, locked slots kept, as one undoable step.</summary>
    public void ClickRandomOutfit()
    {
        var look = RandomOutfit.Pick(Main.m_GameTableManager.m_ITM, m_CurDeckInfo.m_CostumeIndex, m_LockedSlots, Random.Shared);
        for (var slot = 0; slot < look.Length; slot++)
            if (look[slot] == -1) look[slot] = m_iDefaultIndex[slot];
        ChangeCostume(worn => look.CopyTo(worn, 0));
    }

    /// <summary>Locks or unlocks the slot of the tab shown, for the next random outfits.</summary>
    public void ClickLockSlot()
    {
        if (m_pCurCAT is not { } cat) return;
        if (!m_LockedSlots.Remove(cat.m_Index)) m_LockedSlots.Add(cat.m_Index);
        RefreshSelectedTab();
        RefreshWardrobeBar();
    }

    public void ClickFilter()
    {
        m_Filter = (ItemFilter)(((int)m_Filter + 1) % Enum.GetValues<ItemFilter>().Length);
        UpdateItemList();
        RefreshWardrobeBar();
    }

    public void SetSearchText(string text)
    {
        if (text == m_SearchText) return;
        m_SearchText = text;
        UpdateItemList();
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
        UpdateItemList();
    }

    /// <summary>Keeps the worn look as A the first time; after that shows A and B side by side.</summary>
    public void ClickCompare()
    {
        if (m_CompareA is null)
        {
            m_CompareA = OwnedOrWorn();
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(WardrobeTexts.LookAKept), -1);
            RefreshWardrobeBar();
            return;
        }
        m_CompareWindow?.Show(m_CompareA, (int[])m_CurDeckInfo.m_CostumeIndex.Clone());
    }

    /// <summary>Wears look A again (from the comparison), as one undoable step.</summary>
    public void WearLook(int[] look) => ChangeCostume(worn => look.CopyTo(worn, 0));

    public void ForgetCompareA()
    {
        m_CompareA = null;
        RefreshWardrobeBar();
    }

    private int[] OwnedOrWorn() => (int[])m_CurDeckInfo.m_CostumeIndex.Clone();

    /// <summary>Whether the list shows the item: the tab's items, or while finding (of what the search found) what the filter lets through.</summary>
    private bool Listed(ItemTable item, CategoryTable? tab) =>
        m_Finding ? m_Filter.Shows(item, Marks) : item.Category == tab?.m_Index;
}
