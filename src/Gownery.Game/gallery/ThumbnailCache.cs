using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Gownery.Engine.Logging;
using Gownery.Engine.Resources;

namespace Gownery.Game.Gallery;

/// <summary>How a thumbnail was had: made now from the photo, read back from the cache, or not at all.</summary>
public enum ThumbSource
{
    Made,
    Reused,
    Unreadable,
}

/// <summary>A thumbnail, or why the photo has none (damaged, or not a picture the game reads).</summary>
public sealed record Thumbnail(RgbaPicture? Picture, ThumbSource Source, string Problem = "")
{
    public bool Ok => Picture is not null;
}

/// <summary>
/// Thumbnails of the photos, kept as small PNGs in the cache folder under a name made from the
/// photo's path, size and time: a photo written again gets a new name, so its thumbnail is made
/// again and the old one goes at the next <see cref="Prune"/>. A photo that cannot be read leaves a
/// mark file instead, so it is not decoded again until it changes. File and pixel work only: run it
/// off the frame thread; several threads may use one cache at once.
/// </summary>
public sealed class ThumbnailCache(string cacheFolder)
{
    /// <summary>The thumbnail's size: a quarter of a capture each way (captures are 720 × 1280).</summary>
    public const int Width = 180, Height = 320;

    /// <summary>Bigger pictures are not the game's and are not decoded (a huge file would take the memory).</summary>
    public const long MaxPixels = 4096L * 4096, MaxFileBytes = 64L << 20;

    private const string Version = "1";

    public string Folder { get; } = Path.Combine(cacheFolder, "thumbs");

    public static string Key(GalleryPhoto photo)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Version}\0{photo.Path}\0{photo.Size}\0{photo.ModifiedUtc.Ticks}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));
    }

    public string PathOf(GalleryPhoto photo) => Path.Combine(Folder, Key(photo) + ".png");

    private string MarkOf(GalleryPhoto photo) => Path.Combine(Folder, Key(photo) + ".bad");

    public Thumbnail Get(GalleryPhoto photo)
    {
        if (File.Exists(MarkOf(photo))) return new Thumbnail(null, ThumbSource.Unreadable, "marked unreadable before");
        if (ReadCached(PathOf(photo)) is { } cached) return new Thumbnail(cached, ThumbSource.Reused);
        return Make(photo);
    }

    private static RgbaPicture? ReadCached(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var picture = Png.Decode(File.ReadAllBytes(path));
            return picture.Width == Width && picture.Height == Height ? picture : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException or ArgumentException)
        {
            // A damaged cache file is only a cache: made again.
            return null;
        }
    }

    private Thumbnail Make(GalleryPhoto photo)
    {
        byte[] bytes;
        try
        {
            var length = new FileInfo(photo.Path).Length;
            if (length > MaxFileBytes) return Unreadable(photo, "larger than any photo of the game");
            bytes = File.ReadAllBytes(photo.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not marked: it may be readable later (a file being written, a folder being mounted).
            return new Thumbnail(null, ThumbSource.Unreadable, e.Message);
        }
        if (!PngHeader.TryRead(bytes, out var header)) return Unreadable(photo, "not a PNG file");
        if (!header.Readable) return Unreadable(photo, "a kind of PNG the game does not write");
        if ((long)header.Width * header.Height > MaxPixels) return Unreadable(photo, $"{header.Width} x {header.Height} is too large");
        RgbaPicture picture;
        try
        {
            picture = Png.Decode(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return Unreadable(photo, "damaged: " + e.Message);
        }
        var thumb = ThumbnailScaler.Fit(picture, Width, Height);
        Store(PathOf(photo), Png.Encode(thumb));
        return new Thumbnail(thumb, ThumbSource.Made);
    }

    private Thumbnail Unreadable(GalleryPhoto photo, string problem)
    {
        Log.Info($"gallery: {photo.Name} has no thumbnail ({problem})");
        Store(MarkOf(photo), []);
        return new Thumbnail(null, ThumbSource.Unreadable, problem);
    }

    // Written beside its name and renamed: a reader never sees half a thumbnail. A cache that
    // cannot be written only means making the thumbnail again next time.
    private void Store(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"gallery: the thumbnail cache could not be written: {e.Message}");
            TryDelete(temp);
        }
    }

    /// <summary>Deletes one photo's thumbnail or mark (the photo was deleted: no small copy of it stays behind).</summary>
    public void Drop(GalleryPhoto photo)
    {
        TryDelete(PathOf(photo));
        TryDelete(MarkOf(photo));
    }

    /// <summary>Deletes the thumbnails and marks of photos no longer in the list (deleted, changed or moved away).</summary>
    public int Prune(IEnumerable<GalleryPhoto> photos)
    {
        if (!Directory.Exists(Folder)) return 0;
        var keep = photos.Select(Key).ToHashSet(StringComparer.Ordinal);
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder))
            {
                var name = Path.GetFileName(file);
                // A file being written by another thread is left to it.
                if (name.EndsWith(".tmp", StringComparison.Ordinal) || keep.Contains(name.Split('.')[0])) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"gallery: the thumbnail cache could not be tidied: {e.Message}");
        }
        return removed;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
