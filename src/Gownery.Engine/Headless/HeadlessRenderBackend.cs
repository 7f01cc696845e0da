using System.Buffers.Binary;
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Dyes;
using Gownery.Engine.Logging;

namespace Gownery.Engine.Headless;

/// <summary>A texture that knows its size and where it came from; its pixels are read only when a capture samples it.</summary>
public sealed record HeadlessTexture(string Name, int Width, int Height) : ITexture
{
    /// <summary>The PNG it was loaded from, or null.</summary>
    public string? SourcePath { get; init; }

    /// <summary>RGBA8 pixels, given (made from pixels) or decoded from <see cref="SourcePath"/> on first use.</summary>
    internal byte[]? Pixels { get; set; }

    internal bool Unreadable { get; set; }

    /// <summary>A PNG without an alpha channel (grey or RGB), as the window's backend tells it.</summary>
    public bool Opaque { get; init; }

    /// <summary>A one-channel PNG (a dye map): the window holds it at one byte a texel.</summary>
    public bool Grey { get; init; }

    public long Bytes => (long)Width * Height * (Grey ? 1 : 4);
}

/// <summary>One recorded draw: a texture quad, a rectangle or a text run, with the clip in force.</summary>
public sealed record DrawCall(string Kind, string? Texture, RectF Src, RectF Dst, Color32 Color, string? Text, float TextSize, RectF? Clip);

/// <summary>
/// Renders nothing to a screen and records every draw call of the current frame, with deterministic
/// glyph metrics, so tests and benchmarks see the same layout the window would. Drawing into a
/// render target does paint its pixels (quads sampled nearest, tinted, blended over; text left
/// out), so a capture can be checked pixel by pixel.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    private readonly List<DrawCall> m_Calls = [];
    private readonly Stack<RectF> m_Clips = new();
    private DrawCallCounter<string> m_DrawCalls;

    public HeadlessRenderBackend(bool record = true)
    {
        Record = record;
        m_Text = new HeadlessTextBackend(this);
    }

    /// <summary>When false only counts (benchmarks).</summary>
    public bool Record { get; set; }

    public IReadOnlyList<DrawCall> Calls => m_Calls;
    public int CallCount { get; private set; }
    public ITextBackend Text => m_Text;
    public int LastFrameDrawCalls { get; private set; }
    public int FramesDrawn { get; private set; }

    private readonly HeadlessTextBackend m_Text;


    public ITexture? LoadTexture(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[26];
            using var f = File.OpenRead(path);
            if (f.Read(head) < 26) return null;
            var w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            var h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            // Colour type 0 (grey) and 2 (RGB) carry no alpha.
            return new HeadlessTexture(Path.GetFileName(path), w, h) { SourcePath = path, Opaque = head[25] is 0 or 2, Grey = head[25] == 0 };
        }
        catch (IOException e)
        {
            Log.Error($"texture unreadable: {path}: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"texture unreadable: {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// When true, <see cref="RequestTexture"/> only queues, and each <see cref="BeginFrame"/>
    /// completes up to <see cref="TexturesPerFrame"/> requests (urgent ones first), so tests can see
    /// a page arrive late. When false (the default) requests complete at once.
    /// </summary>
    public bool QueueTextures { get; set; }

    public int TexturesPerFrame { get; set; } = 1;

    public int PendingTextures => m_Pending.Count;

    /// <summary>File names of every request, in the order asked (tests check what was warmed).</summary>
    public IReadOnlyList<string> RequestedTextures => m_Requested;

    private readonly List<TextureRequest> m_Pending = [];
    private readonly List<string> m_Requested = [];

    public TextureRequest RequestTexture(string path, bool urgent)
    {
        var request = new TextureRequest(path, urgent);
        m_Requested.Add(Path.GetFileName(path));
        if (QueueTextures) m_Pending.Add(request);
        else request.Complete(LoadTexture(path));
        return request;
    }

    /// <summary>Completes up to max queued requests, urgent ones first; returns how many.</summary>
    public int CompletePendingTextures(int max = int.MaxValue)
    {
        var done = 0;
        while (done < max && m_Pending.Count > 0)
        {
            var i = m_Pending.FindIndex(r => r.Urgent);
            if (i < 0) i = 0;
            var r = m_Pending[i];
            m_Pending.RemoveAt(i);
            r.Complete(LoadTexture(r.Path));
            done++;
        }
        return done;
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) =>
        new HeadlessTexture($"(pixels {++m_Made})", width, height) { Pixels = rgba.ToArray() };

    private int m_Made;

    public void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (texture is not HeadlessTexture { Pixels: { } pixels } t) return;
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > t.Width || y + height > t.Height || rgba.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} at {x},{y} does not fit a {t.Width}x{t.Height} texture", nameof(rgba));
        for (var row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(pixels.AsSpan(((y + row) * t.Width + x) * 4));
        TextureUpdates++;
    }

    /// <summary>Rectangles written into textures so far (tests see thumbnails arrive).</summary>
    public int TextureUpdates { get; private set; }

    public void UnloadTexture(ITexture texture) { }

    public void BeginFrame(Color32 clear)
    {
        CompletePendingTextures(TexturesPerFrame);
        m_Calls.Clear();
        m_Clips.Clear();
        CallCount = 0;
        m_DrawCalls.Reset();
        // The window clears the design frame with one rectangle, then sets the frame's clip.
        m_DrawCalls.Use("(rect)");
        m_DrawCalls.Break();
    }

    public void EndFrame()
    {
        LastFrameDrawCalls = m_DrawCalls.Calls;
        FramesDrawn++;
    }

    public void DrawTexture(ITexture texture, RectF src, RectF dst, Color32 tint, float rotationDegrees = 0)
    {
        var name = (texture as HeadlessTexture)?.Name ?? texture.ToString() ?? "(texture)";
        Switch(name);
        Add(new DrawCall("texture", name, src, dst, tint, null, 0, Clip));
        if (m_Targets.Count > 0 && texture is HeadlessTexture t) m_Targets.Peek().Paint(t, src, dst, tint, Clip);
    }

    public void DrawDyed(ITexture texture, ITexture dyeMap, RectF src, RectF dst, Color32 tint, in DyeShift shift)
    {
        var name = (texture as HeadlessTexture)?.Name ?? texture.ToString() ?? "(texture)";
        // The window switches shader for each dyed layer: a draw call of its own.
        m_DrawCalls.Break();
        Switch(name);
        Add(new DrawCall("dyed", name, src, dst, tint, null, 0, Clip));
        m_DrawCalls.Break();
        if (m_Targets.Count > 0 && texture is HeadlessTexture t && dyeMap is HeadlessTexture map)
            m_Targets.Peek().Paint(t, src, dst, tint, Clip, (map, shift));
    }

    public void DrawRect(RectF dst, Color32 color)
    {
        Switch("(rect)");
        Add(new DrawCall("rect", null, default, dst, color, null, 0, Clip));
        if (m_Targets.Count > 0) m_Targets.Peek().Paint(null, default, dst, color, Clip);
    }

    internal void DrawText(ReadOnlySpan<char> text, Vector2 pos, float size, Color32 color, float width)
    {
        Switch("(font)");
        Add(new DrawCall("text", null, default, new RectF(pos.X, pos.Y, width, m_Text.LineHeight(size)), color, text.ToString(), size, Clip));
    }

    public void PushClip(RectF rect)
    {
        m_Clips.Push(m_Clips.Count > 0 ? m_Clips.Peek().Intersect(rect) : rect);
        m_DrawCalls.Break();
    }

    public void PopClip()
    {
        if (m_Clips.Count == 0) return;
        m_Clips.Pop();
        m_DrawCalls.Break();
    }

    private RectF? Clip => m_Clips.Count > 0 ? m_Clips.Peek() : null;

    public IRenderTarget CreateRenderTarget(int width, int height) => new HeadlessTarget(width, height);

    private readonly Stack<HeadlessTarget> m_Targets = new();

    public void BeginTarget(IRenderTarget target, Color32 clear)
    {
        var t = (HeadlessTarget)target;
        t.Clear(clear);
        m_Targets.Push(t);
        m_DrawCalls.Break();
    }

    public void EndTarget()
    {
        if (m_Targets.Count == 0) return;
        m_Targets.Pop();
        m_DrawCalls.Break();
    }

    public byte[] ReadPixels(IRenderTarget target) => ((HeadlessTarget)target).Pixels.ToArray();

    /// <summary>Writes a tiny valid PNG of the target's size (fully transparent).</summary>
    public bool SavePng(IRenderTarget target, string path)
    {
        try
        {
            File.WriteAllBytes(path, TinyPng.Make(target.Width, target.Height));
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private void Switch(string texture) => m_DrawCalls.Use(texture);

    private void Add(DrawCall c)
    {
        CallCount++;
        if (Record) m_Calls.Add(c);
    }

    /// <summary>Text runs of the last frame, in draw order.</summary>
    public IEnumerable<string> TextRuns => m_Calls.Where(c => c.Kind == "text").Select(c => c.Text!);

    private sealed class HeadlessTarget(int w, int h) : IRenderTarget
    {
        public int Width => w;
        public int Height => h;
        public ITexture Texture { get; } = new HeadlessTexture("(target)", w, h);
        public byte[] Pixels { get; } = new byte[w * h * 4];
        public void Dispose() { }

        public void Clear(Color32 c)
        {
            for (var i = 0; i < Pixels.Length; i += 4) (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) = (c.R, c.G, c.B, c.A);
        }

        /// <summary>Paints a quad (a texture's src rectangle, or a plain colour when texture is null) over dst.</summary>
        public void Paint(HeadlessTexture? texture, RectF src, RectF dst, Color32 tint, RectF? clip, (HeadlessTexture Map, DyeShift Shift)? dye = null)
        {
            var source = texture is null ? null : PixelsOf(texture);
            if (texture is not null && source is null) return;
            var codes = dye is { } d ? PixelsOf(d.Map) : null;
            if (dye is { } m && (codes is null || m.Map.Width != texture!.Width || m.Map.Height != texture.Height)) return;
            var area = new RectF(0, 0, w, h).Intersect(clip ?? new RectF(0, 0, w, h));
            int x0 = (int)MathF.Max(MathF.Round(dst.X), area.X), x1 = (int)MathF.Min(MathF.Round(dst.X + dst.W), area.X + area.W);
            int y0 = (int)MathF.Max(MathF.Round(dst.Y), area.Y), y1 = (int)MathF.Min(MathF.Round(dst.Y + dst.H), area.Y + area.H);
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                float r = 255, g = 255, b = 255, a = 255;
                if (source is not null)
                {
                    var sx = Math.Clamp((int)(src.X + (x + 0.5f - dst.X) / dst.W * src.W), 0, texture!.Width - 1);
                    var sy = Math.Clamp((int)(src.Y + (y + 0.5f - dst.Y) / dst.H * src.H), 0, texture.Height - 1);
                    var si = (sy * texture.Width + sx) * 4;
                    (r, g, b, a) = (source[si], source[si + 1], source[si + 2], source[si + 3]);
                    if (codes is not null)
                    {
                        var dyed = dye!.Value.Shift.Apply(new Color32((byte)r, (byte)g, (byte)b, (byte)a), codes[si]);
                        (r, g, b) = (dyed.R, dyed.G, dyed.B);
                    }
                }
                r *= tint.R / 255f; g *= tint.G / 255f; b *= tint.B / 255f; a *= tint.A / 255f;
                if (a <= 0) continue;
                var di = (y * w + x) * 4;
                var fa = a / 255f;
                var da = Pixels[di + 3] / 255f;
                var oa = fa + da * (1 - fa);
                for (var k = 0; k < 3; k++)
                {
                    var c = k == 0 ? r : k == 1 ? g : b;
                    Pixels[di + k] = (byte)Math.Clamp((c * fa + Pixels[di + k] * da * (1 - fa)) / oa, 0, 255);
                }
                Pixels[di + 3] = (byte)Math.Clamp(oa * 255, 0, 255);
            }
        }

        private static byte[]? PixelsOf(HeadlessTexture t)
        {
            if (t.Pixels is not null || t.SourcePath is null || t.Unreadable) return t.Pixels;
            try
            {
                t.Pixels = Resources.Png.Decode(File.ReadAllBytes(t.SourcePath)).Pixels;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warn($"headless capture: {t.Name} unreadable ({e.Message}); drawn as nothing");
                t.Unreadable = true;
                return null;
            }
            return t.Pixels;
        }
    }
}
