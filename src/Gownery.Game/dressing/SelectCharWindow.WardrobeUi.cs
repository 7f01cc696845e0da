using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Protocol;
using Gownery.Game.StockUi;

namespace Gownery.Game.Dressing;

/// <summary>The tool row's buttons, the search field, and the keyboard in the dressing room.</summary>
public sealed partial class SelectCharWindow
{
    public WardrobeBar? m_WardrobeBar;

    /// <summary>Room the paging arrows take at each end of the tab bar.</summary>
    private const float TabArrowRoom = 44;

    /// <summary>The item cell the arrow keys are on (its place in the list), -1 for none.</summary>
    public int m_FocusedCell = -1;

    private void BindWardrobe()
    {
        m_WardrobeBar = UI_IDManager.FindInID<WardrobeBar>(740);
        Button(741, nameof(ClickUndo));
        Button(742, nameof(ClickRedo));
        Button(743, nameof(ClickRandomOutfit));
        Button(744, nameof(ClickLockSlot));
        Button(745, nameof(ClickTryOn));
        Button(746, nameof(ClickCompare));
        Button(747, nameof(ClickSearch));
        Button(748, nameof(ClickFilter));
        Button(749, nameof(ClickBuyAll));
        Button(750, nameof(ClickTakeOffPreviews));
        Button(751, nameof(ClickSearch));
    }

    public void ClickSearch() => m_WardrobeBar?.ToggleSearch(this);

    private void ClearSearch()
    {
        if (m_Finding) m_WardrobeBar?.Clear(this);
    }

    /// <summary>Starts the visit's "new" marks once the login told what she owns.</summary>
    private void BeginVisit()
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
        TellContestWins();
        m_WardrobeBar?.SetTexts();
        RefreshWornMarks();
        RefreshWardrobeBar();
    }

    /// <summary>Text: she won a contest round; the box shows the prize.</summary>
    public const int ContestWonText = 128;

    /// <summary>
    /// A contest prize owned since the last visit was won while she was away (the server grants it
    /// when a round closes and says nothing else): she hears of it here, with the prize.
    /// </summary>
    private void TellContestWins()
    {
        foreach (var item in Main.m_GameTableManager.m_ITM)
            if (item is { m_BuyType: BuyTypes.Contest, m_isBuy: not 0 } && Marks.New.Contains(item.index))
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(ContestWonText), item.index);
    }

    public void RefreshWardrobeBar() => m_WardrobeBar?.Refresh(this);

    /// <summary>The keys of the dressing room, when nothing over it takes them (a box, a window, a text field).</summary>
    private void UpdateKeys()
    {
        m_WardrobeBar?.Step(this);
        var input = World.Input;
        // Most frames press nothing: the walk over the open windows runs only when a key came.
        if (input.Frame.KeysPressed.Count == 0 && input.Frame.Text.Count == 0) return;
        if (!m_isVisible || input.KeysHeld || World.Ui.Focused is not null || Main.m_MessageBoxManager is { isShow: true } || AnyWindowOver()) return;
        // Escape leaves the search, as it leaves a window.
        if (input.BackPressed && m_WardrobeBar is { SearchOpen: true } && !BackKey.IsAnswered(World))
        {
            BackKey.Consume(World);
            ClickSearch();
            return;
        }
        if (input.GetKeyDown(EngineKey.Undo)) ClickUndo();
        if (input.GetKeyDown(EngineKey.Redo)) ClickRedo();
        if (input.GetKeyDown(EngineKey.Tab)) StepTab(input.Frame.Shift ? -1 : 1);
        foreach (var c in input.Frame.Text)
            if (c is >= '1' and <= '9') JumpToTab(c - '1');
        var perRow = Math.Max(1, m_Grid2?.MaxPerLine ?? 5);
        if (input.GetKeyDown(EngineKey.Left)) MoveFocus(-1);
        if (input.GetKeyDown(EngineKey.Right)) MoveFocus(1);
        if (input.GetKeyDown(EngineKey.Up)) MoveFocus(-perRow);
        if (input.GetKeyDown(EngineKey.Down)) MoveFocus(perRow);
        if (input.GetKeyDown(EngineKey.Enter) && FocusedCell() is { m_pITM: { } item }) ClickItem(item);
    }

    private bool AnyWindowOver()
    {
        foreach (var o in World.AllObjects())
            foreach (var w in o.GetComponents<GameWindow>())
                if (w.ClosesOnBack && w.IsOpen) return true;
        return false;
    }

    private List<ItemTabSlot> ShownTabs() => m_SlotList.Where(t => t.m_isUse && t.m_pCAT is not null).ToList();

    private void StepTab(int by)
    {
        var tabs = ShownTabs();
        if (tabs.Count == 0) return;
        var at = tabs.FindIndex(t => ReferenceEquals(t.m_pCAT, m_pCurCAT));
        JumpToTab(((at < 0 ? 0 : at + by) % tabs.Count + tabs.Count) % tabs.Count);
    }

    private void JumpToTab(int place)
    {
        var tabs = ShownTabs();
        if (place < 0 || place >= tabs.Count) return;
        ClickItemTab(tabs[place].m_pCAT!);
        m_FocusedCell = -1;
        // A tab chosen by key may lie beyond the bar's ends: the bar follows it, clear of the arrows there.
        if (tabs[place].GetComponent<Widget>() is { } widget) m_ScrollList?.Reveal(widget, TabArrowRoom);
    }

    private List<ItemListSlot> ShownCells() => m_SlotList2.Where(c => c.m_isUse && c.m_pITM is not null).ToList();

    private ItemListSlot? FocusedCell()
    {
        var cells = ShownCells();
        return m_FocusedCell >= 0 && m_FocusedCell < cells.Count ? cells[m_FocusedCell] : null;
    }

    private void MoveFocus(int by)
    {
        var cells = ShownCells();
        if (cells.Count == 0) return;
        m_FocusedCell = m_FocusedCell < 0 ? 0 : Math.Clamp(m_FocusedCell + by, 0, cells.Count - 1);
        for (var i = 0; i < cells.Count; i++) cells[i].GetComponent<WardrobeCellMarks>()?.SetFocused(i == m_FocusedCell);
        if (cells[m_FocusedCell].GetComponent<Widget>() is { } widget) m_ScrollList2?.Reveal(widget);
    }

    /// <summary>After a rebuild the focus ring starts over, and the list says when a search found nothing.</summary>
    private void AfterListRebuilt(int shown)
    {
        m_FocusedCell = -1;
        foreach (var cell in m_SlotList2) cell.GetComponent<WardrobeCellMarks>()?.SetFocused(false);
        m_WardrobeBar?.ShowNoMatches(shown == 0 && m_Finding, m_Filter);
    }
}
