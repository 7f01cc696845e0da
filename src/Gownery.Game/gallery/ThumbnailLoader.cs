using System.Collections.Concurrent;

namespace Gownery.Game.Gallery;

/// <summary>
/// Gets thumbnails from the cache off the frame thread, a few at a time: the window asks only for
/// the photos in view, so what is decoded is bounded by what the screen shows. Finished thumbnails
/// wait in <see cref="TakeFinished"/> for the frame thread.
/// </summary>
public sealed class ThumbnailLoader(ThumbnailCache cache, int parallel = 2)
{
    /// <summary>Thumbnails made at once: a core is left to the frame thread, and four fill a screen in three rounds.</summary>
    public static int Workers => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    private readonly HashSet<string> m_Running = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(GalleryPhoto Photo, Thumbnail Thumb)> m_Finished = new();

    /// <summary>Thumbnails being made or read now (the frame thread's count).</summary>
    public int Running => m_Running.Count;

    public bool IsRunning(GalleryPhoto photo) => m_Running.Contains(photo.Path);

    /// <summary>Starts getting this photo's thumbnail; false when enough are running already.</summary>
    public bool TryStart(GalleryPhoto photo)
    {
        if (m_Running.Count >= parallel || !m_Running.Add(photo.Path)) return false;
        _ = Task.Run(() =>
        {
            Thumbnail thumb;
            try
            {
                thumb = cache.Get(photo);
            }
            catch (Exception e)
            {
                // Whatever a strange file does, the gallery goes on: the photo shows its mark.
                thumb = new Thumbnail(null, ThumbSource.Unreadable, e.GetType().Name + ": " + e.Message);
            }
            m_Finished.Enqueue((photo, thumb));
        });
        return true;
    }

    /// <summary>Frame thread: the next finished thumbnail, if any.</summary>
    public bool TakeFinished(out GalleryPhoto photo, out Thumbnail thumb)
    {
        if (m_Finished.TryDequeue(out var done))
        {
            m_Running.Remove(done.Photo.Path);
            (photo, thumb) = done;
            return true;
        }
        (photo, thumb) = (null!, null!);
        return false;
    }
}
