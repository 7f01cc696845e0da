using System.Globalization;
using System.Text;

namespace Gownery.Server.Rules;

/// <summary>
/// Nicknames: 2 to 12 characters of letters, digits, '_' or '-', no listed bad word, unique
/// regardless of letter case and look-alike letters. The characters that frame records never get in.
/// </summary>
public static class NicknameRules
{
    public const int MinLength = 2, MaxLength = 12;

    /// <summary>Null when the name is allowed, else the text that says why not.</summary>
    public static string? Check(string name)
    {
        var length = new StringInfo(name).LengthInTextElements;
        if (length < MinLength || length > MaxLength)
            return Texts.NicknameLength;
        if (!name.All(IsAllowed))
            return Texts.NicknameCharacters;
        if (BadWords.Contains(name))
            return Texts.NicknameBadWord;
        return null;
    }

    /// <summary>The uniqueness key: case, compatibility forms and look-alike letters folded (<see cref="NicknameKey"/>).</summary>
    public static string Key(string name) => NicknameKey.Of(name);

    /// <summary>
    /// The first nickname of a new account from what the sign-in sent: disallowed characters
    /// dropped, cut to length, "Player" when nothing usable is left.
    /// </summary>
    public static string FromSignIn(string? preferred, string? fallback)
    {
        foreach (var candidate in new[] { preferred, fallback })
        {
            if (string.IsNullOrWhiteSpace(candidate))
                continue;
            var cleaned = new string(candidate.Normalize(NormalizationForm.FormC).Where(IsAllowed).ToArray());
            if (cleaned.Length > MaxLength)
                cleaned = cleaned[..MaxLength];
            if (Check(cleaned) is null)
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

    private static bool IsAllowed(char c) => char.IsLetterOrDigit(c) || c is '_' or '-';
}

/// <summary>Words no nickname may hold (the client filters chat lines with its own list).</summary>
public static class BadWords
{
    private static readonly string[] s_words =
    [
        "시발", "씨발", "씨바", "시바", "병신", "븅신", "개새", "새끼", "좆", "존나", "지랄", "미친", "닥쳐", "썅", "니미", "엠창",
        "fuck", "shit", "bitch", "admin", "운영자", "관리자",
    ];

    public static bool Contains(string text)
    {
        var folded = text.ToLowerInvariant();
        return s_words.Any(w => folded.Contains(w, StringComparison.Ordinal));
    }
}
