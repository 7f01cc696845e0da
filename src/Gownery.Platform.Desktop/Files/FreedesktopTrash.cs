using System.Globalization;
using System.Text;
using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop.Files;

/// <summary>
/// The user's trash as desktops share it: <c>$XDG_DATA_HOME/Trash</c>, the file under
/// <c>files/</c> and beside it, under <c>info/</c>, a <c>NAME.trashinfo</c> with the place it came
/// from and when it was trashed, so the file manager can put it back. The info file is made first
/// (it claims the name); a file on another disk is copied into the trash and then removed.
/// </summary>
public sealed class FreedesktopTrash(string trashFolder, Func<DateTime> localNow)
{
    public string Folder { get; } = trashFolder;
    public string FilesFolder => Path.Combine(Folder, "files");
    public string InfoFolder => Path.Combine(Folder, "info");

    /// <summary>The home trash of this environment: $XDG_DATA_HOME/Trash, else ~/.local/share/Trash.</summary>
    public static string HomeTrash(Func<string, string?> env)
    {
        var data = env("XDG_DATA_HOME") is { Length: > 0 } d && Path.IsPathRooted(d)
            ? d
            : Path.Combine(env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "Trash");
    }

    /// <summary>Makes the trash's folders (private to the user) when missing; false when they cannot be.</summary>
    public bool Available()
    {
        try
        {
            foreach (var dir in (string[])[Folder, FilesFolder, InfoFolder])
                if (!Directory.Exists(dir))
                {
                    if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
                    else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }
            return IsWritable(InfoFolder) && IsWritable(FilesFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private static bool IsWritable(string dir)
    {
        var probe = Path.Combine(dir, $".gownery-probe-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Moves the file into the trash; on failure it stays where it was and no info file is left.</summary>
    public FileRemoval Trash(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) return new FileRemoval(FileRemovalKind.Failed, "the file is not there");
        if (!Available()) return new FileRemoval(FileRemovalKind.Failed, "the trash cannot be made");
        var info = Info(full, localNow());
        for (var n = 1; n < 1000; n++)
        {
            var name = Numbered(Path.GetFileName(full), n);
            var infoPath = Path.Combine(InfoFolder, name + ".trashinfo");
            var target = Path.Combine(FilesFolder, name);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                using (var claim = new FileStream(infoPath, FileMode.CreateNew, FileAccess.Write))
                    claim.Write(Encoding.UTF8.GetBytes(info));
            }
            catch (IOException) when (File.Exists(infoPath))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new FileRemoval(FileRemovalKind.Failed, e.Message);
            }
            try
            {
                File.Move(full, target, overwrite: false);
                return FileRemoval.Trashed;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(infoPath);
                return new FileRemoval(FileRemovalKind.Failed, e.Message);
            }
        }
        return new FileRemoval(FileRemovalKind.Failed, "no free name in the trash");
    }

    /// <summary>"NAME.png", then "NAME.2.png", "NAME.3.png" …</summary>
    public static string Numbered(string fileName, int n) =>
        n <= 1 ? fileName : string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(fileName)}.{n}{Path.GetExtension(fileName)}");

    /// <summary>The info file's text: the original path, escaped as a URL path is, and the local time of deletion.</summary>
    public static string Info(string fullPath, DateTime local) =>
        "[Trash Info]\nPath=" + EscapePath(fullPath) + "\nDeletionDate=" + local.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture) + "\n";

    public static string EscapePath(string path)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(path))
        {
            var c = (char)b;
            if (c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_' or '.' or '~' or '/') sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
