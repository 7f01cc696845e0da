using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Capture;
using Gownery.Game.Net;
using Gownery.Game.Platform;

namespace Gownery.Game.Gallery;

/// <summary>
/// One photo over the gallery, as large as the screen allows, with Share and Delete. The picture is
/// streamed in from its file and let go when the viewer closes; a file that cannot be shown says so
/// and can still be deleted. Escape closes it (its object carries <c>BackKeyCloses</c>).
/// </summary>
public sealed class PhotoViewer : Behaviour
{
    public GalleryWindow? m_Gallery;
    public SceneObject? m_Panel;
    public Picture? m_Picture;
    public SceneObject? m_Loading;
    public SceneObject? m_Unreadable;
    public Label? m_NameLabel;
    public Button? m_ShareButton;

    public GalleryPhoto? Photo { get; private set; }

    private readonly StreamedPicture m_Stream = new();
    private bool m_KnownUnreadable;

    public bool IsOpen => m_Panel is { ActiveSelf: true };

    public void Open(GalleryPhoto photo, bool unreadable)
    {
        Photo = photo;
        m_KnownUnreadable = unreadable;
        m_Panel?.SetActive(true);
        if (m_NameLabel is not null) m_NameLabel.Text = photo.Name;
        if (m_Picture is not null)
        {
            if (unreadable) m_Stream.Clear(World.Resources.Render, m_Picture);
            else m_Stream.Load(World.Resources.Render, m_Picture, photo.Path);
        }
        ShowState();
    }

    public void CloseWindow()
    {
        if (m_Picture is not null) m_Stream.Clear(World.Resources.Render, m_Picture);
        m_Panel?.SetActive(false);
        Photo = null;
    }

    /// <summary>The box the picture fits into, its shape kept (a capture fills it).</summary>
    public static readonly System.Numerics.Vector2 Box = new(540, 960);

    protected internal override void Update()
    {
        if (m_Picture is null) return;
        m_Stream.Step(World.Resources.Render, m_Picture);
        if (m_Picture.Texture is { } t) m_Picture.Size = Fit(t.Width, t.Height);
        if (IsOpen) ShowState();
    }

    public static System.Numerics.Vector2 Fit(int width, int height)
    {
        var scale = Math.Min(Box.X / Math.Max(1, width), Box.Y / Math.Max(1, height));
        return new System.Numerics.Vector2(width * scale, height * scale);
    }

    private void ShowState()
    {
        var unreadable = m_KnownUnreadable || m_Stream.Failed;
        m_Loading?.SetActive(!unreadable && !m_Stream.Arrived);
        m_Unreadable?.SetActive(unreadable);
        m_ShareButton?.IsEnabled = !unreadable;
    }

    public void ClickShare()
    {
        if (Photo is not { } photo || m_KnownUnreadable || m_Stream.Failed) return;
        var text = ErrorList.GetErrorText(CaptureWindow.ShareText);
        GamePlatform.Share.Share(new ShareRequest(photo.Path, text, text));
    }

    public void ClickDelete()
    {
        if (Photo is { } photo) m_Gallery?.AskDelete(photo);
    }
}
