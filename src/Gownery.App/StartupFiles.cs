using Gownery.Engine.Logging;
using Gownery.Game.Platform;

namespace Gownery.App;

/// <summary>The data folder and the log file, made ready before anything else; a path that cannot be used is a message, not a crash.</summary>
public static class StartupFiles
{
    /// <summary>Creates the private storage folder (the player's alone); the reason it cannot be used, or null when it is ready.</summary>
    public static string? PrepareDataFolder(AppFolders folders)
    {
        try
        {
            Gownery.Protocol.PrivateFiles.Folder(folders.PrivateStorage);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot use the data folder '{folders.PrivateStorage}' ({e.Message})";
        }
    }

    public const string RunningLock = "running.lock";

    /// <summary>
    /// Holds the data folder for this process until it ends (the system lets go even of a killed one).
    /// A second copy of the game on the same folder would sign the first out and write over the files
    /// it keeps in memory (purchases, the worn costume); it is told so and does not start.
    /// </summary>
    public static FileStream? HoldDataFolder(AppFolders folders, out string? problem)
    {
        problem = null;
        try
        {
            return Gownery.Protocol.PrivateFiles.Open(Path.Combine(folders.PrivateStorage, RunningLock), FileMode.OpenOrCreate, FileAccess.ReadWrite);
        }
        catch (IOException)
        {
            problem = $"the game is already running with the data folder '{folders.PrivateStorage}'";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot use the data folder '{folders.PrivateStorage}' ({e.Message})";
            return null;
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
