using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>
/// The list of a list window: its scroll view (and the panel on it), the grid, the hidden cell
/// template, the cell pool, and the refresh 0.1 s after a rebuild that shows the list from its
/// start (or its end). A window finds it once with <c>RequireList</c> and steps it every frame.
/// </summary>
public sealed class CellList<T> where T : PoolCell
{
    private readonly CellPool<T> m_Pool;
    private readonly ListEnd m_Keep;
    private readonly bool m_Across;

    public CellList(ScrollView scroll, Panel panel, Grid grid, SceneObject template, ListEnd keep = ListEnd.Start, bool across = false)
    {
        (m_ScrollList, m_ScrollListPanel, m_Grid, m_SlotTemplate, m_Keep, m_Across) = (scroll, panel, grid, template, keep, across);
        template.SetActive(false);
        m_Pool = new CellPool<T>(() => m_SlotTemplate, () => m_Grid.Owner);
    }

    public ScrollView m_ScrollList { get; }
    public Panel m_ScrollListPanel { get; }
    public Grid m_Grid { get; }
    public SceneObject m_SlotTemplate { get; }

    /// <summary>Seconds until the refresh runs; <see cref="ListRefresh.Disarmed"/> when none is due.</summary>
    public float m_UpdateInvenLefeTime = ListRefresh.Disarmed;

    /// <summary>Every cell made so far, in use or free, in pool order.</summary>
    public List<T> m_SlotList => m_Pool.m_SlotList;

    /// <summary>Marks every cell free and hides it.</summary>
    public void Clear() => m_Pool.ClearList();

    /// <summary>A free cell, in use and shown; null when the template has no such cell.</summary>
    public T? Next() => m_Pool.GetEmptySlot();

    /// <summary>Frees one cell (its row left the list); the others keep their places.</summary>
    public void Release(T cell) => m_Pool.Release(cell);

    /// <summary>After the cells were filled: the grid lays them out, and the list shows from its start (or end) <paramref name="showIn"/> s later.</summary>
    public void Rebuilt(float showIn = ListRefresh.Delay)
    {
        m_Grid.Reposition();
        m_UpdateInvenLefeTime = showIn;
    }

    /// <summary>Each frame: true on the frame the refresh ran.</summary>
    public bool Step(double delta) =>
        ListRefresh.Step(ref m_UpdateInvenLefeTime, delta, m_ScrollListPanel, m_ScrollList, m_Across ? m_ScrollList.HorizontalBar : m_ScrollList.VerticalBar, m_Keep);
}
