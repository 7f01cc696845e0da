using Gownery.Engine.Resources;
using Gownery.Game.Data;

namespace Gownery.Game.Dressing;

/// <summary>
/// Warms the dressing room's atlas pages before it opens, so opening it and its tabs never waits
/// on a page: first what it shows at once, then (once it is open) every other page.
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
        names.Add("icons");
        return names;
    }

    public static IReadOnlyList<int> WarmFirst(ContentResources res, GameTableManager tables) => res.Preload(FirstNames(tables));

    /// <summary>Every page not yet asked for, queued behind what is on screen.</summary>
    public static IReadOnlyList<int> WarmRest(ContentResources res)
    {
        var atlas = res.Atlas;
        var groups = Enumerable.Range(0, atlas.PageCount).Select(i => Atlas.GroupOf(atlas.PageFile(i))).Distinct();
        return res.Preload(groups);
    }
}
