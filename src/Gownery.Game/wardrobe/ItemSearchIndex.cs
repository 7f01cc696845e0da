using Gownery.Game.Data;

namespace Gownery.Game.Wardrobe;

/// <summary>
/// Every listed item's names in both languages, prepared and indexed once, so a keystroke looks
/// up the few items that can match instead of matching every name. The Korean names come from
/// their own table (index|name); an item without one is found by its English name alone.
/// </summary>
public sealed class ItemSearchIndex
{
    public const string KoreanNameTable = "GameTable/ITMNAME";

    private readonly Dictionary<int, (HangulSearch.Prepared English, HangulSearch.Prepared Korean)> m_Names = [];
    private readonly IReadOnlyDictionary<int, string> m_Korean;
    private readonly List<ItemTable> m_Items = [];
    private readonly NameGramIndex m_Grams = new();

    public ItemSearchIndex(IEnumerable<ItemTable?> items, IReadOnlyDictionary<int, string> koreanNames)
    {
        m_Korean = koreanNames;
        foreach (var item in items)
        {
            if (item is null || m_Names.ContainsKey(item.index)) continue;
            koreanNames.TryGetValue(item.index, out var korean);
            var names = (English: HangulSearch.Prepare(item.ItemName), Korean: HangulSearch.Prepare(korean ?? ""));
            m_Names[item.index] = names;
            m_Items.Add(item);
            m_Grams.Add(names.English.Text, names.Korean.Text);
        }
    }

    /// <summary>The Korean name table read into index → name; rows that do not parse are logged and left out.</summary>
    public static Dictionary<int, string> ReadKoreanNames(string? text, Action<string>? log)
    {
        var names = new Dictionary<int, string>();
        if (text is null)
        {
            log?.Invoke($"{KoreanNameTable}: table resource missing; items are found by their English names");
            return names;
        }
        foreach (var row in TableLoader.Read(KoreanNameTable, text, 2, r => new NameRow(r.Int(0), r.Text(1)), log))
            if (row is not null) names.TryAdd(row.Index, row.Name);
        return names;
    }

    private sealed record NameRow(int Index, string Name);

    /// <summary>The indexed items the query finds, in table order.</summary>
    public List<ItemTable> Find(HangulSearch.Query query)
    {
        var found = new List<ItemTable>();
        if (query.IsEmpty)
        {
            found.AddRange(m_Items);
            return found;
        }
        // A name that holds the whole query holds each of its words too, so the candidates of a
        // query of several words are the items holding every word; matching then settles them.
        List<int> candidates;
        if (query.Words is { } words)
        {
            candidates = Candidates(words[0]);
            for (var i = 1; i < words.Length && candidates.Count > 0; i++) NameGramIndex.Keep(candidates, Candidates(words[i]));
        }
        else
        {
            candidates = Candidates(query);
        }
        var exact = query.Words is null && query.Text.Length <= 2 && query.Moved is null;
        foreach (var entry in candidates)
            if (exact || Matches(m_Items[entry], query)) found.Add(m_Items[entry]);
        return found;
    }

    public List<ItemTable> Find(string query) => Find(HangulSearch.PrepareQuery(query));

    private List<int> Candidates(HangulSearch.Query query)
    {
        var candidates = m_Grams.Candidates(query.Text);
        return query.Moved is { } moved ? NameGramIndex.Union(candidates, m_Grams.Candidates(moved)) : candidates;
    }

    /// <summary>True when the query is empty or occurs in either of the item's names.</summary>
    public bool Matches(ItemTable item, HangulSearch.Query query)
    {
        if (query.IsEmpty) return true;
        if (!m_Names.TryGetValue(item.index, out var names)) names = (HangulSearch.Prepare(item.ItemName), default);
        return HangulSearch.Matches(names.English, query) || (names.Korean.Text is { Length: > 0 } && HangulSearch.Matches(names.Korean, query));
    }

    public bool Matches(ItemTable item, string query) => Matches(item, HangulSearch.PrepareQuery(query));

    /// <summary>The item's Korean name, null when the table has none.</summary>
    public string? KoreanName(int item) => m_Korean.TryGetValue(item, out var name) && name.Trim().Length > 0 ? name : null;

    /// <summary>The item's name in the player's language (0 Korean), the English one when no Korean is known.</summary>
    public string NameOf(ItemTable item, int language) =>
        language == 0 && KoreanName(item.index) is { } korean ? korean : item.ItemName;
}
