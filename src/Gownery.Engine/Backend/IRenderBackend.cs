using System.Numerics;
using Gownery.Engine.Dyes;

namespace Gownery.Engine.Backend;

/// <summary>A texture owned by the backend (an atlas page, a picture, or a render target's colour).</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }

    /// <summary>Memory the texture takes on the card (pictures without alpha take 3 bytes a pixel).</summary>
    long Bytes => (long)Width * Height * 4;

    /// <summary>True when every texel is fully opaque (a picture stored without alpha).</summary>
    bool Opaque => false;
}

/// <summary>An off-screen target the engine can draw into and export as PNG.</summary>
public interface IRenderTarget : IDisposable
{
    int Width { get; }
    int Height { get; }
    ITexture Texture { get; }
}

/// <summary>
/// What the engine needs to draw a frame. All coordinates are screen design units (720x1280,
/// top-left origin, y down); the backend maps them onto the window with letterboxing.
/// The engine only ever calls these between <see cref="BeginFrame"/> and <see cref="EndFrame"/>,
/// on the frame thread. Implementations: the Raylib window and the headless recorder.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Loads a PNG file as a texture; null (and a logged error) when it cannot be read.</summary>
    ITexture? LoadTexture(string path);

    /// <summary>
    /// Starts loading a PNG file without holding up the frame: decoding happens elsewhere and the
    /// upload is spread over the following frames within a small budget (done in
    /// <see cref="BeginFrame"/>). Urgent requests go first. A failed load completes with no texture.
    /// </summary>
    TextureRequest RequestTexture(string path, bool urgent);

    /// <summary>Requests started but not yet completed.</summary>
    int PendingTextures { get; }

    /// <summary>Makes a texture from RGBA8 pixels (row-major, top row first).</summary>
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// Replaces a rectangle of a texture made by <see cref="CreateTexture"/> with RGBA8 pixels (row-major,
    /// top row first): one texture holding many small pictures that change (the gallery's thumbnails).
    /// </summary>
    void UpdateTexture(ITexture texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    void UnloadTexture(ITexture texture);

    void BeginFrame(Color32 clear);
    void EndFrame();

    /// <summary>Draws part of a texture (src in texture pixels) into dst, tinted, rotated by degrees about dst's centre.</summary>
    void DrawTexture(ITexture texture, RectF src, RectF dst, Color32 tint, float rotationDegrees = 0);

    /// <summary>
    /// Like <see cref="DrawTexture"/>, with each texel first recoloured by its code on the dye map
    /// (a one-byte page laid out as the texture, see <see cref="DyeCode"/>) and the shift. One draw call.
    /// </summary>
    void DrawDyed(ITexture texture, ITexture dyeMap, RectF src, RectF dst, Color32 tint, in DyeShift shift);

    /// <summary>A filled rectangle (used for debug overlays, carets, selection).</summary>
    void DrawRect(RectF dst, Color32 color);

    /// <summary>Restricts drawing to rect (intersected with the current clip). Nested; pop restores.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>Text drawing and measuring; see <see cref="ITextBackend"/>.</summary>
    ITextBackend Text { get; }

    /// <summary>Creates an off-screen target of the given pixel size.</summary>
    IRenderTarget CreateRenderTarget(int width, int height);

    /// <summary>Redirects drawing into target until <see cref="EndTarget"/>; design units map 1:1 to target pixels.</summary>
    void BeginTarget(IRenderTarget target, Color32 clear);
    void EndTarget();

    /// <summary>The target's pixels as straight-alpha RGBA8, top row first (a capture reads them back once).</summary>
    byte[] ReadPixels(IRenderTarget target);

    /// <summary>Writes the target's pixels as a PNG file (right way up). False when it could not be written.</summary>
    bool SavePng(IRenderTarget target, string path);

    /// <summary>Number of draw calls (texture or state switches) issued in the last finished frame.</summary>
    int LastFrameDrawCalls { get; }
}

/// <summary>
/// Glyph metrics and text drawing. The engine lays out lines itself (wrapping, markup colours,
/// alignment) from these metrics and draws each run with <see cref="DrawRun"/>.
/// Glyphs are looked up in constant time and rasterised on first use.
/// </summary>
public interface ITextBackend
{
    /// <summary>Distance between baselines of two lines at this pixel size.</summary>
    float LineHeight(float size);

    /// <summary>Horizontal advance of one character at this pixel size.</summary>
    float Advance(int codepoint, float size);

    /// <summary>Draws a run of text with its top-left at pos.</summary>
    void DrawRun(ReadOnlySpan<char> text, Vector2 pos, float size, Color32 color);

    /// <summary>
    /// Asks for the glyphs of text that will be drawn soon at this size, so the frame that first
    /// draws it does not prepare them; a backend may spread the work over later frames.
    /// </summary>
    void Warm(string text, float size) { }
}
