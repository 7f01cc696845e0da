namespace Gownery.Game.Gallery;

/// <summary>One picture file in the pictures folder as the last look found it: what the thumbnail's cache key is made of.</summary>
public sealed record GalleryPhoto(string Path, long Size, DateTime ModifiedUtc)
{
    public string Name => System.IO.Path.GetFileName(Path);
}

/// <summary>What a look at the pictures folder found: the photos newest first, and how many other files it passed over.</summary>
public sealed record PhotoList(IReadOnlyList<GalleryPhoto> Photos, int OtherFiles, bool FolderUnreadable = false)
{
    public static readonly PhotoList Empty = new([], 0);
}
