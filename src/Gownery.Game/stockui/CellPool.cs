using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>
/// The cell pool every list window uses. Get hands out the first free cell or makes a new one
/// from the hidden template under the grid; Clear marks every cell free and hides it. Cells are
/// never destroyed, so the pool only grows to the longest list shown so far.
/// </summary>
public sealed class CellPool<T>(Func<SceneObject?> template, Func<SceneObject?> grid) where T : PoolCell
{
    public readonly List<T> m_SlotList = [];

    /// <summary>A free cell, marked in use and shown; null when the template has no such cell.</summary>
    public T? GetEmptySlot()
    {
        foreach (var cell in m_SlotList)
        {
            if (cell.m_isUse) continue;
            cell.m_isUse = true;
            cell.Owner.SetActive(true);
            return cell;
        }
        if (template() is not { } original || grid() is not { } parent) return null;
        var made = parent.Instantiate(original);
        // A cell must draw in the list's panel, not a panel of its own.
        foreach (var panel in made.GetComponents<Panel>().ToList()) panel.Enabled = false;
        var slot = made.GetComponent<T>();
        if (slot is null)
        {
            made.SetActive(false);
            return null;
        }
        slot.m_isUse = true;
        made.SetActive(true);
        m_SlotList.Add(slot);
        return slot;
    }

    /// <summary>Frees one cell (a row deleted from the list); it is hidden and handed out again later.</summary>
    public void Release(T cell)
    {
        if (!cell.m_isUse) return;
        cell.m_isUse = false;
        cell.Owner.SetActive(false);
    }

    public void ClearList()
    {
        foreach (var cell in m_SlotList) Release(cell);
    }
}
