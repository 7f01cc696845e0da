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
/// through a dictionary, never a scan.
/// </summary>
public sealed class RaylibTextBackend : ITextBackend, IDisposable
{
    private readonly RaylibRenderBackend m_Render;
    private readonly Dictionary<long, Glyph> m_Glyphs = [];
    private readonly List<int> m_Missing = [];
    private readonly HashSet<int> m_MissingSet = [];
    private readonly List<int> m_Batch = [];
        private readonly List<FontFace> m_Faces = [];
    private readonly GlyphAtlas m_Atlas = new();
    private readonly string? m_RequestedPath;
    private Texture2D m_Texture;
    private int m_TextureGeneration = -1;
    private bool m_Loaded;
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

    /// <summary>Bytes held by the atlas page (CPU copy; the GPU copy is the same size).</summary>
    public long AtlasBytes => m_Atlas.Bytes;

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
        UploadAtlas();

        var k = size * map.Scale / px;
        // Extra line spacing is shared above and below the glyphs, so centred text stays centred.
        var halfLeading = (m_Metrics.LineHeight(size) - m_Metrics.NaturalLineHeight(size)) / 2;
        var origin = map.ToWindow(pos with { Y = pos.Y + halfLeading });
        var tint = RaylibRenderBackend.ToColor(color);
        m_Render.UseBlend(premultiplied: false);
        m_Render.UseTexture(m_Texture.Id);
        var pen = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = FontMetrics.NextCodepoint(text, ref i);
            if (m_Glyphs.TryGetValue(Key(cp, px), out var g) && g.W > 0)
            {
                var x = MathF.Round(origin.X + pen * map.Scale + g.OffsetX * k);
                var y = MathF.Round(origin.Y + g.OffsetY * k);
                var dst = new RectF(x, y, g.W * k, g.H * k);
                if (!m_Render.IsClippedAway(dst))
                    Raylib_cs.Raylib.DrawTexturePro(m_Texture, new Rectangle(g.X, g.Y, g.W, g.H),
                        RaylibRenderBackend.ToRect(dst), Vector2.Zero, 0, tint);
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
        UploadAtlas();
    }

    public void Dispose()
    {
        if (m_TextureGeneration >= 0) Raylib_cs.Raylib.UnloadTexture(m_Texture);
        m_TextureGeneration = -1;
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
            for (var i = 0; i < text.Length; i++)
            {
                var cp = FontMetrics.NextCodepoint(text, ref i);
                if (cp > ' ' && !m_Glyphs.ContainsKey(Key(cp, px)) && m_MissingSet.Add(cp)) m_Missing.Add(cp);
            }
            if (m_Missing.Count == 0 || RasteriseMissing(px)) return true;
            // Atlas full: everything drawn so far is flushed, then the page starts over.
            RaylibRenderBackend.Flush();
            m_Atlas.Clear();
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
                if (m_Metrics.FaceOf(cp) == face) m_Batch.Add(cp);
            if (m_Batch.Count > 0 && !RasteriseWith(m_Faces[face], px)) return false;
        }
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
                    if (!m_Atlas.TryPlace(img.Width, img.Height, out var x, out var y)) return false;
                    m_Atlas.Write(x, y, img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height));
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

    private unsafe void UploadAtlas()
    {
        if (m_TextureGeneration != m_Atlas.Generation)
        {
            // New size or cleared page: pending quads use the old texture, so draw them first.
            RaylibRenderBackend.Flush();
            if (m_TextureGeneration >= 0) Raylib_cs.Raylib.UnloadTexture(m_Texture);
            fixed (byte* p = m_Atlas.Pixels)
            {
                var img = new Image
                {
                    Data = p, Width = m_Atlas.Side, Height = m_Atlas.Side, Mipmaps = 1,
                    Format = PixelFormat.UncompressedGrayAlpha,
                };
                m_Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
            Raylib_cs.Raylib.SetTextureFilter(m_Texture, TextureFilter.Bilinear);
            m_TextureGeneration = m_Atlas.Generation;
            m_Atlas.TakeDirtyRows();
            return;
        }
        var (top, bottom) = m_Atlas.TakeDirtyRows();
        if (bottom <= top) return;
        fixed (byte* p = m_Atlas.Pixels)
            Raylib_cs.Raylib.UpdateTextureRec(m_Texture, new Rectangle(0, top, m_Atlas.Side, bottom - top),
                p + top * m_Atlas.Side * GlyphAtlas.BytesPerPixel);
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
    }
}
