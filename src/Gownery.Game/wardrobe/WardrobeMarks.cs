using Gownery.Engine.Logging;
using Gownery.Protocol;

namespace Gownery.Game.Wardrobe;

/// <summary>
/// What the player marked and what she has seen, kept in her data folder as lists of numbers: the
/// favourites (a heart on a cell), the slots locked for the random outfit, and the items listed and
/// owned at her last visit, from which "new" is told. A damaged entry is skipped and logged; the good ones are kept.
/// </summary>
public sealed class WardrobeMarks(Func<string, string?> read, Action<string, string> write)
{
    public const string FavouritesFile = "Favourites";
    public const string SeenFile = "SeenItems";
    public const string OwnedFile = "OwnedAtLastVisit";
    public const string LockedFile = "LockedSlots";

    private HashSet<int>? m_Favourites;
    private HashSet<int> m_New = [];

    public IReadOnlySet<int> Favourites => m_Favourites ??= ReadSet(FavouritesFile) ?? [];

    public IReadOnlySet<int> New => m_New;

    public bool IsFavourite(int item) => Favourites.Contains(item);

    /// <summary>The costume slots the random outfit keeps, as she left them.</summary>
    public IReadOnlySet<int> LockedSlots(int slotCount) => (ReadSet(LockedFile) ?? []).Where(s => s >= 0 && s < slotCount).ToHashSet();

    public void KeepLockedSlots(IEnumerable<int> slots) => write(Join(slots), LockedFile);

    /// <summary>Turns the heart on or off and writes the list at once.</summary>
    public bool ToggleFavourite(int item)
    {
        var set = (HashSet<int>)Favourites;
        var on = set.Add(item) || !set.Remove(item);
        write(Join(set), FavouritesFile);
        return on;
    }

    /// <summary>
    /// Starts a visit: items listed now but not at the last visit, and items owned now but not
    /// then, are new for this visit; the lists are then brought up to date for the next one.
    /// On the very first visit nothing is new.
    /// </summary>
    public void BeginVisit(IReadOnlyCollection<int> listed, IReadOnlyCollection<int> owned)
    {
        var seen = ReadSet(SeenFile);
        var ownedBefore = ReadSet(OwnedFile);
        m_New = seen is null ? [] : listed.Where(i => !seen.Contains(i) || (ownedBefore is not null && owned.Contains(i) && !ownedBefore.Contains(i))).ToHashSet();
        write(Join(listed), SeenFile);
        write(Join(owned), OwnedFile);
    }

    /// <summary>
    /// Items she came to own during this visit and has been told of: counted as owned at the last
    /// visit already, so the next one does not tell her again.
    /// </summary>
    public void KnownOwned(IEnumerable<int> items)
    {
        var owned = ReadSet(OwnedFile) ?? [];
        owned.UnionWith(items);
        write(Join(owned), OwnedFile);
    }

    private HashSet<int>? ReadSet(string file)
    {
        var text = read(file);
        if (text is null) return null;
        var set = new HashSet<int>();
        foreach (var (piece, value) in CommaList.Pieces(text, loose: true))
        {
            if (value is >= 0 and var n) set.Add(n);
            else Log.Warn($"{file}: entry '{piece}' is not an item number; skipped");
        }
        return set;
    }

    private static string Join(IEnumerable<int> items) => CommaList.Join(items.Order());
}
