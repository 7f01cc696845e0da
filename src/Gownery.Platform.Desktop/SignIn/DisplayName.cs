using System.Globalization;
using System.Text;

namespace Gownery.Platform.Desktop.SignIn;

/// <summary>
/// The display name a new player chooses, under the rule the game server applies to nicknames
/// (2 to 12 letters, digits, '_' or '-'), and the one offered first: the system account's.
/// </summary>
public static class DisplayName
{
    public const int MinLength = 2, MaxLength = 12;

    public static bool IsAllowed(string name)
    {
        var length = new StringInfo(name).LengthInTextElements;
        return length is >= MinLength and <= MaxLength && name.All(IsAllowedChar);
    }

    /// <summary>
    /// The name to offer: the first word of the account's full name (the passwd comment field), else
    /// the login name with a capital; nothing for root or a name that keeps nothing allowed.
    /// </summary>
    public static string Suggest(string? userName, string? fullName)
    {
        foreach (var candidate in new[] { FirstWord(fullName), userName })
        {
            if (string.IsNullOrWhiteSpace(candidate) || candidate is "root") continue;
            var cleaned = Clean(candidate);
            if (cleaned.Length > 0 && cleaned != "root" && IsAllowed(cleaned)) return char.ToUpper(cleaned[0], CultureInfo.InvariantCulture) + cleaned[1..];
        }
        return "";
    }

    /// <summary>The full name of the account running the game, from /etc/passwd; null when there is none.</summary>
    public static string? SystemFullName(string userName, string passwdPath = "/etc/passwd")
    {
        try
        {
            if (!File.Exists(passwdPath)) return null;
            foreach (var line in File.ReadLines(passwdPath))
            {
                var f = line.Split(':');
                if (f.Length > 4 && f[0] == userName) return f[4].Split(',')[0];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    private static string? FirstWord(string? s) => s?.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();

    private static string Clean(string s)
    {
        var b = new StringBuilder();
        var e = StringInfo.GetTextElementEnumerator(s.Normalize(NormalizationForm.FormC));
        var count = 0;
        while (e.MoveNext() && count < MaxLength)
        {
            var element = (string)e.Current;
            if (!element.All(IsAllowedChar)) continue;
            b.Append(element);
            count++;
        }
        return b.ToString();
    }

    private static bool IsAllowedChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-';
}
