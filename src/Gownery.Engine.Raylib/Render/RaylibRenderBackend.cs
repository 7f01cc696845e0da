/*
 * Turns design-unit quads, clips and render targets into Raylib calls and manages the blend,
 * scissor and framebuffer state they need. A frame runs BeginFrame, draws, EndFrame, then Present;
 * BeginTarget and EndTarget nest between the first two and swap m_Ctx, whose mapping and clip the
 * draw methods read. Raylib queues quads in a batch, so a change of scissor, target or texture
 * pixels flushes first, and queued quads land under the state they were issued with. m_DrawCalls
 * is told of the same split points, so its count follows the batches. Calls belong on the thread
 * that owns the GL context.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Dyes;
using Gownery.Engine.Raylib.Text;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Render;

/// <summary>
/// Draws design-unit geometry into the window (letterboxed) or into render targets (1:1).
/// Coordinates are mapped on the CPU so edges and glyphs can be snapped to whole pixels;
/// Raylib's own matrix stays identity.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// OpenGL enum values, passed as plain integers because the Rlgl blend call takes GL factors
    /// rather than a Raylib enum.
    /// </summary>
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// One suspended context for each open render target; empty means drawing goes to the window.
    /// </summary>
    private readonly Stack<Context> m_Saved = new();
    /// <summary>
    /// Live targets, used for the memory sum and for Dispose. Release removes an entry before
    /// freeing it, so a target is unloaded once.
    /// </summary>
    private readonly HashSet<RaylibRenderTarget> m_Targets = [];
    private Context m_Ctx = new(Letterbox.Identity, null);
    /// <summary>
    /// The blend mode last set, or null before the first UseBlend, so that the first call sets the
    /// factors whichever mode it asks for.
    /// </summary>
    private bool? m_Premultiplied;
    private DrawCallCounter<uint> m_DrawCalls;
    private readonly RaylibTextBackend m_Text;
    private readonly TextureStreamer m_Streamer;
    /// <summary>
    /// Raised by Counted and by the streamer's callback, lowered by UnloadTexture. A new way to
    /// load or free pictures must keep it in step.
    /// </summary>
    private long m_PictureBytes;

    public RaylibRenderBackend(string? fontPath = null)
    {
        // Hands out this while m_Streamer is still null, so the text backend must not request
        // textures from its constructor.
        m_Text = new RaylibTextBackend(this, fontPath);
        // Streamed textures do not pass through Counted. The callback runs when the last strip is
        // up, so a half-uploaded picture is not in the sum yet.
        m_Streamer = new TextureStreamer(t => m_PictureBytes += t.Bytes);
    }

    /// <summary>Textures held on the card now: pictures and atlas pages, render targets and the glyph atlas.</summary>
    public long TextureBytes => m_PictureBytes + m_Targets.Sum(t => (long)t.Width * t.Height * 4) + m_Text.AtlasBytes;

    /// <summary>Pictures and atlas pages held (textures loaded from files or pixels).</summary>
    public long PictureBytes => m_PictureBytes;

    public ITextBackend Text => m_Text;
    public RaylibTextBackend TextBackend => m_Text;
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Draw calls issued so far in the current frame.</summary>
    public int CurrentDrawCalls => m_DrawCalls.Calls;

    /// <summary>The window mapping used by the last BeginFrame (pointer input maps back with it).</summary>
    public Letterbox Screen { get; private set; } = Letterbox.Fit(540, 960);

    /// <summary>Colour of the bars around the design frame.</summary>
    public Color32 BarColour { get; set; } = new(0x2A, 0x22, 0x30);

    /// <summary>
    /// The window letterbox, or the identity mapping while a render target is open.
    /// </summary>
    internal Letterbox Active => m_Ctx.Map;

    /// <summary>
    /// Reads, decodes and uploads before returning, so a large file holds up the frame;
    /// RequestTexture spreads that work out. A missing or unreadable file gives null and a log
    /// line.
    /// </summary>
    public ITexture? LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            BackendLog.Write($"texture not found: {path}");
            return null;
        }
        var tex = Raylib_cs.Raylib.LoadTexture(path);
        if (!Raylib_cs.Raylib.IsTextureValid(tex))
        {
            BackendLog.Write($"texture could not be read: {path}");
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return Counted(new RaylibTexture(tex, fromTarget: false));
    }

    private RaylibTexture Counted(RaylibTexture t)
    {
        m_PictureBytes += t.Bytes;
        return t;
    }

    /// <summary>
    /// Returns at once; the pixels go up during the Upload call of later BeginFrames.
    /// </summary>
    public TextureRequest RequestTexture(string path, bool urgent) => m_Streamer.Request(path, urgent);

    public int PendingTextures => m_Streamer.Pending;

    /// <summary>Time each frame may spend uploading streamed textures (seconds).</summary>
    public double UploadBudgetSeconds
    {
        get => m_Streamer.BudgetSeconds;
        set => m_Streamer.BudgetSeconds = value;
    }

    public unsafe ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        // A 2x2 picture needs 16 bytes. A longer span is accepted and its tail ignored; a shorter
        // one would let Raylib read past its end.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"need {width}x{height} RGBA pixels, got {rgba.Length} bytes", nameof(rgba));
        // The image only borrows the pinned pixels for the upload, so it must not go to
        // UnloadImage, which would free memory Raylib did not allocate.
        fixed (byte* p = rgba)
        {
            var img = new Image
            {
                Data = p, Width = width, Height = height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return Counted(new RaylibTexture(tex, fromTarget: false));
        }
    }

    public unsafe void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // Silently skips textures whose storage is not four-byte RGBA, such as streamed pictures
        // kept at three bytes or one byte a pixel, because the pixels are sent as RGBA8.
        if (texture is not RaylibTexture t || t.Unloaded || t.FromTarget || t.Native.Format != PixelFormat.UncompressedR8G8B8A8) return;
        // The patch must lie wholly inside: 8 columns at x 60 reach 68 and throw on a 64-wide
        // texture.
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > t.Width || y + height > t.Height || rgba.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} at {x},{y} does not fit a {t.Width}x{t.Height} texture with {rgba.Length} bytes", nameof(rgba));
        // Quads already batched with this texture must draw with its old pixels.
        Flush();
        fixed (byte* p = rgba) Rlgl.UpdateTexture(t.Native.Id, x, y, width, height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void UnloadTexture(ITexture texture)
    {
        // A target's colour texture is freed with its target, not here. The Unloaded test makes a
        // second call harmless to the byte count.
        if (texture is not RaylibTexture t || t.Unloaded || t.FromTarget) return;
        // Queued quads still name this texture's id, so they are drawn before it is deleted.
        Flush();
        t.Unloaded = true;
        m_PictureBytes -= t.Bytes;
        Raylib_cs.Raylib.UnloadTexture(t.Native);
    }

    /// <summary>Frame time given to rasterising text asked for ahead.</summary>
    private const double TextWarmBudgetSeconds = 0.003;

    public void BeginFrame(Color32 clear)
    {
        // Targets left open would otherwise stay on m_Saved, and the window context set below
        // would be lost among them.
        if (m_Saved.Count > 0) BackendLog.WriteOnce("frame began inside a render target; target closed");
        while (m_Saved.Count > 0) EndTarget();
        var uploadStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // Runs before the frame's draws, so a texture completed here can be used in this same
        // frame.
        m_Streamer.Upload();
        var uploaded = System.Diagnostics.Stopwatch.GetElapsedTime(uploadStart);
        // Measured in framebuffer pixels, which differ from window units on high-density displays.
        // Reading it each frame picks up a resize.
        Screen = Letterbox.Fit(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Raylib_cs.Raylib.BeginDrawing();
        var frame = Screen.ToWindowSnapped(new RectF(0, 0, Letterbox.DesignWidth, Letterbox.DesignHeight));
        // Nothing the game draws may spill into the bars: the frame itself is the outermost clip.
        m_Ctx = new Context(Screen, null) { Base = frame };
        m_DrawCalls.Reset();
        // Clearing obeys the scissor, so a leftover one would keep the bars from being cleared.
        Raylib_cs.Raylib.EndScissorMode();
        // The whole window gets the bar colour first; the rectangle below then paints the design
        // frame in the clear colour.
        Raylib_cs.Raylib.ClearBackground(ToColor(BarColour));
        UseBlend(premultiplied: false);
        Raylib_cs.Raylib.DrawRectangleRec(ToRect(frame), ToColor(clear));
        UseTexture(Raylib_cs.Raylib.GetShapesTexture().Id);
        // Puts the frame clip into force; the clear above needed the scissor off.
        ApplyScissor();
        var warmStart = System.Diagnostics.Stopwatch.GetTimestamp();
        m_Text.WarmStep(TextWarmBudgetSeconds);
        // Sums the two timed spans and leaves out the drawing between them: 4 ms of upload and 2
        // ms of glyph work give 0.006.
        UploadSeconds = (uploaded + System.Diagnostics.Stopwatch.GetElapsedTime(warmStart)).TotalSeconds;
    }

    /// <summary>Time the current frame's start spent on streamed pages and glyphs asked for ahead (the stats line's "upload").</summary>
    public double UploadSeconds { get; private set; }

    /// <summary>
    /// Closes what the caller left open, draws what is queued and records the count. The picture is
    /// not shown until Present.
    /// </summary>
    public void EndFrame()
    {
        while (m_Saved.Count > 0)
        {
            BackendLog.WriteOnce("render target left open at end of frame");
            EndTarget();
        }
        // Clearing the stack is enough here, since the scissor is switched off below and
        // BeginFrame builds a new context.
        if (m_Ctx.Clips is { Count: > 0 })
        {
            BackendLog.WriteOnce("clip left pushed at end of frame");
            m_Ctx.Clips.Clear();
        }
        // Must come before EndScissorMode, or the last queued quads would be drawn unclipped.
        Flush();
        Raylib_cs.Raylib.EndScissorMode();
        LastFrameDrawCalls = m_DrawCalls.Calls;
    }

    /// <summary>Shows the finished frame (the host calls this; tests read pixels before it).</summary>
    public void Present()
    {
        Flush();
        // Swaps buffers directly instead of calling EndDrawing, so Raylib's usual input polling
        // and frame-rate wait do not happen here.
        Raylib_cs.Raylib.SwapScreenBuffer();
    }

    public void DrawTexture(ITexture texture, RectF src, RectF dst, Color32 tint, float rotationDegrees = 0)
    {
        if (texture is not RaylibTexture t || t.Unloaded || dst.W == 0 || dst.H == 0 || tint.A == 0) return;
        var source = new Rectangle(src.X, src.Y, src.W, src.H);
        // Target rows are stored bottom first. In a target 100 high, Y 10 with height 20 is stored
        // from 100 - 10 - 20 = 70, and the negative height tells Raylib to flip it upright.
        if (t.FromTarget) source = new Rectangle(src.X, t.Height - src.Y - src.H, src.W, -src.H);
        var map = m_Ctx.Map;
        if (rotationDegrees == 0)
        {
            var w = map.ToWindowSnapped(dst);
            // Tested before Prepare, so a hidden quad causes no blend or texture change.
            if (IsClippedAway(w)) return;
            Prepare(t);
            Raylib_cs.Raylib.DrawTexturePro(t.Native, source, ToRect(w), Vector2.Zero, 0, Tint(t, tint));
        }
        else
        {
            // A turned quad has no pixel-aligned edges to snap, and its unrotated rectangle does
            // not bound it, so it skips the clip test and leaves the cutting to the scissor.
            var w = map.ToWindow(dst);
            var centre = new Vector2(w.X + w.W / 2, w.Y + w.H / 2);
            Prepare(t);
            // Raylib turns the quad about its origin point, which it places at the given position.
            // A 40x20 quad at 100,50 is passed as position 120,60 with origin 20,10, so it turns
            // about its middle.
            Raylib_cs.Raylib.DrawTexturePro(t.Native, source, new Rectangle(centre.X, centre.Y, w.W, w.H),
                new Vector2(w.W / 2, w.H / 2), rotationDegrees, Tint(t, tint));
        }
    }

    /// <summary>
    /// Compiled on the first dyed draw. The two uniform locations mean nothing until this is set.
    /// </summary>
    private Shader? m_DyeShader;
    private int m_DyeMapLoc, m_ShiftLoc;

    public void DrawDyed(ITexture texture, ITexture dyeMap, RectF src, RectF dst, Color32 tint, in DyeShift shift)
    {
        // Target textures are refused because this path neither flips the source nor premultiplies
        // the tint.
        if (texture is not RaylibTexture t || t.Unloaded || t.FromTarget || dyeMap is not RaylibTexture map || map.Unloaded
            || dst.W == 0 || dst.H == 0 || tint.A == 0) return;
        var w = m_Ctx.Map.ToWindowSnapped(dst);
        if (IsClippedAway(w)) return;
        var shader = DyeShaderLoaded();
        // Entering and leaving shader mode each make Raylib draw its batch, so the count breaks on
        // both sides of the layer.
        m_DrawCalls.Break();
        Prepare(t);
        // The shader's uniforms hold for the whole batch: this layer is a draw call of its own.
        Raylib_cs.Raylib.BeginShaderMode(shader);
        // Four consecutive vectors, sent in one call as the elements of the shader's shift array.
        Span<Vector3> shifts = [shift.R1, shift.R2, shift.R3, shift.R4];
        unsafe
        {
            fixed (Vector3* p = shifts)
                Raylib_cs.Raylib.SetShaderValueV(shader, m_ShiftLoc, p, ShaderUniformDataType.Vec3, shifts.Length);
        }
        // Raylib forgets this extra texture once the batch is drawn, so it must be set after
        // shader mode begins and before the quad, with no flush between.
        Raylib_cs.Raylib.SetShaderValueTexture(shader, m_DyeMapLoc, map.Native);
        Raylib_cs.Raylib.DrawTexturePro(t.Native, new Rectangle(src.X, src.Y, src.W, src.H), ToRect(w), Vector2.Zero, 0, ToColor(tint));
        Raylib_cs.Raylib.EndShaderMode();
        m_DrawCalls.Break();
    }

    private Shader DyeShaderLoaded()
    {
        if (m_DyeShader is { } loaded) return loaded;
        // A null vertex source selects Raylib's default vertex shader.
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, DyeShader.Fragment);
        m_DyeMapLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "dyeMap");
        m_ShiftLoc = Raylib_cs.Raylib.GetShaderLocation(shader, "shift");
        if (m_DyeMapLoc < 0 || m_ShiftLoc < 0) BackendLog.WriteOnce("dye shader did not compile: dyed layers draw in their own colours");
        // Kept even when a uniform was not found, so a bad shader is not compiled again for each
        // layer.
        m_DyeShader = shader;
        return shader;
    }

    public void DrawRect(RectF dst, Color32 color)
    {
        if (color.A == 0) return;
        var w = m_Ctx.Map.ToWindowSnapped(dst);
        // Snapping can leave nothing: at scale 0.75 with no offset, x from 11 to 11.3 maps to 8.25
        // and 8.475, both rounding to 8, so the width is 0.
        if (w.W <= 0 || w.H <= 0 || IsClippedAway(w)) return;
        UseBlend(premultiplied: false);
        // Raylib fills rectangles from its shapes texture, so consecutive rectangles share a draw
        // call.
        UseTexture(Raylib_cs.Raylib.GetShapesTexture().Id);
        Raylib_cs.Raylib.DrawRectangleRec(ToRect(w), ToColor(color));
    }

    /// <summary>
    /// Clips are kept in window pixels, mapped at the moment of the push.
    /// </summary>
    public void PushClip(RectF rect)
    {
        var w = m_Ctx.Map.ToWindowSnapped(rect);
        m_Ctx.Clips ??= new Stack<RectF>();
        // Read before the push, so a nested clip can only shrink: 50 to 150 inside 0 to 100
        // becomes 50 to 100.
        if (m_Ctx.CurrentClip is { } outer) w = w.Intersect(outer);
        m_Ctx.Clips.Push(w);
        ApplyScissor();
    }

    public void PopClip()
    {
        // Looks at the current context only, so code drawing into a target cannot pop a clip
        // pushed outside it.
        if (m_Ctx.Clips is not { Count: > 0 })
        {
            BackendLog.WriteOnce("PopClip without PushClip ignored");
            return;
        }
        m_Ctx.Clips.Pop();
        ApplyScissor();
    }

    public IRenderTarget CreateRenderTarget(int width, int height)
    {
        // Sizes out of range are adjusted, not refused: 0 becomes 1 and 9000 becomes 8192. Callers
        // should read the size back from the target.
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        var rt = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        var target = new RaylibRenderTarget(this, rt);
        m_Targets.Add(target);
        return target;
    }

    public void BeginTarget(IRenderTarget target, Color32 clear)
    {
        if (target is not RaylibRenderTarget rt || rt.Disposed)
            throw new ArgumentException("not a live render target of this backend", nameof(target));
        // Queued quads belong to the surface being left and must be drawn before the framebuffer
        // changes.
        Flush();
        Raylib_cs.Raylib.EndScissorMode();
        m_Saved.Push(m_Ctx);
        // A fresh context: one unit is one pixel, and the outer clips do not apply inside the
        // target.
        m_Ctx = new Context(Letterbox.Identity, null) { Target = rt };
        Raylib_cs.Raylib.BeginTextureMode(rt.Native);
        // Target colour is kept premultiplied, so the clear colour is too.
        Raylib_cs.Raylib.ClearBackground(ToColor(Premultiply(clear)));
        m_DrawCalls.Break();
    }

    public void EndTarget()
    {
        if (m_Saved.Count == 0)
        {
            BackendLog.WriteOnce("EndTarget without BeginTarget ignored");
            return;
        }
        // Done while the target is still bound, or its last quads would land on the outer surface.
        Flush();
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndTextureMode();
        m_Ctx = m_Saved.Pop();
        // EndTextureMode returns to the window, so with nested targets the outer one has to be
        // bound again. Its contents are not cleared.
        if (m_Ctx.Target is { } outer) Raylib_cs.Raylib.BeginTextureMode(outer.Native);
        ApplyScissor();
    }

    public unsafe bool SavePng(IRenderTarget target, string path)
    {
        if (target is not RaylibRenderTarget rt || rt.Disposed) return false;
        try
        {
            // The read-back sees only what the GPU was given, so queued quads are drawn first.
            Flush();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            var img = Raylib_cs.Raylib.LoadImageFromTexture(rt.Native.Texture);
            try
            {
                // Guarantees four bytes a pixel, which the span length and Unpremultiply rely on.
                Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                Raylib_cs.Raylib.ImageFlipVertical(ref img);
                Unpremultiply(new Span<byte>(img.Data, img.Width * img.Height * 4));
                // Write beside the destination and rename, so a crash never leaves half a picture.
                var temp = Path.Combine(dir ?? ".", $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp.png");
                // ExportImage picks the file format from the extension, which is why the temporary
                // name ends in .png.
                if (!Raylib_cs.Raylib.ExportImage(img, temp))
                {
                    BackendLog.Write($"could not write {path}");
                    return false;
                }
                File.Move(temp, path, overwrite: true);
                return true;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            BackendLog.Write($"could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads the window's back buffer as RGBA8 (top row first), for screenshots and tests.</summary>
    public unsafe byte[] ReadScreen(out int width, out int height)
    {
        Flush();
        // Raylib returns the screen top row first and opaque, so it needs neither the flip nor the
        // alpha step that ReadTarget does.
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            width = img.Width;
            height = img.Height;
            // Copied into managed memory because the native pixels are freed in the finally block.
            return new Span<byte>(img.Data, width * height * 4).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    public byte[] ReadPixels(IRenderTarget target) => ReadTarget(target);

    /// <summary>Reads a render target as straight-alpha RGBA8, right way up.</summary>
    public unsafe byte[] ReadTarget(IRenderTarget target)
    {
        // A target from another backend throws InvalidCastException here.
        var rt = (RaylibRenderTarget)target;
        Flush();
        var img = Raylib_cs.Raylib.LoadImageFromTexture(rt.Native.Texture);
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib_cs.Raylib.ImageFlipVertical(ref img);
            var bytes = new Span<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            Unpremultiply(bytes);
            return bytes;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        // Stops and joins the decode thread before other resources go.
        m_Streamer.Dispose();
        m_Text.Dispose();
        if (m_DyeShader is { } dye) Raylib_cs.Raylib.UnloadShader(dye);
        // Walks a copy, because each Dispose calls Release, which removes the target from the set.
        foreach (var t in m_Targets.ToArray()) t.Dispose();
    }

    /// <summary>
    /// Reached from the target's own Dispose. The flush lets queued quads that sample the target
    /// draw before its texture goes.
    /// </summary>
    internal void Release(RaylibRenderTarget target)
    {
        if (!m_Targets.Remove(target)) return;
        Flush();
        Raylib_cs.Raylib.UnloadRenderTexture(target.Native);
    }

    /// <summary>Counts a draw call when the bound texture changes (Raylib starts a new one then).</summary>
    internal void UseTexture(uint id) => m_DrawCalls.Use(id);

    /// <summary>
    /// Premultiplied colour already carries its alpha, so its source factor is one instead of
    /// source alpha.
    /// </summary>
    internal void UseBlend(bool premultiplied)
    {
        if (m_Premultiplied == premultiplied) return;
        m_DrawCalls.Break();
        m_Premultiplied = premultiplied;
        // Alpha always adds as "one, one minus source alpha": plain source-alpha blending would
        // square the alpha of anything drawn into a transparent target.
        Rlgl.SetBlendFactorsSeparate(premultiplied ? GlOne : GlSrcAlpha, GlOneMinusSrcAlpha,
            GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The call above only stores the factors. BeginBlendMode draws the queued quads under the
        // old ones, then applies the new.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Takes window pixels, not design units. With no clip in force, nothing counts as clipped
    /// away.
    /// </summary>
    internal bool IsClippedAway(RectF windowRect) =>
        m_Ctx.CurrentClip is { } clip && !clip.Overlaps(windowRect);

    internal static void Flush() => Rlgl.DrawRenderBatchActive();

    internal static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    internal static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.W, r.H);

    private void Prepare(RaylibTexture t)
    {
        UseBlend(t.FromTarget);
        UseTexture(t.Native.Id);
    }

    /// <summary>
    /// The tint multiplies the texture, so it must be in the same form: white at alpha 128 becomes
    /// 128,128,128,128 for a target, fading colour and alpha together.
    /// </summary>
    private static Color Tint(RaylibTexture t, Color32 tint) => ToColor(t.FromTarget ? Premultiply(tint) : tint);

    private void ApplyScissor()
    {
        Flush();
        m_DrawCalls.Break();
        if (m_Ctx.CurrentClip is not { } c)
        {
            Raylib_cs.Raylib.EndScissorMode();
            return;
        }
        // Clip edges are already whole pixels, so the casts lose nothing. A negative size, from
        // clips that do not meet, becomes an empty scissor.
        Raylib_cs.Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)Math.Max(0, c.W), (int)Math.Max(0, c.H));
    }

    /// <summary>
    /// Integer division rounds down: 200 at alpha 128 gives 25600 / 255 = 100.
    /// </summary>
    private static Color32 Premultiply(Color32 c) =>
        new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    /// <summary>
    /// Undoes Premultiply in place, within rounding: 100 at alpha 128 gives (25500 + 64) / 128 =
    /// 199, where 200 went in.
    /// </summary>
    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            // Alpha 0 would divide by zero and has no colour to recover; alpha 255 needs no
            // change.
            if (a is 0 or 255) continue;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
        }
    }

    /// <summary>
    /// The state of one drawing surface, saved and restored as a unit when targets nest.
    /// </summary>
    private sealed class Context(Letterbox map, Stack<RectF>? clips)
    {
        public Letterbox Map { get; } = map;
        public Stack<RectF>? Clips { get; set; } = clips;
        public RaylibRenderTarget? Target { get; init; }

        /// <summary>The clip below every pushed one (the design frame on screen), or none.</summary>
        public RectF? Base { get; init; }

        /// <summary>
        /// The top clip alone is enough, since PushClip has already cut it to those beneath.
        /// </summary>
        public RectF? CurrentClip => Clips is { Count: > 0 } c ? c.Peek() : Base;
    }
}
