using Gownery.Protocol;
using Gownery.Server.Content;

namespace Gownery.Server.Handlers;

/// <summary>
/// A costume string as stored: exactly one entry per slot, each -1 (empty) or an item of that
/// slot's category that the player owns or that is free. Returns the canonical text, or null when the costume is not allowed.
/// </summary>
public static class CostumeCheck
{
    public static string? Canonical(string costume, int slots, GameTables tables, IReadOnlySet<int> owned) =>
        Items(costume, slots, tables, owned) is { } items ? CommaList.Join(items) : null;

    /// <summary>The costume's items, one per slot, or null when the costume is not allowed.</summary>
    public static int[]? Items(string costume, int slots, GameTables tables, IReadOnlySet<int> owned)
    {
        if (costume.Length > slots * 12)
            return null;
        if (!CommaList.TryInts(costume, out var items) || items.Length != slots)
            return null;
        for (var i = 0; i < slots; i++)
        {
            var index = items[i];
            if (index != -1)
            {
                // Slot i holds only items of category i: one item repeated in every slot is no costume.
                var row = tables.FindItem(index);
                if (row is null || row.Category != i || (row.BuyType != BuyTypes.Free && !owned.Contains(index)))
                    return null;
            }
        }
        return items;
    }

    /// <summary>The player's point total: the points of every item owned (free items included).</summary>
    public static long Points(GameTables tables, IReadOnlySet<int> owned) =>
        tables.Items.Where(r => r is not null && (r.BuyType == BuyTypes.Free || owned.Contains(r.Index))).Sum(r => (long)r!.Point);
}
