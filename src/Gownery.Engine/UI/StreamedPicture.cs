using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

/// <summary>
/// A picture file streamed onto a <see cref="Picture"/>: asked for at once, shown when it arrives, and
/// unloaded when it is replaced or cleared — once it has arrived, when it was still on its way.
/// Call <see cref="Step"/> every frame the picture may be waiting.
/// </summary>
public sealed class StreamedPicture
{
    private TextureRequest? m_Current;
    private readonly List<TextureRequest> m_Stale = [];

    /// <summary>The file could not be read (missing, damaged, not a picture).</summary>
    public bool Failed => m_Current is { Failed: true };

    public bool Arrived => m_Current is { Done: true, Texture: not null };

    public bool Loading => m_Current is { Done: false };

    public void Load(IRenderBackend? render, Picture picture, string path)
    {
        Clear(render, picture);
        if (render is not null && File.Exists(path)) m_Current = render.RequestTexture(path, urgent: true);
    }

    public void Clear(IRenderBackend? render, Picture picture)
    {
        if (m_Current is not null) m_Stale.Add(m_Current);
        m_Current = null;
        picture.Texture = null;
        UnloadStale(render);
    }

    public void Step(IRenderBackend? render, Picture picture)
    {
        if (m_Current is { Done: true, Texture: { } texture } && !ReferenceEquals(picture.Texture, texture)) picture.Texture = texture;
        if (m_Stale.Count > 0) UnloadStale(render);
    }

    private void UnloadStale(IRenderBackend? render)
    {
        for (var i = m_Stale.Count - 1; i >= 0; i--)
        {
            if (!m_Stale[i].Done) continue;
            if (m_Stale[i].Texture is { } t) render?.UnloadTexture(t);
            m_Stale.RemoveAt(i);
        }
    }
}
