/*
 * Stands in for the desktop's trash and folder opener by really moving or deleting files on disk,
 * so a test can check both the returned result and what is left behind.
 */
using Gownery.Game.Platform;

namespace Gownery.Game.Tests.Support;

/// <summary>A trash in a folder of the test's own, or none; every removal and folder opened is recorded.</summary>
public sealed class FakeDesktopFiles(string trashFolder) : IDesktopFiles
{
    public bool Trash { get; set; } = true;
    public bool FolderOpens { get; set; } = true;
    public List<string> Removed { get; } = [];
    public List<string> OpenedFolders { get; } = [];
    public string TrashFolder { get; } = trashFolder;

    public bool HasTrash() => Trash;

    public FileRemoval Remove(string path)
    {
        // Recorded before the existence check, so a removal that fails is listed too. The list
        // itself is the lock, as calls may come from several threads.
        lock (Removed) Removed.Add(path);
        if (!File.Exists(path)) return new FileRemoval(FileRemovalKind.Failed, "not there");
        if (!Trash)
        {
            File.Delete(path);
            return FileRemoval.Deleted;
        }
        Directory.CreateDirectory(TrashFolder);
        // A file of the same name already in the trash is replaced, so a/x.png and b/x.png leave a
        // single x.png there.
        File.Move(path, Path.Combine(TrashFolder, Path.GetFileName(path)), overwrite: true);
        return FileRemoval.Trashed;
    }

    public Task<bool> OpenFolder(string folder)
    {
        lock (OpenedFolders) OpenedFolders.Add(folder);
        return Task.FromResult(FolderOpens);
    }
}
