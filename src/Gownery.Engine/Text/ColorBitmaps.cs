using System.Buffers.Binary;

namespace Gownery.Engine.Text;

/// <summary>One glyph's embedded PNG and where it sits, in the bitmap's own pixels.</summary>
public readonly record struct ColorBitmap(int Offset, int Length, int Width, int Height, int BearingX, int BearingY, int Advance);

/// <summary>
/// The colour bitmap tables of an emoji font (CBLC index, CBDT data): the PNG of each glyph at the
/// font's one strike. Read straight from the mapped file; anything malformed reads as no bitmap.
/// </summary>
public sealed class ColorBitmaps
{
    private readonly FontData m_Data;
    private readonly int m_Cblc;
    private readonly int m_Cbdt;
    private readonly int m_Strike;

    private ColorBitmaps(FontData data, int cblc, int cbdt, int strike, int ppem)
    {
        m_Data = data;
        m_Cblc = cblc;
        m_Cbdt = cbdt;
        m_Strike = strike;
        Ppem = ppem;
    }

    /// <summary>Pixels per em of the strike the bitmaps were drawn at.</summary>
    public int Ppem { get; }

    /// <summary>The tables of the font, or null when it has none (an outline font).</summary>
    public static ColorBitmaps? TryRead(FontData data)
    {
        try
        {
            var d = data.Span;
            int tables = U16(d, 4), cblc = 0, cbdt = 0;
            for (var i = 0; i < tables; i++)
            {
                var rec = 12 + i * 16;
                var tag = System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4));
                if (tag == "CBLC") cblc = (int)U32(d, rec + 8);
                else if (tag == "CBDT") cbdt = (int)U32(d, rec + 8);
            }
            if (cblc == 0 || cbdt == 0 || U32(d, cblc + 4) == 0) return null;
            // The largest strike: bitmaps are scaled down, never up, where possible.
            int sizes = (int)U32(d, cblc + 4), best = -1, bestPpem = 0;
            for (var i = 0; i < sizes; i++)
            {
                var rec = cblc + 8 + i * 48;
                var ppem = d[rec + 44];
                if (ppem > bestPpem) (best, bestPpem) = (rec, ppem);
            }
            return best < 0 ? null : new ColorBitmaps(data, cblc, cbdt, best, bestPpem);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>The PNG of a glyph; false when the strike has none for it.</summary>
    public bool TryFind(int glyph, out ColorBitmap bitmap)
    {
        bitmap = default;
        try
        {
            var d = m_Data.Span;
            var array = m_Cblc + (int)U32(d, m_Strike);
            var count = (int)U32(d, m_Strike + 8);
            for (var i = 0; i < count; i++)
            {
                var entry = array + i * 8;
                int first = U16(d, entry), last = U16(d, entry + 2);
                if (glyph < first || glyph > last) continue;
                return TryFindIn(d, array + (int)U32(d, entry + 4), glyph, first, last, out bitmap);
            }
        }
        catch (ArgumentOutOfRangeException)
        {
        }
        return false;
    }

    private bool TryFindIn(ReadOnlySpan<byte> d, int sub, int glyph, int first, int last, out ColorBitmap bitmap)
    {
        bitmap = default;
        int indexFormat = U16(d, sub), imageFormat = U16(d, sub + 2);
        var data = m_Cbdt + (int)U32(d, sub + 4);
        int start, end;
        var fixedMetrics = -1;
        switch (indexFormat)
        {
            case 1:
                start = (int)U32(d, sub + 8 + (glyph - first) * 4);
                end = (int)U32(d, sub + 8 + (glyph - first + 1) * 4);
                break;
            case 3:
                start = U16(d, sub + 8 + (glyph - first) * 2);
                end = U16(d, sub + 8 + (glyph - first + 1) * 2);
                break;
            case 2:
                var size = (int)U32(d, sub + 8);
                start = (glyph - first) * size;
                end = start + size;
                fixedMetrics = sub + 12;
                break;
            default:
                return false;
        }
        if (end <= start) return false;
        var at = data + start;
        switch (imageFormat)
        {
            case 17:
                bitmap = new ColorBitmap(at + 9, (int)U32(d, at + 5), d[at + 1], d[at], (sbyte)d[at + 2], (sbyte)d[at + 3], d[at + 4]);
                break;
            case 18:
                bitmap = new ColorBitmap(at + 12, (int)U32(d, at + 8), d[at + 1], d[at], (sbyte)d[at + 2], (sbyte)d[at + 3], d[at + 4]);
                break;
            case 19 when fixedMetrics >= 0:
                bitmap = new ColorBitmap(at + 4, (int)U32(d, at), d[fixedMetrics + 1], d[fixedMetrics], (sbyte)d[fixedMetrics + 2], (sbyte)d[fixedMetrics + 3], d[fixedMetrics + 4]);
                break;
            default:
                return false;
        }
        return bitmap.Length > 0 && bitmap.Offset + bitmap.Length <= d.Length && bitmap.Width > 0 && bitmap.Height > 0;
    }

    /// <summary>The bytes of a bitmap found by <see cref="TryFind"/>.</summary>
    public ReadOnlySpan<byte> Png(ColorBitmap bitmap) => m_Data.Span.Slice(bitmap.Offset, bitmap.Length);

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
