using System.Diagnostics;
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Render;
using Gownery.Engine.Text;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Text;

/// <summary>
/// Text through a main TrueType face, with fallback faces for glyphs it leaves empty. Layout
/// metrics come from the font tables (exact, size independent); glyph bitmaps are rasterised on
/// first use at the on-screen pixel size (bucketed) into one growing atlas and found again
/// through a dictionary, never a scan. Colour emoji (a font's embedded PNGs) are scaled into a
/// second, RGBA page and drawn after the run's other glyphs, so a run costs at most one more
/// draw call; a character no face has is drawn as a box.
/// </summary>
public sealed class RaylibTextBackend : ITextBackend, IDisposable
{
    private readonly RaylibRenderBackend m_Render;
    private readonly Dictionary<long, Glyph> m_Glyphs = [];
    private readonly List<int> m_Missing = [];
    private readonly HashSet<int> m_MissingSet = [];
    private readonly List<int> m_Batch = [];
    private readonly List<FontFace> m_Faces = [];
    private readonly AtlasTexture m_Mono = new(new GlyphAtlas());
    private readonly AtlasTexture m_Colour = new(new GlyphAtlas(128, ColourPageMaxSide, GlyphAtlas.Rgba));

    /// <summary>The colour page stays small (about a hundred emoji at UI sizes); when full, both pages start over.</summary>
    public const int ColourPageMaxSide = 512;

    public const long ColourPageMaxBytes = (long)ColourPageMaxSide * ColourPageMaxSide * GlyphAtlas.Rgba;
    private readonly string? m_RequestedPath;
    private bool m_Loaded;
    private bool m_RunHasColour;
    // The box glyph's key: past the last codepoint.
    private const int BoxCodepoint = 0x110000;
    private readonly Queue<(string Text, float Size)> m_Warm = new();
    private int m_WarmAt;
    // Codepoints rasterised per warm step before the time budget is checked again.
    private const int WarmChunk = 12;
    private FontMetrics m_Metrics = FontMetrics.Fixed;

    internal RaylibTextBackend(RaylibRenderBackend render, string? fontPath)
    {
        m_Render = render;
        m_RequestedPath = fontPath;
    }

    /// <summary>The main font file in use, once loaded (null when none was found).</summary>
    public string? FontPath => m_Faces.Count > 0 ? m_Faces[0].Path : null;

    /// <summary>True when the font in use covers Hangul.</summary>
    public bool HasKorean { get; private set; }

    /// <summary>Bytes held by the atlas pages, glyphs and colour emoji (CPU copy; the GPU copy is the same size).</summary>
    public long AtlasBytes => m_Mono.Atlas.Bytes + m_Colour.Atlas.Bytes;

    /// <summary>True when the faces in use include colour emoji.</summary>
    public bool HasColourEmoji => m_Faces.Any(f => f.Colour is not null);

    public int CachedGlyphs => m_Glyphs.Count;

    /// <summary>The on-screen pixel size glyphs are rasterised at: exact up to 48 px, then in steps.</summary>
    public static int PixelBucket(float pixels)
    {
        var px = (int)MathF.Round(pixels);
        if (px <= 4) return 4;
        if (px <= 48) return px;
        if (px <= 96) return (px + 2) / 4 * 4;
        return Math.Min(256, (px + 4) / 8 * 8);
    }

    /// <summary>Lines are at least 1.25 sizes apart, as headless.</summary>
    public const float MinLineSpacing = FontMetrics.MinLineSpacing;

    /// <summary>The layout metrics in use (shared with the headless backend when the system fonts are used).</summary>
    public FontMetrics Metrics
    {
        get
        {
            EnsureFont();
            return m_Metrics;
        }
    }

    public float LineHeight(float size) => Metrics.LineHeight(size);

    public float Advance(int codepoint, float size) => Metrics.Advance(codepoint, size);

    public void DrawRun(ReadOnlySpan<char> text, Vector2 pos, float size, Color32 color)
    {
        EnsureFont();
        if (m_Faces.Count == 0 || text.IsEmpty || !(size > 0) || !float.IsFinite(size) || color.A == 0) return;
        var map = m_Render.Active;
        var px = PixelBucket(size * map.Scale);
        if (!Rasterise(text, px)) return;
        m_Mono.Upload();
        m_Colour.Upload();

        var k = size * map.Scale / px;
        // Extra line spacing is shared above and below the glyphs, so centred text stays centred.
        var halfLeading = (m_Metrics.LineHeight(size) - m_Metrics.NaturalLineHeight(size)) / 2;
        var origin = map.ToWindow(pos with { Y = pos.Y + halfLeading });
        m_Render.UseBlend(premultiplied: false);
        DrawGlyphs(text, origin, size, px, k, colour: false, RaylibRenderBackend.ToColor(color));
        // Emoji keep their own colours; only the text's fade reaches them.
        if (m_RunHasColour) DrawGlyphs(text, origin, size, px, k, colour: true, new Color(255, 255, 255, (int)color.A));
    }

    /// <summary>One pass over the run: the glyphs of one page, so the pass is one texture.</summary>
    private void DrawGlyphs(ReadOnlySpan<char> text, Vector2 origin, float size, int px, float k, bool colour, Color tint)
    {
        var map = m_Render.Active;
        var page = colour ? m_Colour : m_Mono;
        // The page is taken up at its first glyph: a run of emoji alone costs no switch to the glyph page.
        var inUse = false;
        var pen = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontMetrics.NextCodepoint(text, ref i);
            var key = Key(m_Metrics.IsBox(cp) ? BoxCodepoint : cp, px);
            if (m_Glyphs.TryGetValue(key, out var g) && g.W > 0 && g.Colour == colour)
            {
                var x = MathF.Round(origin.X + pen * map.Scale + g.OffsetX * k);
                var y = MathF.Round(origin.Y + g.OffsetY * k);
                var dst = new RectF(x, y, g.W * k, g.H * k);
                if (!m_Render.IsClippedAway(dst))
                {
                    if (!inUse) m_Render.UseTexture(page.Texture.Id);
                    inUse = true;
                    Raylib_cs.Raylib.DrawTexturePro(page.Texture, new Rectangle(g.X, g.Y, g.W, g.H),
                        RaylibRenderBackend.ToRect(dst), Vector2.Zero, 0, tint);
                }
            }
            pen += m_Metrics.Advance(cp, size);
        }
    }

    public void Warm(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0) || !float.IsFinite(size)) return;
        m_Warm.Enqueue((text, size));
    }

    /// <summary>Text waiting to be rasterised ahead (runs, not glyphs).</summary>
    public int WarmPending => m_Warm.Count;

    /// <summary>
    /// Rasterises asked-for text at the current screen scale until the budget is spent (at least
    /// one chunk), so warming never makes a frame of its own slow.
    /// </summary>
    internal void WarmStep(double budgetSeconds)
    {
        if (m_Warm.Count == 0) return;
        EnsureFont();
        if (m_Faces.Count == 0)
        {
            m_Warm.Clear();
            return;
        }
        var started = Stopwatch.GetTimestamp();
        do
        {
            var (text, size) = m_Warm.Peek();
            var end = Math.Min(text.Length, m_WarmAt + WarmChunk);
            if (end < text.Length && char.IsHighSurrogate(text[end - 1])) end++;
            Rasterise(text.AsSpan(m_WarmAt, end - m_WarmAt), PixelBucket(size * m_Render.Active.Scale));
            if (end < text.Length) m_WarmAt = end;
            else
            {
                m_Warm.Dequeue();
                m_WarmAt = 0;
            }
        }
        while (m_Warm.Count > 0 && Stopwatch.GetElapsedTime(started).TotalSeconds < budgetSeconds);
        m_Mono.Upload();
        m_Colour.Upload();
    }

    public void Dispose()
    {
        m_Mono.Dispose();
        m_Colour.Dispose();
        m_Faces.Clear();
    }

    private static long Key(int codepoint, int px) => ((long)px << 32) | (uint)codepoint;

    /// <summary>Makes sure every glyph of the run is in the atlas; false when it cannot be.</summary>
    private bool Rasterise(ReadOnlySpan<char> text, int px)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            m_Missing.Clear();
            m_MissingSet.Clear();
            m_RunHasColour = false;
            for (var i = 0; i < text.Length; i++)
            {
                var cp = FontMetrics.NextCodepoint(text, ref i);
                if (cp <= ' ') continue;
                if (m_Metrics.IsBox(cp)) cp = BoxCodepoint;
                if (m_Glyphs.TryGetValue(Key(cp, px), out var known)) m_RunHasColour |= known.Colour;
                else if (m_MissingSet.Add(cp)) m_Missing.Add(cp);
            }
            if (m_Missing.Count == 0 || RasteriseMissing(px)) return true;
            // A page full: everything drawn so far is flushed, then both pages start over.
            RaylibRenderBackend.Flush();
            m_Mono.Atlas.Clear();
            m_Colour.Atlas.Clear();
            m_Glyphs.Clear();
        }
        BackendLog.Write($"text run too large for the glyph atlas at {px} px");
        return false;
    }

    private bool RasteriseMissing(int px)
    {
        for (var face = 0; face < m_Faces.Count; face++)
        {
            m_Batch.Clear();
            foreach (var cp in m_Missing)
                if (cp != BoxCodepoint && m_Metrics.FaceOf(cp) == face) m_Batch.Add(cp);
            if (m_Batch.Count == 0) continue;
            var ok = m_Faces[face].Colour is { } colour ? RasteriseColour(m_Faces[face], colour, px) : RasteriseWith(m_Faces[face], px);
            if (!ok) return false;
        }
        foreach (var cp in m_Missing)
        {
            // Invisible characters no face has take no room and draw nothing.
            if (cp != BoxCodepoint && m_Metrics.FaceOf(cp) == FontMetrics.NoFace) m_Glyphs[Key(cp, px)] = default;
        }
        return !m_MissingSet.Contains(BoxCodepoint) || m_Glyphs.ContainsKey(Key(BoxCodepoint, px)) || RasteriseBox(px);
    }

    /// <summary>
    /// Colour glyphs: each one's PNG decoded and scaled from the font's strike to the pixel size,
    /// on the text's baseline. A glyph without a bitmap, or one that does not decode, is the box.
    /// </summary>
    private unsafe bool RasteriseColour(FontFace face, ColorBitmaps bitmaps, int px)
    {
        var baseline = m_Faces[0].AscentRatio * px;
        foreach (var cp in m_Batch)
        {
            var key = Key(cp, px);
            if (!bitmaps.TryFind(face.Metrics.GlyphIndex(cp), out var bitmap))
            {
                if (!BoxFor(key, px)) return false;
                continue;
            }
            // The strike's advance becomes the layout's, which sets the scale.
            var scale = face.Metrics.AdvanceUnits(cp) * px / face.Metrics.UnitsPerPixel / Math.Max(1, bitmap.Advance > 0 ? bitmap.Advance : bitmap.Width);
            int w = Math.Max(1, (int)MathF.Round(bitmap.Width * scale)), h = Math.Max(1, (int)MathF.Round(bitmap.Height * scale));
            Image img;
            fixed (byte* png = bitmaps.Png(bitmap))
            fixed (byte* ext = ".png\0"u8)
                img = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)ext, png, bitmap.Length);
            if (img.Data == null)
            {
                if (!BoxFor(key, px)) return false;
                continue;
            }
            try
            {
                Raylib_cs.Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
                Raylib_cs.Raylib.ImageResize(&img, w, h);
                if (!m_Colour.Atlas.TryPlace(w, h, out var x, out var y)) return false;
                m_Colour.Atlas.WriteRgba(x, y, w, h, new ReadOnlySpan<byte>(img.Data, w * h * 4));
                m_Glyphs[key] = new Glyph
                {
                    X = (short)x, Y = (short)y, W = (short)w, H = (short)h, Colour = true,
                    OffsetX = (short)MathF.Round(bitmap.BearingX * scale),
                    OffsetY = (short)MathF.Round(baseline - bitmap.BearingY * scale),
                };
                m_RunHasColour = true;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        return true;
    }

    /// <summary>A colour glyph whose picture is missing or does not decode is drawn as the box, not dropped.</summary>
    private bool BoxFor(long key, int px)
    {
        var box = Key(BoxCodepoint, px);
        if (!m_Glyphs.ContainsKey(box) && !RasteriseBox(px)) return false;
        m_Glyphs[key] = m_Glyphs[box];
        return true;
    }

    /// <summary>The box of a character no face has: an outline on the baseline, as wide as its advance allows.</summary>
    private bool RasteriseBox(int px)
    {
        var w = Math.Max(3, (int)MathF.Round(px * (FontMetrics.BoxAdvance - 0.16f)));
        var h = Math.Max(4, (int)MathF.Round(px * 0.62f));
        var stroke = Math.Max(1, (int)MathF.Round(px / 16f));
        var coverage = new byte[w * h];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            if (x < stroke || y < stroke || x >= w - stroke || y >= h - stroke) coverage[y * w + x] = 255;
        if (!m_Mono.Atlas.TryPlace(w, h, out var ax, out var ay)) return false;
        m_Mono.Atlas.Write(ax, ay, w, h, coverage);
        m_Glyphs[Key(BoxCodepoint, px)] = new Glyph
        {
            X = (short)ax, Y = (short)ay, W = (short)w, H = (short)h,
            OffsetX = (short)MathF.Round(px * 0.08f),
            OffsetY = (short)MathF.Round(m_Faces[0].AscentRatio * px - h),
        };
        return true;
    }

    private unsafe bool RasteriseWith(FontFace face, int px)
    {
        var codepoints = m_Batch.ToArray();
        // Glyphs of a fallback face sit on the main face's baseline.
        var shift = (short)MathF.Round((m_Faces[0].AscentRatio - face.AscentRatio) * px);
        GlyphInfo* glyphs;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData((byte*)face.Data, face.Length, px, cps, codepoints.Length, FontType.Default);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (glyphs == null)
        {
            foreach (var cp in codepoints) m_Glyphs[Key(cp, px)] = default;
            return true;
        }
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = glyphs[i];
                var img = info.Image;
                var g = new Glyph { OffsetX = (short)info.OffsetX, OffsetY = (short)(info.OffsetY + shift) };
                if (img.Data != null && img.Width > 0 && img.Height > 0)
                {
                    if (!m_Mono.Atlas.TryPlace(img.Width, img.Height, out var x, out var y)) return false;
                    m_Mono.Atlas.Write(x, y, img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height));
                    g.X = (short)x;
                    g.Y = (short)y;
                    g.W = (short)img.Width;
                    g.H = (short)img.Height;
                }
                m_Glyphs[Key(codepoints[i], px)] = g;
            }
            return true;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private void EnsureFont()
    {
        if (m_Loaded) return;
        m_Loaded = true;
        var fonts = m_RequestedPath is not null ? SystemFonts.Load([m_RequestedPath]) : SystemFonts.Shared;
        foreach (var file in fonts.Files) m_Faces.Add(new FontFace(file));
        m_Metrics = fonts.Metrics;
        if (m_Faces.Count == 0)
        {
            BackendLog.Write("no usable font found through fontconfig (install fonts-nanum); text is not drawn");
            return;
        }
        HasKorean = m_Faces.Any(f => f.Metrics.HasOutline('한'));
        if (!HasKorean || !fonts.LocatedKorean)
            BackendLog.Write($"no Korean font found (install fonts-nanum); using {FontPath}, Korean text shows blanks");
    }

    private struct Glyph
    {
        public short X, Y, W, H, OffsetX, OffsetY;
        public bool Colour;
    }
}
