namespace Gownery.Game.Platform;

/// <summary>
/// The system's share sheet: one file with a subject and a text. The sheet offers only the
/// actions this machine can carry out; <see cref="Finished"/> comes on the frame thread when it closes.
/// </summary>
public interface IShareSheet
{
    /// <summary>Shows the sheet for this file; a sheet already open is replaced.</summary>
    void Share(ShareRequest request);

    event Action<ShareOutcome>? Finished;
}

/// <param name="FilePath">The file to share (a PNG picture), absolute.</param>
public sealed record ShareRequest(string FilePath, string Subject, string Text);

/// <summary>How the sheet was left.</summary>
public enum ShareOutcome
{
    /// <summary>Closed without an action.</summary>
    Dismissed,
    CopiedImage,
    OpenedFolder,
    OpenedFile,

    /// <summary>The action was tried and failed (the sheet said why).</summary>
    Failed,
}
