using System.Text;

namespace Gownery.Server.Rules;

/// <summary>
/// The key under which a nickname is unique: what it looks like, not how it is spelled. Full-width
/// and other compatibility forms fold (NFKC), letter case folds, and letters of other scripts that
/// look like Latin ones (Cyrillic "а", Greek "Ο"), and the digits and letters people swap ("0" and
/// "o", "1", "I" and "l", "rn" and "m"), become the same letter, so no one can pose as another.
/// </summary>
public static class NicknameKey
{
    // Before lowering: capitals whose look differs from their own lower case ("I" looks like "l", Greek "Η" like "h").
    private static readonly Dictionary<char, char> s_upper = new()
    {
        ['I'] = 'l', ['Ι'] = 'l', ['Ӏ'] = 'l', ['І'] = 'l',
        ['Α'] = 'a', ['Β'] = 'b', ['Ε'] = 'e', ['Ζ'] = 'z', ['Η'] = 'h', ['Κ'] = 'k', ['Μ'] = 'm', ['Ν'] = 'n', ['Ο'] = 'o',
        ['Ρ'] = 'p', ['Τ'] = 't', ['Υ'] = 'y', ['Χ'] = 'x',
        ['А'] = 'a', ['В'] = 'b', ['Е'] = 'e', ['К'] = 'k', ['М'] = 'm', ['Н'] = 'h', ['О'] = 'o', ['Р'] = 'p', ['С'] = 'c',
        ['Т'] = 't', ['Х'] = 'x', ['Ѕ'] = 's', ['Ј'] = 'j', ['Ү'] = 'y',
    };

    private static readonly Dictionary<char, char> s_lower = new()
    {
        ['0'] = 'o', ['1'] = 'l', ['ı'] = 'i',
        ['α'] = 'a', ['β'] = 'b', ['ε'] = 'e', ['ι'] = 'i', ['κ'] = 'k', ['ν'] = 'v', ['ο'] = 'o', ['ρ'] = 'p', ['τ'] = 't',
        ['υ'] = 'u', ['χ'] = 'x', ['γ'] = 'y',
        ['а'] = 'a', ['е'] = 'e', ['ё'] = 'e', ['о'] = 'o', ['р'] = 'p', ['с'] = 'c', ['у'] = 'y', ['х'] = 'x', ['ѕ'] = 's',
        ['і'] = 'i', ['ј'] = 'j', ['ԁ'] = 'd', ['ԛ'] = 'q', ['ԝ'] = 'w', ['ӏ'] = 'l', ['һ'] = 'h', ['к'] = 'k', ['м'] = 'm',
        ['н'] = 'h', ['т'] = 't', ['в'] = 'b', ['ү'] = 'y',
    };

    public static string Of(string name)
    {
        var folded = name.Normalize(NormalizationForm.FormKC);
        var sb = new StringBuilder(folded.Length);
        foreach (var c in folded)
        {
            var lower = s_upper.TryGetValue(c, out var u) ? u : char.ToLowerInvariant(c);
            sb.Append(s_lower.TryGetValue(lower, out var l) ? l : lower);
        }
        return sb.Replace("rn", "m").Replace("vv", "w").ToString();
    }
}
