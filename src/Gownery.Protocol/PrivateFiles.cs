namespace Gownery.Protocol;

/// <summary>
/// Files only their owner may read (databases and their copies, keys, the game's saved state) in
/// folders only their owner may enter; shared by the game and the server. Modes are set after
/// creating as well, since what a create gives depends on the process's umask.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Creates the folder (with any missing parents) if need be and leaves it the owner's alone. A
    /// folder someone else owns (an operator's, shared with a group) is left as it is: only its owner
    /// may change it, and the files in it are private anyway.
    /// </summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        Directory.CreateDirectory(path, FolderMode);
        SetMode(path, FolderMode);
    }

    /// <summary>Leaves an existing file the owner's alone; a missing one, or one someone else owns, is no fault.</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            SetMode(path, FileMode);
        }
        catch (FileNotFoundException)
        {
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void SetMode(string path, UnixFileMode mode)
    {
        try
        {
            if (File.GetUnixFileMode(path) != mode)
                File.SetUnixFileMode(path, mode);
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Opens a file that is made, if it is, for its owner alone.</summary>
    public static FileStream Open(string path, System.IO.FileMode mode, FileAccess access, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (OperatingSystem.IsWindows())
            return new FileStream(path, options);
        options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        if (File.GetUnixFileMode(stream.SafeFileHandle) != FileMode)
            File.SetUnixFileMode(stream.SafeFileHandle, FileMode);
        return stream;
    }
}
