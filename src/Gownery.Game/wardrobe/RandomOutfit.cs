using Gownery.Game.Data;

namespace Gownery.Game.Wardrobe;

/// <summary>
/// A random outfit from what the player owns: one item per slot, never an empty skin, face, hair
/// or background, a dress or else a top with a bottom, at most one of hat and hair accessory, and
/// the rest worn now and then. Locked slots keep what they wear. Items that share a word with the
/// outfit's theme (a colour or a motif of one of its pieces) are preferred, so the pieces match.
/// </summary>
public static class RandomOutfit
{
    public const int Skin = 0, Face = 1, Hair = 2, Dress = 3, Top = 4, Neck = 5, Bottom = 6, Hat = 11, Background = 13, HairAccessory = 15;

    private static readonly int[] Essentials = [Skin, Face, Hair, Background];

    // Words that say what an item is rather than how it looks; a theme is never made of them.
    private static readonly HashSet<string> KindWords = new(StringComparer.OrdinalIgnoreCase)
    {
        "skin", "bow", "dress", "gown", "ballgown", "skirt", "shorts", "trousers", "tee", "shirt", "blouse", "knit", "hoodie", "top",
        "coat", "blazer", "cape", "cardigan", "bolero", "jacket", "socks", "tights", "boots", "sneakers", "sandals", "heels", "shoes",
        "hair", "bob", "ponytail", "braids", "curls", "waves", "bun", "buns", "tails", "twin", "side", "tail", "crop", "long",
        "hat", "beret", "beanie", "crown", "glasses", "shades", "earrings", "pendant", "necklace", "gloves", "wings", "eyes",
        "little", "the", "of", "and", "a", "cosy", "sweet", "big",
    };

    /// <param name="current">The costume now worn (20 slots); locked slots keep these.</param>
    /// <param name="locked">Slot numbers the player locked.</param>
    public static int[] Pick(IReadOnlyList<ItemTable?> items, int[] current, IReadOnlySet<int> locked, Random random)
    {
        var slots = current.Length;
        var owned = new List<ItemTable>[slots];
        for (var s = 0; s < slots; s++) owned[s] = [];
        foreach (var item in items)
            if (item is { m_isBuy: not 0, m_isShow: not 0 } && item.Category >= 0 && item.Category < slots)
                owned[item.Category].Add(item);

        var result = new int[slots];
        Array.Fill(result, -1);
        for (var s = 0; s < slots; s++)
            if (locked.Contains(s)) result[s] = current[s];

        var theme = Theme(result, items, owned, random);
        bool Free(int slot) => !locked.Contains(slot);
        void Wear(int slot)
        {
            if (Free(slot) && Choose(owned[slot], theme, random) is { } pick) result[slot] = pick.index;
        }

        foreach (var s in Essentials)
        {
            Wear(s);
            // Nothing owned for an essential slot: keep what is worn rather than leave it bare.
            if (Free(s) && result[s] == -1 && s < current.Length) result[s] = current[s];
        }

        var dressLocked = locked.Contains(Dress) && result[Dress] != -1;
        var separatesLocked = (locked.Contains(Top) && result[Top] != -1) || (locked.Contains(Bottom) && result[Bottom] != -1);
        var wearDress = dressLocked || (!separatesLocked && Free(Dress) && owned[Dress].Count > 0 && random.Next(2) == 0);
        if (wearDress)
            Wear(Dress);
        else
        {
            Wear(Top);
            Wear(Bottom);
        }

        var headpiece = random.Next(2) == 0 ? Hat : HairAccessory;
        var otherHeadpiece = headpiece == Hat ? HairAccessory : Hat;
        var headLocked = locked.Contains(otherHeadpiece) && result[otherHeadpiece] != -1;
        for (var s = 0; s < slots; s++)
        {
            if (!Free(s) || Array.IndexOf(Essentials, s) >= 0 || s is Dress or Top or Bottom) continue;
            if (s == otherHeadpiece || (s == headpiece && headLocked)) continue;
            if (random.NextDouble() < 0.45) Wear(s);
        }

        // The ribbon of the sailor set is only worn with its blouse.
        if (Free(Neck) && result[Neck] == 1 && result[Top] != 19) result[Neck] = -1;
        return result;
    }

    private static HashSet<string> Theme(int[] result, IReadOnlyList<ItemTable?> items, List<ItemTable>[] owned, Random random)
    {
        // A locked piece sets the theme; otherwise one owned piece, picked at random.
        var anchor = result.Where(i => i != -1).Select(i => items.FirstOrDefault(x => x?.index == i)).FirstOrDefault(x => x is not null);
        if (anchor is null)
        {
            var all = owned.SelectMany(o => o).Where(i => i.Category is not (Skin or Face or Background)).ToList();
            if (all.Count > 0) anchor = all[random.Next(all.Count)];
        }
        return anchor is null ? [] : Words(anchor.ItemName).ToHashSet(StringComparer.OrdinalIgnoreCase);
    }

    private static ItemTable? Choose(List<ItemTable> candidates, HashSet<string> theme, Random random)
    {
        if (candidates.Count == 0) return null;
        var matching = candidates.Where(c => Words(c.ItemName).Any(theme.Contains)).ToList();
        var pool = matching.Count > 0 && random.NextDouble() < 0.7 ? matching : candidates;
        return pool[random.Next(pool.Count)];
    }

    private static IEnumerable<string> Words(string name) =>
        name.Split([' ', '-', '\''], StringSplitOptions.RemoveEmptyEntries).Where(w => w.Length > 2 && !KindWords.Contains(w));
}
