namespace Gownery.Engine.Backend;

/// <summary>
/// Counts the draw calls of a frame the way the window issues them: quads batch until the texture
/// changes or something ends the batch (a clip, a blend mode, a render target), and each batch is
/// one draw call. The window and the headless backend count with this one rule, so a headless test
/// sees the figure the window's stats line shows.
/// </summary>
public struct DrawCallCounter<TTexture> where TTexture : IEquatable<TTexture>
{
    private TTexture? m_Last;
    private bool m_Open;

    /// <summary>Draw calls since the last <see cref="Reset"/>.</summary>
    public int Calls { get; private set; }

    public void Reset()
    {
        Calls = 0;
        m_Open = false;
        m_Last = default;
    }

    /// <summary>A quad with this texture: a new draw call unless it joins the open batch.</summary>
    public void Use(TTexture texture)
    {
        if (m_Open && m_Last is not null && m_Last.Equals(texture)) return;
        m_Last = texture;
        m_Open = true;
        Calls++;
    }

    /// <summary>The open batch is drawn: the next quad starts a new one, whatever its texture.</summary>
    public void Break() => m_Open = false;
}
