/*
 * Fills the placeholders in a look's SVG for one item and parses the result. Prepare works on the
 * raw text: colours first, then the pattern, then a check that no "{{" is left, and only then the
 * parse. A pattern is added to the parsed document as the definition its url(#...) reference
 * points to.
 */
using System.Text.RegularExpressions;
using Gownery.ContentBuild.Svg;

namespace Gownery.ContentBuild.Looks;

/// <summary>A look's SVG with one item's colours and pattern filled in.</summary>
internal static partial class Silhouette
{
    [GeneratedRegex(@"\{\{c([1-9])\}\}")]
    private static partial Regex ColourSlot();

    public static SvgSource Prepare(LookEntry entry, string path, string text)
    {
        string filled = ColourSlot().Replace(text, m =>
        {
            // "{{c1}}" gives slot 0. With two colours, "{{c3}}" gives slot 2 and is refused.
            int slot = m.Groups[1].Value[0] - '1';
            if (slot >= entry.Colors.Count)
                throw new ContentException($"{entry.Where}: look \"{entry.Look}\" uses {{{{c{slot + 1}}}}} but the item gives {entry.Colors.Count} colour(s)");
            return entry.Colors[slot];
        });
        bool usesPattern = filled.Contains("{{pattern}}", StringComparison.Ordinal);
        // Asked for only if the SVG has the placeholder, so a look without it does not need the
        // third colour.
        var pattern = usesPattern ? PatternFor(entry) : null;
        filled = filled.Replace("{{pattern}}", pattern is null ? "none" : $"url(#{Patterns.Id})", StringComparison.Ordinal);
        if (filled.Contains("{{", StringComparison.Ordinal))
            throw new ContentException($"{path}: unknown placeholder near \"{Snippet(filled)}\" (only {{{{c1}}}}-{{{{c4}}}} and {{{{pattern}}}})");
        var source = SvgSource.Parse(path, filled);
        if (pattern is not null) source.AddDefinition(pattern);
        return source;
    }

    private static System.Xml.Linq.XElement? PatternFor(LookEntry entry)
    {
        if (entry.Pattern == "none") return null;
        if (entry.Colors.Count < 3)
            throw new ContentException($"{entry.Where}: pattern \"{entry.Pattern}\" is drawn in colours c2 and c3, so the item needs at least 3 colours");
        return Patterns.Build(entry.Pattern, entry.Colors[1], entry.Colors[2]);
    }

    private static string Snippet(string text)
    {
        // The text must contain "{{"; the length is capped where fewer than 24 characters remain.
        int at = text.IndexOf("{{", StringComparison.Ordinal);
        return text.Substring(at, Math.Min(24, text.Length - at));
    }
}
