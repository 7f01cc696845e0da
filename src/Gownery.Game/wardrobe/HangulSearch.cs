using System.Globalization;

namespace Gownery.Game.Wardrobe;

/// <summary>
/// Finding a name by what the player typed so far. Besides plain case-blind matching it knows
/// Korean typing: a lone consonant matches any syllable that starts with it ("ㅅㅋ" finds 스커트),
/// the last syllable typed matches any syllable it is the start of ("커" finds 컷), and a final
/// consonant still being typed may be the next syllable's first one ("슼" finds 스커트). Words
/// typed apart may also stand apart in the name ("lavender top" finds Lavender Sailor Top).
/// </summary>
public static class HangulSearch
{
    private const int SyllableFirst = 0xAC00;
    private const int SyllableLast = 0xD7A3;

    // Compatibility jamo of the 19 initial consonants, in syllable order.
    private const string Initials = "ㄱㄲㄴㄷㄸㄹㅁㅂㅃㅅㅆㅇㅈㅉㅊㅋㅌㅍㅎ";

    // The 27 final consonants (index 1-27), as compatibility jamo; a compound final is two jamo.
    private static readonly string[] Finals =
        ["", "ㄱ", "ㄲ", "ㄱㅅ", "ㄴ", "ㄴㅈ", "ㄴㅎ", "ㄷ", "ㄹ", "ㄹㄱ", "ㄹㅁ", "ㄹㅂ", "ㄹㅅ", "ㄹㅌ", "ㄹㅍ", "ㄹㅎ",
         "ㅁ", "ㅂ", "ㅂㅅ", "ㅅ", "ㅆ", "ㅇ", "ㅈ", "ㅊ", "ㅋ", "ㅌ", "ㅍ", "ㅎ"];

    private const char JamoFirst = 'ㄱ', JamoLast = 'ㅎ';

    // For each compatibility consonant jamo, its initial's number in syllable order (-1 for compound ones).
    private static readonly sbyte[] InitialOfJamo = Enumerable.Range(JamoFirst, JamoLast - JamoFirst + 1)
        .Select(c => (sbyte)Initials.IndexOf((char)c, StringComparison.Ordinal)).ToArray();

    /// <summary>A name made ready for many searches: lower-cased, spaces left out, once.</summary>
    public readonly record struct Prepared(string Text);

    public static Prepared Prepare(string name) => new(Squeeze(name));

    /// <summary>
    /// What was typed, made ready once per keystroke: squeezed, with its last final moved, and, when
    /// it has several words, each word on its own.
    /// </summary>
    public readonly record struct Query(string Text, string? Moved, Query[]? Words = null)
    {
        public bool IsEmpty => Text.Length == 0;
    }

    public static Query PrepareQuery(string typed)
    {
        var words = typed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var q = Squeeze(typed);
        // The last syllable's final consonant may be the next syllable's first: try it moved too.
        return new Query(q, q.Length == 0 ? null : SplitLastFinal(q), words.Length > 1 ? [.. words.Select(PrepareWord)] : null);
    }

    private static Query PrepareWord(string word)
    {
        var q = Squeeze(word);
        return new Query(q, SplitLastFinal(q));
    }

    /// <summary>True when the query (as typed, maybe mid-syllable) occurs in the name, whole or word by word.</summary>
    public static bool Matches(Prepared name, Query query)
    {
        if (query.IsEmpty || Whole(name, query)) return true;
        if (query.Words is not { } words) return false;
        foreach (var word in words)
            if (!Whole(name, word)) return false;
        return true;
    }

    private static bool Whole(Prepared name, Query query) =>
        Occurs(name.Text, query.Text) || (query.Moved is { } moved && Occurs(name.Text, moved));

    public static bool Matches(Prepared name, string query) => Matches(name, PrepareQuery(query));

    private static bool Occurs(string text, string q)
    {
        for (var start = 0; start + q.Length <= text.Length; start++)
        {
            var i = 0;
            while (i < q.Length && CharMatches(text[start + i], q[i], last: i == q.Length - 1)) i++;
            if (i == q.Length) return true;
        }
        return false;
    }

    private static bool CharMatches(char t, char q, bool last)
    {
        if (t == q) return true;
        if (q is >= JamoFirst and <= JamoLast && InitialOfJamo[q - JamoFirst] is var consonant and >= 0)
            return IsSyllable(t) && (t - SyllableFirst) / 588 == consonant;
        // Only the syllable being typed may still grow: 커 finds 컷, 스 finds 슥 at the end only.
        if (!last || !IsSyllable(q) || !IsSyllable(t)) return false;
        int qs = q - SyllableFirst, ts = t - SyllableFirst;
        return qs % 28 == 0 && qs / 28 == ts / 28;
    }

    /// <summary>"슼" → "스ㅋ", "닭" → "달ㄱ"; null when the last character has no final consonant.</summary>
    private static string? SplitLastFinal(string q)
    {
        var last = q[^1];
        if (!IsSyllable(last)) return null;
        var s = last - SyllableFirst;
        var final = s % 28;
        if (final == 0) return null;
        var jamo = Finals[final];
        var kept = jamo.Length == 2 ? Array.IndexOf(Finals, jamo[..1]) : 0;
        var moved = jamo[^1];
        return string.Concat(q.AsSpan(0, q.Length - 1), ((char)(last - final + kept)).ToString(), moved.ToString());
    }

    // Spaces do not count, so initials run across words ("ㄹㄹㅂ" finds 세일러 리본).
    private static string Squeeze(string text) => text.Replace(" ", "", StringComparison.Ordinal).ToLower(CultureInfo.InvariantCulture);

    private static bool IsSyllable(char c) => c is >= (char)SyllableFirst and <= (char)SyllableLast;

    // Keys for an index over prepared names: a query character's key is one of the keys of every
    // name character it matches, so a name holding the query holds its keys in the same places.
    internal const int ExactKey = 0, InitialKey = 0x10000, OpenKey = 0x20000;

    /// <summary>The key the query character looks up (the last one may still grow).</summary>
    internal static int QueryKey(char q, bool last)
    {
        if (q is >= JamoFirst and <= JamoLast && InitialOfJamo[q - JamoFirst] is var consonant and >= 0) return InitialKey + consonant;
        if (last && IsSyllable(q) && (q - SyllableFirst) % 28 == 0) return OpenKey + (q - SyllableFirst) / 28;
        return ExactKey + q;
    }

    /// <summary>
    /// The keys a name character answers to: itself, its initial consonant, and (when it may be the
    /// syllable being typed, <paramref name="asLast"/>) its syllable without the final.
    /// </summary>
    internal static int NameKeys(char t, bool asLast, Span<int> keys)
    {
        keys[0] = ExactKey + t;
        var n = 1;
        if (IsSyllable(t))
        {
            keys[n++] = InitialKey + (t - SyllableFirst) / 588;
            if (asLast) keys[n++] = OpenKey + (t - SyllableFirst) / 28;
        }
        else if (t is >= JamoFirst and <= JamoLast && InitialOfJamo[t - JamoFirst] is var consonant and >= 0)
        {
            keys[n++] = InitialKey + consonant;
        }
        return n;
    }
}
