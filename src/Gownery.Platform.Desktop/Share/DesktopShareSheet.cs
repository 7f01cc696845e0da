using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop.Share;

/// <summary>The desktop's share sheet. Until the sheet is in place every share ends as failed.</summary>
public sealed class DesktopShareSheet(Action<Action> post) : IShareSheet
{
    public event Action<ShareOutcome>? Finished;

    public void Share(ShareRequest request) => post(() => Finished?.Invoke(ShareOutcome.Failed));
}
