namespace Gownery.Protocol;

/// <summary>
/// The shipped list of words no chat line or nickname may hold, read by the game and the server
/// alike: one word a line, in file order; blank lines and lines starting with '#' are skipped.
/// A word matches as plain text anywhere in a message, letter case counting.
/// </summary>
public static class BadWordList
{
    public const string FileName = "GameTable/BadMent";

    public static string[] Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        var words = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            words.Add(line);
        }
        return [.. words];
    }

    /// <summary>The first word of the list (in list order) that the message holds, or null.</summary>
    public static string? FirstIn(string? message, IReadOnlyList<string> words)
    {
        if (string.IsNullOrEmpty(message)) return null;
        foreach (var w in words)
            if (message.Contains(w, StringComparison.Ordinal)) return w;
        return null;
    }
}
