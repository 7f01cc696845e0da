using Gownery.Engine.Core;
using Gownery.Engine.Resources;
using Gownery.Engine.UI;
using Gownery.Game.Data;

namespace Gownery.Game.Dressing;

/// <summary>
/// Warms the dressing room's atlas pages before it opens, so opening it and its tabs never waits
/// on a page: first what it shows at once, then (once it is open) the icons of the tabs in view. Garments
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

    /// <summary>
    /// Keeps the icon pages of the tabs in view of the tab bar warm, so a tap on any tab shown finds
    /// its icons in. Tabs scrolled out of view are left to the atlas budget: holding every tab's
    /// icons cost more than all that is on screen. Returns the pages asked for.
    /// </summary>
    public static IReadOnlyList<int> WarmTabsInView(World world, ScrollView bar, IEnumerable<ItemTabSlot> tabs, GameTableManager tables)
    {
        var view = world.Ui.ScreenRectOf(bar);
        var names = new List<string>();
        foreach (var tab in tabs)
        {
            if (tab.m_pCAT is not { } cat || tab.m_ItemImageBackSprite is not { } picture) continue;
            if (!world.Ui.ScreenRectOf(picture).Overlaps(view)) continue;
            if (FirstIconOf(tables, cat.m_Index) is { } icon) names.Add(icon);
        }
        return names.Count == 0 ? [] : world.Resources.Preload(names);
    }

    /// <summary>The icon of a category's first item: its page is the category's icon page.</summary>
    private static string? FirstIconOf(GameTableManager tables, int category) =>
        s_FirstIcons.GetValue(tables.m_ITM, FirstIcons).GetValueOrDefault(category);

    // Asked four times a second while the room is open; worked out once per loaded item table.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ItemTable?[], Dictionary<int, string>> s_FirstIcons = new();

    private static Dictionary<int, string> FirstIcons(ItemTable?[] items)
    {
        var first = new Dictionary<int, string>();
        foreach (var item in items)
            if (item is not null && item.IconFileName.Length > 0) first.TryAdd(item.Category, item.IconFileName);
        return first;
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
