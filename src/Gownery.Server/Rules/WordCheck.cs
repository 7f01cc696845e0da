using Gownery.Protocol;

namespace Gownery.Server.Rules;

/// <summary>
/// The server's word check: a listed word as plain text (the game's own rule), or a listed word's
/// skeleton inside the text's skeleton (<see cref="TextSkeleton"/>), so "ｆｕｃｋ", "fuсk" with a
/// Cyrillic letter or "fu" + zero-width space + "ck" are found too.
/// </summary>
public sealed class WordCheck
{
    private readonly IReadOnlyList<string> m_words;
    // Made on the first check: the look-alike data and normalisation cost a server's start (the one
    // inside the game most, whose player may never chat) tens of milliseconds and some memory.
    private readonly Lazy<string[]> m_skeletons;

    public WordCheck(IReadOnlyList<string> words)
    {
        m_words = words;
        m_skeletons = new(() => [.. words.Select(TextSkeleton.Of).Where(s => s.Length > 0).Distinct(StringComparer.Ordinal)]);
    }

    public static readonly WordCheck None = new([]);

    public bool Finds(string text) => BadWordList.FirstIn(text, m_words) is not null || FindsSkeleton(TextSkeleton.Of(text));

    /// <summary>For a text whose skeleton is at hand.</summary>
    public bool FindsSkeleton(string skeleton)
    {
        foreach (var w in m_skeletons.Value)
            if (skeleton.Contains(w, StringComparison.Ordinal))
                return true;
        return false;
    }
}
