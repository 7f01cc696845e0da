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
