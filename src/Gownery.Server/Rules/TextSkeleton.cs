using System.Globalization;
using System.Text;

namespace Gownery.Server.Rules;

/// <summary>
/// What a text looks like, for comparing: reserved and taken nicknames and the server's word check
/// all compare skeletons, so a name or word in disguise (Cyrillic "а", full-width "ｆｕｃｋ", a
/// zero-width space inside, "adm1n") is the name or word it poses as. The steps: NFKC, case
/// folding, the default-ignorable characters removed, then each character's confusable prototype
/// (UTS #39, <see cref="Confusables"/>) on its canonical decomposition — the prototype of the
/// letter as written when it has one, else of its folded form, since the data maps capitals as
/// they look. On top of that, on purpose:
/// combining marks are dropped ("ạ" is "a"); prototypes are folded to lower case again and "l" is
/// "i" (case folding made "I" and "l" differ, and "1", "I", "l" and "|" all look alike); "vv" is
/// "w"; small capitals the data leaves alone ("ʀ") are their letters. Hangul syllables are kept
/// whole: decomposed, their final consonants would map to initial ones and words would match
/// across syllables ("구머이" would hold "구멍"); Hangul letters typed alone are folded one by one,
/// since NFKC of "ㄲㅏ" is the syllable "까" and a listed "ㄲㅏ" would then be found in every "까".
/// </summary>
public static class TextSkeleton
{
    private static readonly Dictionary<int, char> s_smallCapitals = new()
    {
        [0x1D00] = 'a', [0x0299] = 'b', [0x1D05] = 'd', [0x1D07] = 'e', [0xA730] = 'f', [0x0262] = 'g', [0x029C] = 'h',
        [0x1D0A] = 'j', [0x029F] = 'l', [0x0274] = 'n', [0x1D18] = 'p', [0x0280] = 'r', [0x1D1B] = 't',
    };

    public static string Of(string text)
    {
        var compatible = Compatible(text);
        var sb = new StringBuilder(compatible.Length);
        foreach (var rune in compatible.EnumerateRunes())
        {
            if (IsDefaultIgnorable(rune.Value))
                continue;
            if (IsHangulSyllable(rune.Value))
            {
                sb.Append(rune);
                continue;
            }
            foreach (var part in Decompose(rune).EnumerateRunes())
            {
                // The letter as written first: a capital Cyrillic "В" looks like "B", its lower case "в" does not look like "b".
                var folded = Fold(part);
                if ((Confusables.Prototype(part.Value) ?? Confusables.Prototype(folded.Value)) is { } prototype)
                    foreach (var p in prototype.Normalize(NormalizationForm.FormD).EnumerateRunes())
                        Append(sb, p);
                else
                    Append(sb, s_smallCapitals.TryGetValue(folded.Value, out var letter) ? new Rune(letter) : folded);
            }
        }
        return sb.Replace("vv", "w").ToString();
    }

    /// <summary>Case folding: through the capital, so final sigma is sigma and dotless i is i.</summary>
    private static Rune Fold(Rune r) => Rune.ToLowerInvariant(Rune.ToUpperInvariant(r));

    private static string Compatible(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('\u3131', '\u318E') && !text.AsSpan().ContainsAnyInRange('\uFFA0', '\uFFDC'))
            return text.Normalize(NormalizationForm.FormKC);
        var sb = new StringBuilder(text.Length);
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] is not ((>= '\u3131' and <= '\u318E') or (>= '\uFFA0' and <= '\uFFDC')))
                continue;
            sb.Append(text[start..i].Normalize(NormalizationForm.FormKC)).Append(text[i].ToString().Normalize(NormalizationForm.FormKC));
            start = i + 1;
        }
        return sb.Append(text[start..].Normalize(NormalizationForm.FormKC)).ToString();
    }

    private static string Decompose(Rune rune) => rune.Value < 0x80 ? rune.ToString() : rune.ToString().Normalize(NormalizationForm.FormD);

    private static void Append(StringBuilder sb, Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark || IsDefaultIgnorable(rune.Value))
            return;
        var lower = Fold(rune);
        sb.Append(lower.Value == 'l' ? new Rune('i') : lower);
    }

    public static bool IsHangulSyllable(int c) => c is >= 0xAC00 and <= 0xD7A3;

    /// <summary>
    /// Unicode's Default_Ignorable_Code_Point: characters drawn as nothing (zero-width spaces and
    /// joiners, the soft hyphen, word joiner, invisible operators, variation selectors, the Hangul
    /// fillers, tag characters and the reserved ranges kept for such).
    /// </summary>
    public static bool IsDefaultIgnorable(int c) => c switch
    {
        0x00AD or 0x034F or 0x061C or 0x3164 or 0xFEFF or 0xFFA0 => true,
        >= 0x115F and <= 0x1160 => true,
        >= 0x17B4 and <= 0x17B5 => true,
        >= 0x180B and <= 0x180F => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };
}
