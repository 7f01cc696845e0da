using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop.Sheets;

namespace Gownery.Platform.Desktop.Share;

/// <summary>
/// The desktop's share sheet: copy the picture to the clipboard, open its folder, open it in the
/// default viewer, each offered only where this desktop has the program for it. Programs run with
/// argument lists, off the frame thread; the sheet closes after an action and <see cref="Finished"/>
/// says how it was left, once per sheet shown (a sheet replaced by a new one ends as dismissed).
/// </summary>
public sealed class DesktopShareSheet(ShareTools tools, Func<ShareCommand, Task<ShareRun>>? run = null) : IShareSheet
{
    /// <summary>How long "copied" stays on the sheet before it closes.</summary>
    public const double CopiedSeconds = 1.2;

    private readonly Func<ShareCommand, Task<ShareRun>> m_Run = run ?? ShareTools.Run;

    // Each sheet shown gets a number: results of an earlier sheet's action are dropped.
    private int m_Sheet;

    public ShareSheetView View { get; } = new();

    public event Action<ShareOutcome>? Finished;

    public void Share(ShareRequest request)
    {
        if (View.IsOpen) End(ShareOutcome.Dismissed);
        var sheet = ++m_Sheet;
        var korean = SheetLanguage.Korean;
        var exists = File.Exists(request.FilePath);
        if (!exists) Log.Warn($"share: {Path.GetFileName(request.FilePath)} does not exist");
        var offered = exists ? tools.Available() : [];
        var note = (exists, offered.Count, korean) switch
        {
            (false, _, true) => "사진을 찾을 수 없어요.",
            (false, _, false) => "The photo could not be found.",
            (true, 0, true) => $"이 컴퓨터에서는 공유할 수 있는 방법이 없어요. 사진은 여기에 있어요: {request.FilePath}",
            (true, 0, false) => $"This computer offers no way to share. The photo is here: {request.FilePath}",
            _ => "",
        };
        Log.Info($"share: sheet with {offered.Count} actions");
        View.Show(request.FilePath, request.Subject, request.Text, offered, note, korean,
            onAction: action => Act(sheet, action, request.FilePath, korean),
            onCancel: () => End(ShareOutcome.Dismissed));
    }

    private void Act(int sheet, ShareAction action, string file, bool korean)
    {
        if (tools.For(action, file) is not { } command)
        {
            Failed(action, korean, "the program is gone");
            return;
        }
        View.ShowBusy();
        var queue = World.Current.Queue;
        Log.Info($"share: {action} with {Path.GetFileName(command.Program)}");
        _ = Task.Run(async () =>
        {
            var result = await m_Run(command).ConfigureAwait(false);
            queue.Post(() =>
            {
                if (sheet != m_Sheet || !View.IsOpen) return;
                if (!result.Succeeded) { Failed(action, korean, result.Problem); return; }
                if (action != ShareAction.CopyImage) { End(Outcome(action)); return; }
                // Copying shows nothing by itself: say so before the sheet goes.
                View.ShowDone(korean ? "클립보드에 복사했어요!" : "Copied to the clipboard!");
                World.Current.Routines.After(CopiedSeconds, () => { if (sheet == m_Sheet && View.IsOpen) End(ShareOutcome.CopiedImage); });
            });
        });
    }

    // The player reads what did not work in her words; the program's own message goes to the log.
    private void Failed(ShareAction action, bool korean, string problem)
    {
        Log.Warn($"share: {action} failed: {problem}");
        var text = (action, korean) switch
        {
            (ShareAction.CopyImage, true) => "사진을 클립보드에 복사하지 못했어요.",
            (ShareAction.CopyImage, false) => "The photo could not be copied to the clipboard.",
            (ShareAction.OpenFolder, true) => "폴더를 열지 못했어요.",
            (ShareAction.OpenFolder, false) => "The folder could not be opened.",
            (_, true) => "사진을 열지 못했어요.",
            _ => "The photo could not be opened.",
        };
        View.ShowFailure(text, () => End(ShareOutcome.Failed));
    }

    private static ShareOutcome Outcome(ShareAction a) => a switch
    {
        ShareAction.CopyImage => ShareOutcome.CopiedImage,
        ShareAction.OpenFolder => ShareOutcome.OpenedFolder,
        _ => ShareOutcome.OpenedFile,
    };

    private void End(ShareOutcome outcome)
    {
        if (!View.IsOpen) return;
        View.Hide();
        Log.Info($"share: sheet left ({outcome})");
        World.Current.Queue.Post(() => Finished?.Invoke(outcome));
    }
}
