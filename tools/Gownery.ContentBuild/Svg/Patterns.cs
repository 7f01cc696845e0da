/*
 * Turns a pattern name and two colours into an SVG pattern element whose tile repeats across
 * whatever is filled with it. Build picks the motif markup for the name, Tile wraps it in the
 * pattern element, and the finished text is parsed into an XElement ready to go into a document's
 * defs.
 */
using System.Xml.Linq;

namespace Gownery.ContentBuild.Svg;

/// <summary>The fill patterns an item can wear: motifs in its colours c2 and c3 on a clear ground,
/// since silhouettes lay the pattern over their own c1 fill.</summary>
internal static class Patterns
{
    /// <summary>
    /// Every pattern built carries this same id, so a document can hold only one of them; a fill
    /// refers to it as url(#gw-pattern).
    /// </summary>
    public const string Id = "gw-pattern";

    /// <summary>
    /// Build has a case for each of these; a name added here alone would make it throw.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["none", "dots", "stripes", "checks", "flowers", "hearts", "stars", "lace", "plaid"];

    /// <summary>
    /// Gives null for "none". Both colours are pasted into attributes as they stand, so they must
    /// be valid attribute text or the parse at the end fails.
    /// </summary>
    public static XElement? Build(string name, string c2, string c3)
    {
        string? body = name switch
        {
            "none" => null,
            "dots" => Tile(24, $"""<circle cx="6" cy="6" r="3.5" fill="{c2}"/><circle cx="18" cy="18" r="3.5" fill="{c3}"/>"""),
            "stripes" => Tile(16, $"""<rect x="0" y="0" width="6" height="16" fill="{c2}"/><rect x="9" y="0" width="2" height="16" fill="{c3}"/>""",
                "rotate(35)"),
            "checks" => Tile(20, $"""<rect x="0" y="0" width="10" height="10" fill="{c2}"/><rect x="10" y="10" width="10" height="10" fill="{c3}"/>"""),
            "flowers" => Tile(32, $"""
                <g fill="{c2}"><circle cx="10" cy="6" r="3"/><circle cx="14" cy="9.5" r="3"/><circle cx="12.5" cy="14" r="3"/><circle cx="7.5" cy="14" r="3"/><circle cx="6" cy="9.5" r="3"/></g>
                <circle cx="10" cy="10" r="2.2" fill="{c3}"/>
                <circle cx="26" cy="26" r="2" fill="{c3}"/><circle cx="26" cy="26" r="0.9" fill="{c2}"/>
                """),
            "hearts" => Tile(28, $"""
                <path d="M9 12 C6 9 2 10 2 13.5 C2 17 6 19 9 22 C12 19 16 17 16 13.5 C16 10 12 9 9 12 Z" fill="{c2}"/>
                <path d="M22 4 C20.5 2.5 18 3 18 5 C18 7 20 8 22 9.5 C24 8 26 7 26 5 C26 3 23.5 2.5 22 4 Z" fill="{c3}"/>
                """),
            "stars" => Tile(30, $"""
                <polygon points="9,2 11.1,6.8 16.2,7.2 12.3,10.5 13.5,15.5 9,12.8 4.5,15.5 5.7,10.5 1.8,7.2 6.9,6.8" fill="{c2}" stroke="{c2}" stroke-width="1" stroke-linejoin="round"/>
                <circle cx="23" cy="22" r="2" fill="{c3}"/><circle cx="25" cy="9" r="1.2" fill="{c3}"/>
                """),
            "lace" => Tile(24, $"""
                <path d="M0 12 C4 4 8 4 12 12 C16 4 20 4 24 12" fill="none" stroke="{c2}" stroke-width="1.6"/>
                <path d="M0 24 C4 16 8 16 12 24 C16 16 20 16 24 24" fill="none" stroke="{c2}" stroke-width="1.6"/>
                <circle cx="6" cy="10" r="1.6" fill="{c3}"/><circle cx="18" cy="10" r="1.6" fill="{c3}"/>
                <circle cx="12" cy="17" r="1.1" fill="{c2}"/><circle cx="0" cy="17" r="1.1" fill="{c2}"/><circle cx="24" cy="17" r="1.1" fill="{c2}"/>
                """),
            "plaid" => Tile(32, $"""
                <rect x="0" y="10" width="32" height="8" fill="{c2}" opacity="0.55"/>
                <rect x="10" y="0" width="8" height="32" fill="{c2}" opacity="0.55"/>
                <rect x="0" y="26" width="32" height="1.5" fill="{c3}"/>
                <rect x="26" y="0" width="1.5" height="32" fill="{c3}"/>
                """),
            _ => throw new ArgumentException($"unknown pattern \"{name}\"", nameof(name)),
        };
        return body is null ? null : XElement.Parse(body);
    }

    /// <summary>
    /// Child motifs inherit the xmlns, which puts them in the SVG namespace. Tiles are sized in
    /// user units, so they don't stretch with the shape. Whatever crosses a tile's edge is cut off
    /// and must be matched on the opposite edge: lace draws dots at x 0 and 24, whose halves meet
    /// as one.
    /// </summary>
    private static string Tile(int size, string motifs, string? transform = null) =>
        $"""<pattern xmlns="http://www.w3.org/2000/svg" id="{Id}" patternUnits="userSpaceOnUse" x="0" y="0" width="{size}" height="{size}"{(transform is null ? "" : $" patternTransform=\"{transform}\"")}>{motifs}</pattern>""";
}
