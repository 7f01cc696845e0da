using Gownery.Engine.Logging;

namespace Gownery.Game.Gallery;

/// <summary>
/// The photos in the pictures folder, newest first (by the time the file was last written, then by
/// name). Only PNG files are photos; hidden files (a capture still being written is one) are passed
/// over, and any other file is counted as not the game's. File work only, run off the frame thread.
/// </summary>
public static class PhotoFolder
{
    public static PhotoList Scan(string folder)
    {
        if (!Directory.Exists(folder)) return PhotoList.Empty;
        var photos = new List<GalleryPhoto>();
        var others = 0;
        try
        {
            var options = new EnumerationOptions { IgnoreInaccessible = true, RecurseSubdirectories = false, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System };
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", options))
            {
                if (file.Name.StartsWith('.')) continue;
                if (IsPhotoName(file.Name)) photos.Add(new GalleryPhoto(file.FullName, file.Length, file.LastWriteTimeUtc));
                else others++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warn($"gallery: the pictures folder could not be read: {e.Message}");
            return new PhotoList([], 0, FolderUnreadable: true);
        }
        photos.Sort(NewestFirst);
        return new PhotoList(photos, others);
    }

    public static bool IsPhotoName(string name) => name.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    public static int NewestFirst(GalleryPhoto a, GalleryPhoto b)
    {
        var byTime = b.ModifiedUtc.CompareTo(a.ModifiedUtc);
        return byTime != 0 ? byTime : string.CompareOrdinal(b.Name, a.Name);
    }
}
