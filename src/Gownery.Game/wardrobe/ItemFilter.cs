/*
 * Tests one item at a time against the chosen filter, reading ownership from the item's m_isBuy
 * and the rest from marks keyed by item index.
 */
using Gownery.Game.Data;

namespace Gownery.Game.Wardrobe;

/// <summary>Which items of a tab the list shows.</summary>
public enum ItemFilter
{
    All,
    Owned,
    NotOwned,
    New,
    Favourites,
}

public static class ItemFilters
{
    /// <summary>
    /// All has no arm of its own; it and any undefined value reach the default and show the item.
    /// </summary>
    public static bool Shows(this ItemFilter filter, ItemTable item, WardrobeMarks marks) => filter switch
    {
        ItemFilter.Owned => item.m_isBuy != 0,
        ItemFilter.NotOwned => item.m_isBuy == 0,
        ItemFilter.New => marks.New.Contains(item.index),
        ItemFilter.Favourites => marks.IsFavourite(item.index),
        _ => true,
    };
}
