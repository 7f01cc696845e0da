using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace Gownery.Engine.Text;

/// <summary>
/// Reads advances and vertical metrics straight from a TrueType file (cmap, hhea, hmtx), so
/// layout is exact at any size and does not depend on which sizes were rasterised.
/// Scale follows the rasteriser: pixel size = ascender - descender.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly FontData m_Data;
    private readonly int m_Cmap;
    private readonly int m_CmapFormat;
    private readonly int m_Hmtx;
    private readonly int m_HMetricCount;
    // Shared by every backend of the process, so lookups may come from several threads.
    private readonly ConcurrentDictionary<int, int> m_GlyphCache = new();
    private readonly int m_Loca;
    private readonly bool m_LongLoca;

    private TrueTypeMetrics(FontData data, int cmap, int cmapFormat, int hmtx, int hMetricCount,
        int ascender, int descender, int lineGap, int loca, bool longLoca)
    {
        m_Loca = loca;
        m_LongLoca = longLoca;
        m_Data = data;
        m_Cmap = cmap;
        m_CmapFormat = cmapFormat;
        m_Hmtx = hmtx;
        m_HMetricCount = hMetricCount;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Font units per pixel of size (the rasteriser's pixel-height scale).</summary>
    public float UnitsPerPixel => Math.Max(1, Ascender - Descender);

    /// <summary>Parses the tables it needs; null when the file is not a usable TrueType/OpenType font.</summary>
    public static TrueTypeMetrics? TryParse(byte[] data) => TryParse(FontData.Of(data));

    /// <summary>Parses the tables it needs; null when the file is not a usable TrueType/OpenType font.</summary>
    public static TrueTypeMetrics? TryParse(FontData data)
    {
        try
        {
            var span = data.Span;
            int tables = U16(span, 4);
            int cmap = 0, hhea = 0, hmtx = 0, head = 0, loca = 0;
            for (var i = 0; i < tables; i++)
            {
                var rec = 12 + i * 16;
                var tag = System.Text.Encoding.ASCII.GetString(span.Slice(rec, 4));
                var offset = (int)U32(span, rec + 8);
                switch (tag)
                {
                    case "cmap": cmap = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "head": head = offset; break;
                    case "loca": loca = offset; break;
                }
            }
            if (cmap == 0 || hhea == 0 || hmtx == 0) return null;
            var (sub, format) = PickCmap(span, cmap);
            if (sub == 0) return null;
            return new TrueTypeMetrics(data, sub, format, hmtx, U16(span, hhea + 34),
                S16(span, hhea + 4), S16(span, hhea + 6), S16(span, hhea + 8),
                head != 0 ? loca : 0, head != 0 && S16(span, head + 50) == 1);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>
    /// True when the glyph has an outline. Some faces map every Hangul syllable but draw only
    /// the common ones; the rest are empty and must come from a fallback face.
    /// Fonts without a glyph location table (CFF outlines) are assumed to draw what they map.
    /// </summary>
    public bool HasOutline(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        if (g == 0) return false;
        if (m_Loca == 0) return true;
        try
        {
            var d = m_Data.Span;
            return m_LongLoca
                ? U32(d, m_Loca + (g + 1) * 4) > U32(d, m_Loca + g * 4)
                : U16(d, m_Loca + (g + 1) * 2) > U16(d, m_Loca + g * 2);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    /// <summary>Advance in font units.</summary>
    public int AdvanceUnits(int codepoint)
    {
        var g = GlyphIndex(codepoint);
        var i = Math.Min(g, m_HMetricCount - 1);
        return U16(m_Data.Span, m_Hmtx + i * 4);
    }

    public int GlyphIndex(int codepoint)
    {
        if (m_GlyphCache.TryGetValue(codepoint, out var g)) return g;
        try
        {
            g = m_CmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            g = 0;
        }
        m_GlyphCache[codepoint] = g;
        return g;
    }

    private static (int Offset, int Format) PickCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int n = U16(d, cmap + 2), best = 0, bestFormat = 0, bestRank = 0;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            var sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            var rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => 0,
            };
            if (rank > bestRank) (best, bestFormat, bestRank) = (sub, format, rank);
        }
        return (best, bestFormat);
    }

    private int Format4(int c)
    {
        if (c > 0xFFFF) return 0;
        var d = m_Data.Span;
        var segX2 = U16(d, m_Cmap + 6);
        var ends = m_Cmap + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(d, ends + mid * 2) < c) lo = mid + 1;
            else hi = mid - 1;
        }
        if (lo >= segX2 / 2) return 0;
        var start = U16(d, starts + lo * 2);
        if (c < start) return 0;
        var delta = U16(d, deltas + lo * 2);
        var rangeAt = ranges + lo * 2;
        var range = U16(d, rangeAt);
        if (range == 0) return (c + delta) & 0xFFFF;
        var g = U16(d, rangeAt + range + (c - start) * 2);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private int Format12(int c)
    {
        var d = m_Data.Span;
        var groups = (int)U32(d, m_Cmap + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var rec = m_Cmap + 16 + mid * 12;
            var first = U32(d, rec);
            var last = U32(d, rec + 4);
            if (c < first) hi = mid - 1;
            else if (c > last) lo = mid + 1;
            else return (int)(U32(d, rec + 8) + (c - first));
        }
        return 0;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
