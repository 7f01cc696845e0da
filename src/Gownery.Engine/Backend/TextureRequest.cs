namespace Gownery.Engine.Backend;

/// <summary>
/// A texture on its way in: the backend decodes the file off the frame thread and completes the
/// request on the frame thread once the pixels are on the card. <see cref="Texture"/> is null until
/// then, and stays null when the file could not be read.
/// </summary>
public sealed class TextureRequest(string path, bool urgent)
{
    private volatile bool m_Urgent = urgent;
    private volatile bool m_Done;

    public string Path { get; } = path;

    /// <summary>Wanted on screen now: goes ahead of requests that only warm what comes next.</summary>
    public bool Urgent
    {
        get => m_Urgent;
        set => m_Urgent = value;
    }

    public bool Done => m_Done;
    public bool Failed => m_Done && Texture is null;
    public ITexture? Texture { get; private set; }

    /// <summary>Called by the backend on the frame thread, once.</summary>
    public void Complete(ITexture? texture)
    {
        if (m_Done) return;
        Texture = texture;
        m_Done = true;
    }
}
