using System.Text;

namespace Gownery.ContentBuild;

internal static class FileIo
{
    public static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Writes through a temporary file and a rename, so a crash or a reader never sees half a file.</summary>
    public static void WriteAtomic(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteTextAtomic(string path, string text) => WriteAtomic(path, Utf8NoBom.GetBytes(text));

    /// <summary>Writes only when the bytes differ, so unchanged outputs keep their time stamps.</summary>
    public static bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        WriteAtomic(path, bytes);
        return true;
    }
}
