namespace Gownery.Game.Net;

/// <summary>
/// The server writes the texts of its refusals in both languages, "Korean / English"; the player
/// reads the half in her language. A text without the separator is shown as it comes.
/// </summary>
public static class ServerText
{
    public const string Separator = " / ";

    public static string InLanguage(string text, int languageIndex)
    {
        var at = text.IndexOf(Separator, StringComparison.Ordinal);
        if (at < 0) return text;
        return languageIndex == 0 ? text[..at] : text[(at + Separator.Length)..];
    }
}
