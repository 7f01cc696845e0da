using Gownery.Engine.Logging;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Share;

namespace Gownery.Platform.Desktop.Files;

/// <summary>
/// The desktop's trash and file manager for the gallery: a removed photo goes to the shared trash,
/// and is deleted for good only when no trash can be made here (the trash folder cannot be
/// written); the folder opens with xdg-open, as the share sheet's does.
/// </summary>
public sealed class DesktopFiles(FreedesktopTrash trash, ShareTools tools, Func<ShareCommand, Task<ShareRun>>? run = null) : IDesktopFiles
{
    private readonly Func<ShareCommand, Task<ShareRun>> m_Run = run ?? ShareTools.Run;

    public bool HasTrash() => trash.Available();

    public FileRemoval Remove(string path)
    {
        if (trash.Available()) return trash.Trash(path);
        try
        {
            if (!File.Exists(path)) return new FileRemoval(FileRemovalKind.Failed, "the file is not there");
            File.Delete(path);
            Log.Info($"files: no trash at {trash.Folder}; {Path.GetFileName(path)} deleted");
            return FileRemoval.Deleted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRemoval(FileRemovalKind.Failed, e.Message);
        }
    }

    public async Task<bool> OpenFolder(string folder)
    {
        if (tools.Folder(folder) is not { } command)
        {
            Log.Warn("files: this desktop has no program to open a folder");
            return false;
        }
        var result = await m_Run(command).ConfigureAwait(false);
        if (!result.Succeeded) Log.Warn($"files: the folder did not open: {result.Problem}");
        return result.Succeeded;
    }
}
