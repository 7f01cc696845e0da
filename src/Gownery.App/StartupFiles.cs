using Gownery.Engine.Logging;
using Gownery.Game.Platform;

namespace Gownery.App;

/// <summary>The data folder and the log file, made ready before anything else; a path that cannot be used is a message, not a crash.</summary>
public static class StartupFiles
{
    /// <summary>Creates the private storage folder; the reason it cannot be used, or null when it is ready.</summary>
    public static string? PrepareDataFolder(AppFolders folders)
    {
        try
        {
            Directory.CreateDirectory(folders.PrivateStorage);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot use the data folder '{folders.PrivateStorage}' ({e.Message})";
        }
    }

    /// <summary>The log file sink, or null (reported) when the file cannot be opened: the game still runs, logging to stderr.</summary>
    public static FileLogSink? OpenLog(string path, Action<string> report)
    {
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report($"log file '{path}' cannot be written ({e.Message}); logging to stderr only");
            return null;
        }
    }
}
