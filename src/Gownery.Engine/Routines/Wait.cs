namespace Gownery.Engine.Routines;

/// <summary>
/// What a routine may yield. The routine contract:
/// <list type="bullet">
/// <item>A routine runs at once to its first yield when started, then resumes in the frame's
/// routine step (after every Update) when its wait is over.</item>
/// <item><c>null</c> or <see cref="NextFrame"/>: resumes in the next frame.</item>
/// <item><see cref="Seconds"/>: resumes in the first frame whose game time reaches start + s (never the same frame).
/// With a fixed 1/30 s step, Seconds(3) resumes exactly 90 frames later.</item>
/// <item><see cref="EndOfFrame"/>: resumes later in the same frame, after routines and tweens and before
/// destroyed objects go (yielded from the end-of-frame step itself: the next frame's end).</item>
/// <item><see cref="Until"/>: resumes in the first later frame in which the predicate is true.</item>
/// <item>An <see cref="IPendingResult"/> (a web request) or a <see cref="Task"/>: resumes in the first
/// routine step after it finished; completions from other threads arrive through the frame queue.</item>
/// <item>A <see cref="Routine"/> or an <see cref="System.Collections.IEnumerator"/> (started as a routine of the
/// same owner): resumes in the first routine step after it ended.</item>
/// <item>Anything else is an error: it is logged with the owner's path and the routine stops.</item>
/// </list>
/// An exception inside a routine is logged and ends that routine only.
/// </summary>
public static class Wait
{
    public static readonly object NextFrame = new NextFrameWait();
    public static readonly object EndOfFrame = new EndOfFrameWait();

    public static object Seconds(double seconds) => new SecondsWait(seconds);

    public static object Until(Func<bool> predicate) => new UntilWait(predicate);

    /// <summary>Wraps a task so its completion is seen on the frame thread.</summary>
    public static PendingTask<T> For<T>(Task<T> task) => new(task, Core.World.Current.Queue);

    public static PendingTask For(Task task) => new(task, Core.World.Current.Queue);
}

internal sealed class NextFrameWait;

internal sealed class EndOfFrameWait;

internal sealed record SecondsWait(double Seconds);

internal sealed record UntilWait(Func<bool> Predicate);
