using Gownery.Engine.Backend;
using Gownery.Engine.Logging;

namespace Gownery.Game.Gallery;

/// <summary>
/// What the gallery's cells show of their photo: the thumbnail from the atlas, the loading block
/// while it is being made or read (asked of the <see cref="ThumbnailLoader"/> only for the cells in
/// view), or the mark of a file that cannot be shown. Frame thread; the file work is the loader's.
/// </summary>
public sealed class GalleryThumbnails(ThumbnailCache cache)
{
    /// <summary>Thumbnails put into the atlas per frame (each an upload of 225 KiB).</summary>
    public const int UploadsPerFrame = 4;

    private readonly ThumbnailLoader m_Loader = new(cache, ThumbnailLoader.Workers);
    private readonly HashSet<string> m_Unreadable = new(StringComparer.Ordinal);

    // The photos of this look at the folder as they were read: a thumbnail made for an earlier look at a file since rewritten is dropped.
    private readonly HashSet<GalleryPhoto> m_Current = [];

    public ThumbnailCache Cache => cache;
    public ThumbnailAtlas Atlas { get; } = new();
    public IReadOnlySet<string> Unreadable => m_Unreadable;

    public bool IsUnreadable(GalleryPhoto photo) => m_Unreadable.Contains(photo.Path);

    /// <summary>A new look at the folder: these photos, nothing known about them yet.</summary>
    public void Reset(IEnumerable<GalleryPhoto> photos)
    {
        m_Current.Clear();
        m_Current.UnionWith(photos);
        m_Unreadable.Clear();
    }

    /// <summary>The thumbnails finished since the last frame into the atlas (a few a frame); a photo that has none is marked.</summary>
    public void TakeFinished(IRenderBackend? render, long frame, Func<string, bool> inView)
    {
        var uploads = 0;
        while (uploads < UploadsPerFrame && m_Loader.TakeFinished(out var photo, out var thumb))
        {
            if (!m_Current.Contains(photo)) continue;
            if (!thumb.Ok)
            {
                m_Unreadable.Add(photo.Path);
                Log.Info($"gallery: {photo.Name} is shown with a mark ({thumb.Problem})");
                continue;
            }
            if (render is null) continue;
            Atlas.Put(render, photo.Path, thumb.Picture!, frame, inView);
            uploads++;
        }
    }

    /// <summary>Shows the photo's thumbnail, mark or loading block on the cell; with <paramref name="ask"/> a missing thumbnail is asked for.</summary>
    public void Show(GalleryCell cell, GalleryPhoto photo, long frame, bool ask)
    {
        if (m_Unreadable.Contains(photo.Path)) cell.ShowMark();
        else if (Atlas.RegionOf(photo.Path, frame) is { } region && Atlas.Texture is { } atlas) cell.ShowThumb(atlas, region);
        else
        {
            cell.ShowLoading();
            if (ask && !m_Loader.IsRunning(photo)) m_Loader.TryStart(photo);
        }
    }

    /// <summary>The photo was deleted: its slot and its mark go.</summary>
    public void Forget(GalleryPhoto photo)
    {
        Atlas.Forget(photo.Path);
        m_Unreadable.Remove(photo.Path);
        m_Current.Remove(photo);
    }

    /// <summary>The window closed: the atlas texture is let go.</summary>
    public void Release(IRenderBackend? render) => Atlas.Release(render);
}
