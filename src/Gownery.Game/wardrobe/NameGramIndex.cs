namespace Gownery.Game.Wardrobe;

/// <summary>
/// Which entries' names hold each character and each pair of neighbouring characters, by the keys
/// the search matches with (a lone consonant finds syllables that start with it, the last syllable
/// typed finds syllables it is the start of). A query looks up its pairs and keeps only the entries
/// that hold all of them, so a keystroke reads a few short lists instead of every name.
/// </summary>
internal sealed class NameGramIndex
{
    // Entries in the order they were added, sorted and without repeats within a list.
    private readonly Dictionary<long, List<int>> m_Lists = [];

    public int Count { get; private set; }

    /// <summary>Adds the next entry (numbered from 0 in the order added) with the prepared names it is found by.</summary>
    public int Add(params ReadOnlySpan<string> names)
    {
        var entry = Count++;
        Span<int> first = stackalloc int[3], second = stackalloc int[3];
        foreach (var name in names)
            for (var i = 0; i < name.Length; i++)
            {
                var n1 = HangulSearch.NameKeys(name[i], asLast: true, first);
                for (var a = 0; a < n1; a++) Note(first[a], entry);
                if (i + 1 == name.Length) continue;
                // A pair's first character is never the last one typed: no open-syllable key for it.
                n1 = HangulSearch.NameKeys(name[i], asLast: false, first);
                var n2 = HangulSearch.NameKeys(name[i + 1], asLast: true, second);
                for (var a = 0; a < n1; a++)
                    for (var b = 0; b < n2; b++) Note(Pair(first[a], second[b]), entry);
            }
        return entry;
    }

    /// <summary>
    /// The entries whose names may hold the squeezed query (all entries when it is empty), in the
    /// order added. Exact for one and two characters; longer ones still need matching.
    /// </summary>
    public List<int> Candidates(string q)
    {
        if (q.Length == 0) return [.. Enumerable.Range(0, Count)];
        if (q.Length == 1) return Copy(HangulSearch.QueryKey(q[0], last: true));
        var lists = new List<int>[q.Length - 1];
        for (var i = 0; i + 1 < q.Length; i++)
        {
            var key = Pair(HangulSearch.QueryKey(q[i], last: false), HangulSearch.QueryKey(q[i + 1], last: i + 2 == q.Length));
            if (!m_Lists.TryGetValue(key, out var list)) return [];
            lists[i] = list;
        }
        Array.Sort(lists, (x, y) => x.Count.CompareTo(y.Count));
        var found = new List<int>(lists[0]);
        for (var i = 1; i < lists.Length && found.Count > 0; i++) Keep(found, lists[i]);
        return found;
    }

    /// <summary>Both sorted lists merged, without repeats.</summary>
    public static List<int> Union(List<int> a, List<int> b)
    {
        var all = new List<int>(a.Count + b.Count);
        int i = 0, j = 0;
        while (i < a.Count || j < b.Count)
        {
            var next = j == b.Count || (i < a.Count && a[i] <= b[j]) ? a[i] : b[j];
            all.Add(next);
            while (i < a.Count && a[i] == next) i++;
            while (j < b.Count && b[j] == next) j++;
        }
        return all;
    }

    /// <summary>Keeps in <paramref name="found"/> (sorted) only the entries also in <paramref name="other"/> (sorted).</summary>
    public static void Keep(List<int> found, List<int> other)
    {
        int kept = 0, j = 0;
        var seek = other.Count > 8 * found.Count;   // a few entries against a long list: look each up
        for (var i = 0; i < found.Count; i++)
        {
            var entry = found[i];
            if (seek)
            {
                if (other.BinarySearch(entry) >= 0) found[kept++] = entry;
                continue;
            }
            while (j < other.Count && other[j] < entry) j++;
            if (j < other.Count && other[j] == entry) found[kept++] = entry;
        }
        found.RemoveRange(kept, found.Count - kept);
    }

    private List<int> Copy(int key) => m_Lists.TryGetValue(key, out var list) ? [.. list] : [];

    private void Note(long key, int entry)
    {
        if (!m_Lists.TryGetValue(key, out var list)) m_Lists[key] = list = [];
        if (list.Count == 0 || list[^1] != entry) list.Add(entry);
    }

    // Single keys stay below 2^18; a pair puts the first one above them.
    private static long Pair(int first, int second) => ((long)(first + 1) << 20) | (uint)second;
}
