using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Gownery.Server.Rules;

/// <summary>
/// Nicknames: 2 to 12 characters of letters, digits, '_' or '-' (none invisible: a Hangul filler is a
/// letter, and a name of two looked empty), no listed bad word or staff name, unique regardless of
/// letter case and look-alike letters; words, staff names and uniqueness all compare skeletons
/// (<see cref="TextSkeleton"/>). The characters that frame records never get in.
/// </summary>
public static class NicknameRules
{
    public const int MinLength = 2, MaxLength = 12;

    /// <summary>Null when the name is allowed, else the text that says why not.</summary>
    public static string? Check(string name, WordCheck badWords)
    {
        var length = new StringInfo(name).LengthInTextElements;
        if (length < MinLength || length > MaxLength)
            return Texts.NicknameLength;
        if (!name.All(IsAllowed))
            return Texts.NicknameCharacters;
        if (IsReservedOrBad(name, badWords))
            return Texts.NicknameBadWord;
        return null;
    }

    /// <summary>The uniqueness key: what the name looks like (<see cref="TextSkeleton"/>).</summary>
    public static string Key(string name) => TextSkeleton.Of(name);

    /// <summary>
    /// The first nickname of a new account from what the sign-in sent: disallowed characters
    /// dropped, cut to length, "Player" when nothing usable is left.
    /// </summary>
    public static string FromSignIn(string? preferred, string? fallback, WordCheck badWords)
    {
        foreach (var candidate in new[] { preferred, fallback })
        {
            if (string.IsNullOrWhiteSpace(candidate))
                continue;
            var cleaned = new string(candidate.Normalize(NormalizationForm.FormC).Where(IsAllowed).ToArray());
            if (cleaned.Length > MaxLength)
                cleaned = cleaned[..MaxLength];
            if (Check(cleaned, badWords) is null)
                return cleaned;
        }
        return "Player";
    }

    /// <summary>The name with a number on the end, still within the length limit.</summary>
    public static string WithSuffix(string name, int attempt)
    {
        var suffix = attempt < 5
            ? RandomNumberGenerator.GetInt32(1000, 10_000).ToString(CultureInfo.InvariantCulture)
            : RandomNumberGenerator.GetInt32(10_000_000, 99_999_999).ToString(CultureInfo.InvariantCulture);
        var keep = Math.Max(0, MaxLength - suffix.Length);
        return (name.Length > keep ? name[..keep] : name) + suffix;
    }

    // Names that pose as the game's staff, in any disguise.
    private static readonly string[] s_Reserved = [.. new[] { "admin", "운영자", "관리자" }.Select(TextSkeleton.Of)];

    /// <summary>A listed word or a staff name anywhere in the name's skeleton (a name has no sentence around it to excuse a match).</summary>
    private static bool IsReservedOrBad(string name, WordCheck badWords)
    {
        var skeleton = TextSkeleton.Of(name);
        return s_Reserved.Any(r => skeleton.Contains(r, StringComparison.Ordinal))
            || badWords.FindsSkeleton(skeleton)
            || badWords.Finds(name);
    }

    private static bool IsAllowed(char c) => (char.IsLetterOrDigit(c) || c is '_' or '-') && !TextSkeleton.IsDefaultIgnorable(c);
}
