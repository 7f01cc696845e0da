using Gownery.Engine.Backend;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Render;

/// <summary>
/// A GPU texture. Render-target colour is stored upside down and with premultiplied colour
/// (see the blend setup in <see cref="RaylibRenderBackend"/>), so drawing it needs both fixed.
/// </summary>
internal sealed class RaylibTexture(Texture2D native, bool fromTarget) : ITexture
{
    public Texture2D Native { get; } = native;
    public bool FromTarget { get; } = fromTarget;
    public bool Unloaded { get; set; }
    public int Width => Native.Width;
    public int Height => Native.Height;
    public long Bytes => (long)Width * Height * BytesPerTexel(Native.Format);

    /// <summary>Pictures without alpha take 3 bytes a texel, dye maps (grey) 1, the rest 4.</summary>
    public static int BytesPerTexel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedGrayscale => 1,
        _ => 4,
    };
    public bool Opaque => !FromTarget && Native.Format == PixelFormat.UncompressedR8G8B8;
}

internal sealed class RaylibRenderTarget : IRenderTarget
{
    private readonly RaylibRenderBackend m_Owner;

    public RaylibRenderTarget(RaylibRenderBackend owner, RenderTexture2D native)
    {
        m_Owner = owner;
        Native = native;
        Colour = new RaylibTexture(native.Texture, fromTarget: true);
    }

    public RenderTexture2D Native { get; }
    public RaylibTexture Colour { get; }
    public bool Disposed { get; private set; }
    public int Width => Native.Texture.Width;
    public int Height => Native.Texture.Height;
    public ITexture Texture => Colour;

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        Colour.Unloaded = true;
        m_Owner.Release(this);
    }
}
