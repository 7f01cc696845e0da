using System.Text.RegularExpressions;

namespace Gownery.Game.Tests.Content;

/// <summary>Pictures both languages see carry no words: a word drawn into one reads foreign on the other's screen.</summary>
public partial class ShippedArtTests
{
    // Marks that read the same in both languages (digits, hearts, the A/B of compare) pass; so do the
    // badges the cells and ads show, and the signs that are part of a scene (a café's menu board).
    private static readonly HashSet<string> Allowed = ["AD", "NEW", "A", "B", "MENU"];

    [Fact]
    public void Shared_pictures_hold_no_words()
    {
        var art = Path.Combine(ShippedContent.Instance.ContentDir, "art");
        var worded = new List<string>();
        foreach (var file in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name is "title" or "title_eng" || name.StartsWith("tutorial_", StringComparison.Ordinal)) continue; // one per language
            foreach (Match m in TextElement().Matches(File.ReadAllText(file)))
            {
                var text = m.Groups[1].Value.Trim();
                if (Word().IsMatch(text) && !Allowed.Contains(text)) worded.Add($"{Path.GetRelativePath(art, file)}: \"{text}\"");
            }
        }
        Assert.True(worded.Count == 0, string.Join("\n", worded));
    }

    [GeneratedRegex("<text[^>]*>([^<]*)</text>")]
    private static partial Regex TextElement();

    [GeneratedRegex(@"[A-Za-z가-힣]{2,}")]
    private static partial Regex Word();
}
