namespace Gownery.Engine.Raylib.Text;

/// <summary>
/// CPU side of a glyph atlas: a square page packed in shelves, doubling in size up to
/// <see cref="MaxSide"/>; grey+alpha for the font's glyphs, RGBA for colour emoji. The owner
/// uploads <see cref="TakeDirtyRows"/> to the GPU.
/// </summary>
public sealed class GlyphAtlas(int initialSide = 512, int maxSide = 2048, int bytesPerPixel = GlyphAtlas.GreyAlpha)
{
    /// <summary>Bytes per pixel of the two kinds of page.</summary>
    public const int GreyAlpha = 2, Rgba = 4;

    private const int Padding = 1;
    private readonly List<Shelf> m_Shelves = [];
    private int m_NextY;
    private int m_DirtyTop = int.MaxValue;
    private int m_DirtyBottom;

    public int Side { get; private set; } = initialSide;
    public int MaxSide { get; } = maxSide;

    /// <summary>Row-major pixels of <see cref="BytesPerPixel"/> bytes each.</summary>
    public byte[] Pixels { get; private set; } = new byte[initialSide * initialSide * bytesPerPixel];

    public int BytesPerPixel { get; } = bytesPerPixel;
    public long Bytes => (long)Side * Side * BytesPerPixel;

    /// <summary>Bumped whenever the page is resized or cleared, so the GPU copy is rebuilt.</summary>
    public int Generation { get; private set; }

    /// <summary>Finds room for a w×h glyph; false when the page is at its largest and full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        var pw = w + Padding;
        var ph = h + Padding;
        while (true)
        {
            foreach (var s in m_Shelves)
            {
                if (ph <= s.Height && ph * 4 >= s.Height * 3 && s.X + pw <= Side)
                {
                    x = s.X;
                    y = s.Y;
                    s.X += pw;
                    return true;
                }
            }
            if (m_NextY + ph <= Side && pw <= Side)
            {
                var shelf = new Shelf { Y = m_NextY, Height = ph, X = pw };
                m_Shelves.Add(shelf);
                m_NextY += ph;
                x = 0;
                y = shelf.Y;
                return true;
            }
            if (Side >= MaxSide)
            {
                x = y = 0;
                return false;
            }
            Grow();
        }
    }

    /// <summary>Copies an 8-bit coverage bitmap into the page as white with that alpha (a grey+alpha page).</summary>
    public void Write(int x, int y, int w, int h, ReadOnlySpan<byte> coverage)
    {
        if (BytesPerPixel != GreyAlpha) throw new InvalidOperationException("coverage goes on a grey+alpha page");
        for (var row = 0; row < h; row++)
        {
            var dst = ((y + row) * Side + x) * 2;
            for (var col = 0; col < w; col++)
            {
                Pixels[dst + col * 2] = 255;
                Pixels[dst + col * 2 + 1] = coverage[row * w + col];
            }
        }
        MarkDirty(y, h);
    }

    /// <summary>Copies straight-alpha RGBA pixels into the page (an RGBA page).</summary>
    public void WriteRgba(int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        if (BytesPerPixel != Rgba) throw new InvalidOperationException("colour goes on an RGBA page");
        for (var row = 0; row < h; row++)
            rgba.Slice(row * w * 4, w * 4).CopyTo(Pixels.AsSpan(((y + row) * Side + x) * 4));
        MarkDirty(y, h);
    }

    private void MarkDirty(int y, int h)
    {
        m_DirtyTop = Math.Min(m_DirtyTop, y);
        m_DirtyBottom = Math.Max(m_DirtyBottom, y + h);
    }

    /// <summary>The band of rows changed since the last call (empty when none).</summary>
    public (int Top, int Bottom) TakeDirtyRows()
    {
        var band = m_DirtyTop < m_DirtyBottom ? (m_DirtyTop, m_DirtyBottom) : (0, 0);
        m_DirtyTop = int.MaxValue;
        m_DirtyBottom = 0;
        return band;
    }

    /// <summary>Empties the page, keeping its size.</summary>
    public void Clear()
    {
        Array.Clear(Pixels);
        m_Shelves.Clear();
        m_NextY = 0;
        m_DirtyTop = int.MaxValue;
        m_DirtyBottom = 0;
        Generation++;
    }

    private void Grow()
    {
        var side = Side * 2;
        var pixels = new byte[side * side * BytesPerPixel];
        for (var row = 0; row < Side; row++)
            Array.Copy(Pixels, row * Side * BytesPerPixel, pixels, row * side * BytesPerPixel, Side * BytesPerPixel);
        Pixels = pixels;
        Side = side;
        Generation++;
    }

    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }
}
