using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.StockUi;

namespace Gownery.Game.Dressing.Tools;

/// <summary>The keyboard in the dressing room: undo and redo, the tabs by Tab and number, the item focus by arrows and Enter, Escape out of the search.</summary>
public sealed class RoomKeys(SelectCharWindow room)
{
    /// <summary>Room the paging arrows take at each end of the tab bar.</summary>
    private const float TabArrowRoom = 44;

    /// <summary>The item cell the arrow keys are on (its place in the list), -1 for none.</summary>
    public int m_FocusedCell = -1;

    /// <summary>The keys of the dressing room, when nothing over it takes them (a box, a window, a text field).</summary>
    public void Step()
    {
        var tools = room.Tools;
        tools.m_WardrobeBar?.Step(tools);
        var world = room.World;
        var input = world.Input;
        // Most frames press nothing: the walk over the open windows runs only when a key came.
        if (input.Frame.KeysPressed.Count == 0 && input.Frame.Text.Count == 0) return;
        if (!room.m_isVisible || input.KeysHeld || world.Ui.Focused is not null || Main.m_MessageBoxManager is { isShow: true } || AnyWindowOver()) return;
        // Escape leaves the search, as it leaves a window.
        if (input.BackPressed && tools.m_WardrobeBar is { SearchOpen: true } && !BackKey.IsAnswered(world))
        {
            BackKey.Consume(world);
            tools.ToggleSearch();
            return;
        }
        if (input.GetKeyDown(EngineKey.Undo)) tools.Undo();
        if (input.GetKeyDown(EngineKey.Redo)) tools.Redo();
        if (input.GetKeyDown(EngineKey.Tab)) StepTab(input.Frame.Shift ? -1 : 1);
        foreach (var c in input.Frame.Text)
            if (c is >= '1' and <= '9') JumpToTab(c - '1');
        var perRow = Math.Max(1, room.m_ItemList?.m_Grid.MaxPerLine ?? 5);
        if (input.GetKeyDown(EngineKey.Left)) MoveFocus(-1);
        if (input.GetKeyDown(EngineKey.Right)) MoveFocus(1);
        if (input.GetKeyDown(EngineKey.Up)) MoveFocus(-perRow);
        if (input.GetKeyDown(EngineKey.Down)) MoveFocus(perRow);
        if (input.GetKeyDown(EngineKey.Enter) && FocusedCell() is { m_pITM: { } item }) room.ClickItem(item);
    }

    private bool AnyWindowOver()
    {
        foreach (var o in room.World.AllObjects())
            foreach (var w in o.GetComponents<GameWindow>())
                if (w.ClosesOnBack && w.IsOpen) return true;
        return false;
    }

    private List<ItemTabSlot> ShownTabs() => room.m_SlotList.Where(t => t.m_isUse && t.m_pCAT is not null).ToList();

    private void StepTab(int by)
    {
        var tabs = ShownTabs();
        if (tabs.Count == 0) return;
        var at = tabs.FindIndex(t => ReferenceEquals(t.m_pCAT, room.m_pCurCAT));
        JumpToTab(((at < 0 ? 0 : at + by) % tabs.Count + tabs.Count) % tabs.Count);
    }

    private void JumpToTab(int place)
    {
        var tabs = ShownTabs();
        if (place < 0 || place >= tabs.Count) return;
        room.ClickItemTab(tabs[place].m_pCAT!);
        m_FocusedCell = -1;
        // A tab chosen by key may lie beyond the bar's ends: the bar follows it, clear of the arrows there.
        if (tabs[place].GetComponent<Widget>() is { } widget) room.m_TabList?.m_ScrollList.Reveal(widget, TabArrowRoom);
    }

    private List<ItemListSlot> ShownCells() => room.m_SlotList2.Where(c => c.m_isUse && c.m_pITM is not null).ToList();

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
        if (cells[m_FocusedCell].GetComponent<Widget>() is { } widget) room.m_ItemList?.m_ScrollList.Reveal(widget);
    }

    /// <summary>After a rebuild the focus ring starts over, and the list says when a search found nothing.</summary>
    public void AfterListRebuilt(int shown)
    {
        m_FocusedCell = -1;
        foreach (var cell in room.m_SlotList2) cell.GetComponent<WardrobeCellMarks>()?.SetFocused(false);
        var tools = room.Tools;
        tools.m_WardrobeBar?.ShowNoMatches(shown == 0 && tools.m_Finding, tools.m_Filter);
    }
}
