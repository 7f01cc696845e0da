/*
 * Turns a string into measured lines of coloured runs for drawing. Build has Parse strip the
 * colour tags and attach an advance to each remaining character, then picks line ends by summing
 * those advances, and MakeLine merges each range into runs. The colour list filled during parsing
 * is shared by index with the later steps, so parsing must come first.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A laid-out text: lines of coloured runs, measured with the backend's glyph metrics.</summary>
public sealed class TextLayout
{
    /// <summary>
    /// Color is null where no tag applies, leaving the choice to the caller; X counts from the
    /// start of the line.
    /// </summary>
    public sealed record Run(string Text, Color32? Color, float X, float Width);

    public sealed record Line(IReadOnlyList<Run> Runs, float Width);

    public IReadOnlyList<Line> Lines { get; init; } = [];
    public float FontSize { get; init; }
    public float LineHeight { get; init; }
    /// <summary>
    /// The guard is needed because Max throws on an empty sequence of floats.
    /// </summary>
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height => Lines.Count * LineHeight;

    /// <summary>
    /// One UTF-16 unit; Color indexes the list of parsed colours, with -1 for none.
    /// </summary>
    private readonly record struct Glyph(char Ch, int Color, float Advance);

    /// <summary>
    /// Lays text out. With markup, "[RRGGBB]" starts a colour and "[-]" ends it (nested colours
    /// restore the outer one); anything else in brackets is literal. With wrap, lines break at
    /// spaces, and inside words longer than a line. "\n" always breaks.
    /// </summary>
    public static TextLayout Build(string text, float fontSize, float maxWidth, bool wrap, bool markup, ITextBackend metrics)
    {
        var colours = new List<Color32>();
        var glyphs = Parse(text, fontSize, markup, metrics, colours);
        var lines = new List<Line>();
        var start = 0;
        // Running up to and including Count gives empty text one empty line, and "ab\n" a second,
        // empty one.
        while (start <= glyphs.Count)
        {
            var end = start;
            float width = 0;
            var lastSpace = -1;
            while (end < glyphs.Count && glyphs[end].Ch != '\n')
            {
                var adv = glyphs[end].Advance;
                // Requiring end > start puts at least one glyph on a line, so a glyph wider than
                // maxWidth cannot stall the loop.
                if (wrap && maxWidth > 0 && width + adv > maxWidth && end > start)
                {
                    // With advances of 10 and maxWidth 35, "ab cd" overflows at "c" (40), so the
                    // line ends at the space, index 2, and the next starts at 3. Without such a
                    // space the word itself is split.
                    if (lastSpace > start) end = lastSpace;
                    break;
                }
                if (glyphs[end].Ch == ' ') lastSpace = end;
                width += adv;
                end++;
            }
            lines.Add(MakeLine(glyphs, start, end, colours));
            if (end >= glyphs.Count) break;
            // Skip the newline or the space the line broke at.
            start = glyphs[end].Ch is '\n' or ' ' ? end + 1 : end;
        }
        return new TextLayout { Lines = lines, FontSize = fontSize, LineHeight = metrics.LineHeight(fontSize) };
    }

    /// <summary>
    /// Trailing spaces are trimmed before measuring, so they don't shift centred or right-aligned
    /// text.
    /// </summary>
    private static Line MakeLine(List<Glyph> glyphs, int start, int end, List<Color32> colours)
    {
        while (end > start && glyphs[end - 1].Ch == ' ') end--;
        var runs = new List<Run>();
        float x = 0;
        var i = start;
        while (i < end)
        {
            var c = glyphs[i].Color;
            var sb = new System.Text.StringBuilder();
            float w = 0;
            while (i < end && glyphs[i].Color == c) { sb.Append(glyphs[i].Ch); w += glyphs[i].Advance; i++; }
            runs.Add(new Run(sb.ToString(), c < 0 ? null : colours[c], x, w));
            x += w;
        }
        return new Line(runs, x);
    }

    private static List<Glyph> Parse(string text, float size, bool markup, ITextBackend metrics, List<Color32> colours)
    {
        var list = new List<Glyph>(text.Length);
        // Holds the outer colours: in "[FF0000]a[00FF00]b[-]c" the glyphs get 0, 1, 0.
        var stack = new Stack<int>();
        var current = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (markup && ch == '[')
            {
                if (i + 2 < text.Length && text[i + 1] == '-' && text[i + 2] == ']')
                {
                    current = stack.Count > 0 ? stack.Pop() : -1;
                    i += 2;
                    continue;
                }
                if (i + 7 < text.Length && text[i + 7] == ']' && IsHex(text.AsSpan(i + 1, 6)) && Color32.TryParse(text.Substring(i + 1, 6), out var col))
                {
                    stack.Push(current);
                    colours.Add(col);
                    current = colours.Count - 1;
                    i += 7;
                    continue;
                }
            }
            if (ch == '\r') continue;
            // A surrogate pair's whole advance sits on its high half, and the low half adds 0.
            var adv = ch == '\n' ? 0 : char.IsSurrogate(ch) ? (char.IsHighSurrogate(ch) && i + 1 < text.Length ? metrics.Advance(char.ConvertToUtf32(ch, text[i + 1]), size) : 0) : metrics.Advance(ch, size);
            list.Add(new Glyph(ch, current, adv));
        }
        return list;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
