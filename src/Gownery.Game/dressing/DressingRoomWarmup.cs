using Gownery.Engine.Core;
using Gownery.Engine.Resources;
using Gownery.Engine.UI;
using Gownery.Game.Data;

namespace Gownery.Game.Dressing;

/// <summary>
/// Warms the dressing room's atlas pages before it opens, so opening it and its tabs never waits
/// on a page: first what it shows at once, then (once it is open) the other tabs' icons. Garments
/// load when worn: holding every page would take several times the atlas budget. Its text glyphs
/// are asked for ahead too, so its opening frame does not rasterise them.
/// </summary>
public static class DressingRoomWarmup
{
    /// <summary>What the room draws on opening, most visible first: skin, background, heroine, tabs, icons.</summary>
    public static List<string> FirstNames(GameTableManager tables)
    {
        var names = new List<string> { "ui" };
        var defaults = SelectCharWindow.DefaultCostume;
        if (defaults.Length > 13 && tables.Find_ITM_Table(defaults[13]) is { } bg) names.Add(bg.ResourceFileName);
        for (var slot = 0; slot < defaults.Length; slot++)
            if (slot != 13 && defaults[slot] >= 0 && tables.Find_ITM_Table(defaults[slot]) is { } item)
                names.Add(item.ResourceFileName);
        foreach (var cat in tables.m_CAT)
        {
            if (cat is null) continue;
            names.Add(cat.m_BackSpriteName);
            names.Add(cat.m_FrontSpriteName);
        }
        // The first tab's icons (hair); the others come once the room is open.
        foreach (var item in tables.m_ITM)
            if (item is { Category: FirstTab })
            {
                names.Add(item.IconFileName);
                break;
            }
        return names;
    }

    /// <summary>The category whose tab is open when the room opens.</summary>
    public const int FirstTab = 2;

    public static IReadOnlyList<int> WarmFirst(ContentResources res, GameTableManager tables) => res.Preload(FirstNames(tables));

    /// <summary>The icon pages of every tab (small pages, one group per category), queued behind what is on screen.</summary>
    public static IReadOnlyList<int> WarmRest(ContentResources res)
    {
        var atlas = res.Atlas;
        var groups = Enumerable.Range(0, atlas.PageCount).Select(i => Atlas.GroupOf(atlas.PageFile(i)))
            .Where(g => g.StartsWith("icons_", StringComparison.Ordinal)).Distinct();
        return res.Preload(groups);
    }

    /// <summary>Texts filled in when the room opens: counts, prices, clock and countdown.</summary>
    public const string FilledInTexts = "0123456789:,.-+";

    /// <summary>The filled-in texts and the words under the cells' marks, in the player's language.</summary>
    private static string CellTexts() => FilledInTexts + string.Concat(
        new[] { ItemListSlot.PackWord, ItemListSlot.JobWord, ItemListSlot.ContestWord, ItemListSlot.AdWord }.Select(Net.ErrorList.GetErrorText));


    /// <summary>Font sizes of the item cell template's price and point labels (cells are made on opening).</summary>
    private static readonly float[] CellLabelSizes = [16, 18];

    /// <summary>Asks the text backend for the room's glyphs; the number of requests made.</summary>
    public static int WarmText(World world)
    {
        if (world.Resources.Render?.Text is not { } text) return 0;
        var requests = 0;
        // The jewel panel opens with the room.
        foreach (var root in world.Roots)
        {
            foreach (var room in root.GetComponentsInChildren<SelectCharWindow>())
                requests += TextWarmup.Labels(room.Owner, text, FilledInTexts);
            foreach (var panel in root.GetComponentsInChildren<Shop.GoldPanel>())
                requests += TextWarmup.Labels(panel.Owner, text, FilledInTexts);
        }
        var cellTexts = CellTexts();
        foreach (var size in CellLabelSizes)
        {
            text.Warm(cellTexts, size);
            requests++;
        }
        return requests;
    }
}
