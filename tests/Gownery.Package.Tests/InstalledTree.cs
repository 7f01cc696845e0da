namespace Gownery.Package.Tests;

/// <summary>An unpacked package's files as the tests watch them: made read-only, and what changed.</summary>
public static class InstalledTree
{
    /// <summary>Every file and folder with its size and time, to tell that nothing was written.</summary>
    public static string Snapshot(string root) =>
        string.Join('\n', new DirectoryInfo(root).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetRelativePath(root, f.FullName)} {(f is FileInfo file ? file.Length : -1)} {f.LastWriteTimeUtc.Ticks}")
            .Order(StringComparer.Ordinal));

    /// <summary>Takes the write bits off every folder and file below <paramref name="root"/>.</summary>
    public static void MakeReadOnly(string root)
    {
        const UnixFileMode write = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        foreach (var entry in new DirectoryInfo(root).EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Append(new DirectoryInfo(root)))
            if (entry.LinkTarget is null)
                entry.UnixFileMode &= ~write;
    }

    /// <summary>A folder anyone may write, for a player who is not the test's user.</summary>
    public static string Shared(string dir)
    {
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        return dir;
    }

    /// <summary>The lines NAME=value of an environment file, as the service reads them.</summary>
    public static Dictionary<string, string> EnvironmentFile(string path) =>
        File.ReadAllLines(path)
            .Where(l => l.Length > 0 && l[0] != '#' && l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);
}
