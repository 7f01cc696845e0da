using System.Globalization;
using System.Text;

namespace Gownery.Server.Rules;

/// <summary>
/// Text a player sends that others see (chat lines): in NFC, with no control characters (a
/// newline let a line carry a forged second line under another name), no bidirectional controls,
/// no line or paragraph separators, no broken surrogate pairs, and a bounded number of combining
/// marks on each character (a letter with hundreds of marks passed the length limit as one).
/// </summary>
public static class PlayerText
{
    public const int MaxMarksPerCharacter = 3;

    /// <summary>The text in NFC, or null when it holds something no player text may hold.</summary>
    public static string? Clean(string text)
    {
        if (!IsWellFormed(text))
            return null;
        var nfc = text.Normalize(NormalizationForm.FormC);
        var marks = 0;
        foreach (var rune in nfc.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || IsBidiControl(rune.Value))
                return null;
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            {
                if (++marks > MaxMarksPerCharacter)
                    return null;
            }
            else
            {
                marks = 0;
            }
        }
        return nfc;
    }

    /// <summary>
    /// The text without the characters drawn as nothing (<see cref="TextSkeleton.IsDefaultIgnorable"/>),
    /// but for what an emoji sequence needs: a zero-width joiner between two emoji and the emoji
    /// variation selector after an emoji or a keycap's digit. What is left is what readers see.
    /// </summary>
    public static string Visible(string text)
    {
        var sb = new StringBuilder(text.Length);
        var afterEmoji = false;
        var runes = text.EnumerateRunes().ToArray();
        for (var i = 0; i < runes.Length; i++)
        {
            var c = runes[i].Value;
            if (TextSkeleton.IsDefaultIgnorable(c))
            {
                var keep = c == 0xFE0F ? afterEmoji || (i > 0 && IsKeycapBase(runes[i - 1].Value))
                    : c == 0x200D && afterEmoji && i + 1 < runes.Length && IsEmoji(runes[i + 1].Value);
                if (keep)
                    sb.Append(runes[i]);
                afterEmoji &= keep && c == 0xFE0F;
                continue;
            }
            sb.Append(runes[i]);
            afterEmoji = IsEmoji(c);
        }
        return sb.ToString();
    }

    private static bool IsKeycapBase(int c) => c is '#' or '*' or (>= '0' and <= '9');

    /// <summary>Pictographs, symbols and flags drawn as emoji (the blocks they live in).</summary>
    public static bool IsEmoji(int c) => c switch
    {
        0x00A9 or 0x00AE or 0x203C or 0x2049 or 0x2122 or 0x2139 or 0x24C2 or 0x3030 or 0x303D or 0x3297 or 0x3299 => true,
        >= 0x2194 and <= 0x21AA => true,
        >= 0x231A and <= 0x23FF => true,
        >= 0x25AA and <= 0x25FE => true,
        >= 0x2600 and <= 0x27BF => true,
        >= 0x2934 and <= 0x2935 => true,
        >= 0x2B05 and <= 0x2B55 => true,
        >= 0x1F000 and <= 0x1FAFF => true,
        _ => false,
    };

    /// <summary>The characters that reorder text around them: ALM, LRM, RLM, embeddings, overrides and isolates.</summary>
    public static bool IsBidiControl(int c) => c is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }
}
