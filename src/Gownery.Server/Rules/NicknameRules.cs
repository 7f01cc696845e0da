using System.Globalization;
using System.Text;
using Gownery.Protocol;

namespace Gownery.Server.Rules;

/// <summary>
/// Nicknames: 2 to 12 characters of letters, digits, '_' or '-', no listed bad word or staff name, unique
/// regardless of letter case and look-alike letters. The characters that frame records never get in.
/// </summary>
public static class NicknameRules
{
    public const int MinLength = 2, MaxLength = 12;

    /// <summary>Null when the name is allowed, else the text that says why not.</summary>
    public static string? Check(string name, IReadOnlyList<string> badWords)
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

    /// <summary>The uniqueness key: case, compatibility forms and look-alike letters folded (<see cref="NicknameKey"/>).</summary>
    public static string Key(string name) => NicknameKey.Of(name);

    /// <summary>
    /// The first nickname of a new account from what the sign-in sent: disallowed characters
    /// dropped, cut to length, "Player" when nothing usable is left.
    /// </summary>
    public static string FromSignIn(string? preferred, string? fallback, IReadOnlyList<string> badWords)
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
            ? (1000 + Random.Shared.Next(9000)).ToString(CultureInfo.InvariantCulture)
            : Random.Shared.NextInt64(10_000_000, 99_999_999).ToString(CultureInfo.InvariantCulture);
        var keep = Math.Max(0, MaxLength - suffix.Length);
        return (name.Length > keep ? name[..keep] : name) + suffix;
    }

    // Names that pose as the game's staff, in any letter case.
    private static readonly string[] s_Reserved = ["admin", "운영자", "관리자"];

    /// <summary>A listed word in any letter case (a name has no sentence around it to excuse a match), or a staff name.</summary>
    private static bool IsReservedOrBad(string name, IReadOnlyList<string> badWords)
    {
        var folded = name.ToLowerInvariant();
        return s_Reserved.Any(r => folded.Contains(r, StringComparison.Ordinal))
            || BadWordList.FirstIn(folded, badWords) is not null
            || BadWordList.FirstIn(name, badWords) is not null;
    }

    private static bool IsAllowed(char c) => char.IsLetterOrDigit(c) || c is '_' or '-';
}
