namespace Gownery.Game.Platform;

/// <summary>
/// What the desktop does with the player's own files: its trash and its file manager. The calls
/// do file work or start programs: make them off the frame thread.
/// </summary>
public interface IDesktopFiles
{
    /// <summary>True when a file removed now would go to a trash it can be brought back from.</summary>
    bool HasTrash();

    /// <summary>Moves the file to the trash; deletes it for good only where this desktop can have no trash.</summary>
    FileRemoval Remove(string path);

    /// <summary>Opens the folder in the desktop's file manager; false when it could not be.</summary>
    Task<bool> OpenFolder(string folder);
}

/// <summary>What became of a removed file; <see cref="Problem"/> is for the log.</summary>
public sealed record FileRemoval(FileRemovalKind Kind, string Problem = "")
{
    public static readonly FileRemoval Trashed = new(FileRemovalKind.Trashed), Deleted = new(FileRemovalKind.Deleted);
}

public enum FileRemovalKind
{
    /// <summary>In the trash, with what the desktop needs to put it back.</summary>
    Trashed,

    /// <summary>Gone for good: this desktop has no trash.</summary>
    Deleted,

    /// <summary>Still where it was.</summary>
    Failed,
}
