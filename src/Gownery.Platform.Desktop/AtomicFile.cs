/*
 * Puts the text in a temporary file, forces it to disk, then moves that file over the target.
 */
using System.Text;

namespace Gownery.Platform.Desktop;

/// <summary>Writes files so a crash leaves either the old or the new content, never half of one.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, bool ownerOnly = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // In the target's own folder, so the move is a plain rename rather than a copy between
        // volumes.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        if (ownerOnly)
            Gownery.Protocol.PrivateFiles.Folder(dir);
        else
            Directory.CreateDirectory(dir);
        using (var stream = ownerOnly ? Gownery.Protocol.PrivateFiles.Open(temp, FileMode.Create, FileAccess.Write) : new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            stream.Write(bytes);
            // Must come before the move, or a power cut could leave the final name on unwritten
            // data.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
