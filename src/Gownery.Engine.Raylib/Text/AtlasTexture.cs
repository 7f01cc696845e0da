using Gownery.Engine.Raylib.Render;
using Raylib_cs;

namespace Gownery.Engine.Raylib.Text;

/// <summary>The GPU copy of a glyph atlas page: made again when the page grew or was cleared, else updated in its changed rows.</summary>
internal sealed class AtlasTexture(GlyphAtlas atlas) : IDisposable
{
    private int m_Generation = -1;

    public GlyphAtlas Atlas { get; } = atlas;
    public Texture2D Texture { get; private set; }

    public unsafe void Upload()
    {
        if (m_Generation != Atlas.Generation)
        {
            // New size or cleared page: pending quads use the old texture, so draw them first.
            RaylibRenderBackend.Flush();
            if (m_Generation >= 0) Raylib_cs.Raylib.UnloadTexture(Texture);
            fixed (byte* p = Atlas.Pixels)
            {
                var img = new Image
                {
                    Data = p, Width = Atlas.Side, Height = Atlas.Side, Mipmaps = 1,
                    Format = Atlas.BytesPerPixel == GlyphAtlas.Rgba ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha,
                };
                Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
            Raylib_cs.Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            m_Generation = Atlas.Generation;
            Atlas.TakeDirtyRows();
            return;
        }
        var (top, bottom) = Atlas.TakeDirtyRows();
        if (bottom <= top) return;
        fixed (byte* p = Atlas.Pixels)
            Raylib_cs.Raylib.UpdateTextureRec(Texture, new Rectangle(0, top, Atlas.Side, bottom - top),
                p + top * Atlas.Side * Atlas.BytesPerPixel);
    }

    public void Dispose()
    {
        if (m_Generation >= 0) Raylib_cs.Raylib.UnloadTexture(Texture);
        m_Generation = -1;
    }
}
