using System.Collections.Concurrent;

namespace Gownery.Engine.Text;

/// <summary>
/// The one layout rule every text backend follows: advances from the font tables of the first
/// face that draws a character, lines at least <see cref="MinLineSpacing"/> sizes apart. Without
/// faces it falls back to fixed advances (wide characters 1 em, the rest 0.55 em).
/// </summary>
public sealed class FontMetrics
{
    /// <summary>Lines are at least 1.25 sizes apart (the Nanum faces' own spacing is about 1.0, too tight for wrapped UI text).</summary>
    public const float MinLineSpacing = 1.25f;

    private const float FixedNarrow = 0.55f;
    private readonly TrueTypeMetrics[] m_Faces;
    private readonly ConcurrentDictionary<int, int> m_FaceOf = new();

    public FontMetrics(IEnumerable<TrueTypeMetrics> faces) => m_Faces = [.. faces];

    /// <summary>Fixed advances, the same on every machine.</summary>
    public static FontMetrics Fixed { get; } = new([]);

    public bool IsFixed => m_Faces.Length == 0;

    public IReadOnlyList<TrueTypeMetrics> Faces => m_Faces;

    public float LineHeight(float size) => MathF.Max(NaturalLineHeight(size), size * MinLineSpacing);

    /// <summary>The main face's own line spacing (the fixed rule's when there is none).</summary>
    public float NaturalLineHeight(float size)
    {
        if (IsFixed) return size * MinLineSpacing;
        var m = m_Faces[0];
        return size * (m.Ascender - m.Descender + m.LineGap) / m.UnitsPerPixel;
    }

    /// <summary>No face draws the codepoint: it shows as a box (<see cref="IsBox"/>) or takes no room.</summary>
    public const int NoFace = -1;

    /// <summary>The box drawn for a character no face has: its advance, in sizes.</summary>
    public const float BoxAdvance = 0.6f;

    public float Advance(int codepoint, float size)
    {
        if (IsFixed) return IsWide(codepoint) ? size : size * FixedNarrow;
        var face = FaceOf(codepoint);
        if (face == NoFace) return IsBox(codepoint) ? size * BoxAdvance : 0;
        var m = m_Faces[face];
        return m.AdvanceUnits(codepoint) * size / m.UnitsPerPixel;
    }

    /// <summary>
    /// True for a visible character no face has, drawn as a box so it is never silently dropped;
    /// spaces, controls, joiners, variation selectors and combining marks no face has take no room.
    /// </summary>
    public bool IsBox(int codepoint) =>
        !IsFixed && codepoint > ' ' && FaceOf(codepoint) == NoFace && !IsInvisible(codepoint);

    private static bool IsInvisible(int codepoint)
    {
        if (codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return true;
        return System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint) is
            System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark
            or System.Globalization.UnicodeCategory.SpaceSeparator or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator;
    }

    /// <summary>Width of a run, surrogate pairs counted once.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++) w += Advance(NextCodepoint(text, ref i), size);
        return w;
    }

    /// <summary>
    /// The first face that draws the codepoint (else the first that maps it, empty); spaces and
    /// controls are the main face's, and a character no face maps is <see cref="NoFace"/>.
    /// </summary>
    public int FaceOf(int codepoint)
    {
        if (IsFixed) return 0;
        if (m_FaceOf.TryGetValue(codepoint, out var face)) return face;
        face = 0;
        if (codepoint > ' ' && !m_Faces[0].HasOutline(codepoint))
        {
            face = NoFace;
            for (var i = 1; i < m_Faces.Length; i++)
                if (m_Faces[i].HasOutline(codepoint)) { face = i; break; }
            // Mapped but empty everywhere (a space of another width): the first face that maps it.
            for (var i = 0; i < m_Faces.Length && face == NoFace; i++)
                if (m_Faces[i].HasGlyph(codepoint)) face = i;
        }
        m_FaceOf[codepoint] = face;
        return face;
    }

    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60 or >= 0x3130 and <= 0x318F or >= 0x20000 and <= 0x3FFFF;
}
