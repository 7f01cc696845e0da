using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Platform;

namespace Gownery.Game.Core;

/// <summary>
/// One-line text files in the app's private storage ("OptionState", "CurCostumeState"), readable
/// by the player alone. Writes go to a temporary file that is then renamed over the old one, so a
/// crash never leaves half a file.
/// </summary>
public sealed class FileIO : Behaviour
{
    /// <summary>Platform kinds with their own storage rules.</summary>
    public enum PlatformKind
    {
        Desktop,
        Android,
        IPhone,
    }

    public string pathForDocumentsFile(string filename) => Path.Combine(GamePlatform.Folders.PrivateStorage, filename);

    /// <summary>
    /// The phone builds' rules, from the platform's data folders: iOS drops the data folder's
    /// last five characters, keeps what is before the last '/', adds "Documents"; Android and the
    /// rest keep what is before the last '/' of their data folder.
    /// </summary>
    public static string PathFor(PlatformKind kind, string dataPath, string persistentDataPath, string filename)
    {
        static string Parent(string p) => p.LastIndexOf('/') is var i and >= 0 ? p[..i] : p;
        return kind switch
        {
            PlatformKind.IPhone => Parent(dataPath.Length >= 5 ? dataPath[..^5] : "") + "/Documents/" + filename,
            PlatformKind.Android => Parent(persistentDataPath) + "/" + filename,
            _ => Parent(dataPath) + "/" + filename,
        };
    }

    public void writeStringToFile(string str, string filename)
    {
        var path = pathForDocumentsFile(filename);
        var temp = path + ".tmp";
        try
        {
            Gownery.Protocol.PrivateFiles.Folder(Path.GetDirectoryName(path)!);
            using (var stream = Gownery.Protocol.PrivateFiles.Open(temp, FileMode.Create, FileAccess.Write))
            using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(str);
                writer.Write(Environment.NewLine);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old content stays: only the temporary file could be half written.
            Log.Warn($"{filename} could not be saved ({e.Message})");
        }
    }

    public string? readStringFromFile(string filename)
    {
        var path = pathForDocumentsFile(filename);
        try
        {
            if (!File.Exists(path)) return null;
            using var reader = new StreamReader(path, new System.Text.UTF8Encoding(false));
            var line = reader.ReadLine();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{filename} could not be read ({e.Message})");
            return null;
        }
    }
}
