using Gownery.Protocol;
using System.Globalization;
using Gownery.Server.Content;

namespace Gownery.Server.Handlers;

/// <summary>
/// A costume string as stored: exactly one entry per slot, each -1 (empty) or an item of that
/// slot's category that the player owns or that is free. Returns the canonical text, or null when the costume is not allowed.
/// </summary>
public static class CostumeCheck
{
    public static string? Canonical(string costume, int slots, GameTables tables, IReadOnlySet<int> owned)
    {
        if (costume.Length > slots * 12)
            return null;
        var pieces = costume.Split(',');
        if (pieces.Length != slots)
            return null;
        var items = new int[slots];
        for (var i = 0; i < slots; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
                return null;
            if (index != -1)
            {
                // Slot i holds only items of category i: one item repeated in every slot is no costume.
                var row = tables.FindItem(index);
                if (row is null || row.Category != i || (row.BuyType != BuyTypes.Free && !owned.Contains(index)))
                    return null;
            }
            items[i] = index;
        }
        return string.Join(",", items.Select(i => i.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The player's point total: the points of every item owned (free items included).</summary>
    public static long Points(GameTables tables, IReadOnlySet<int> owned) =>
        tables.Items.Where(r => r is not null && (r.BuyType == BuyTypes.Free || owned.Contains(r.Index))).Sum(r => (long)r!.Point);
}
