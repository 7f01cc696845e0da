using Gownery.Engine.Core;

namespace Gownery.Engine.Routines;

/// <summary>Something a routine can wait for (a web request in flight). Read only on the frame thread.</summary>
public interface IPendingResult
{
    bool IsDone { get; }
}

/// <summary>
/// A result that another thread completes. <see cref="Complete"/> may be called from any thread:
/// the value is handed over through the world's frame queue, so the routine sees it on the frame thread.
/// </summary>
public class PendingResult<T> : IPendingResult
{
    private readonly FrameQueue m_Queue;

    public PendingResult(FrameQueue? queue = null) => m_Queue = queue ?? World.Current.Queue;

    public bool IsDone { get; private set; }
    public T? Value { get; private set; }

    /// <summary>Set when the work failed; Value is then default.</summary>
    public string? Error { get; private set; }

    public void Complete(T value) => m_Queue.Post(() => { Value = value; IsDone = true; });

    public void Fail(string error) => m_Queue.Post(() => { Error = error; IsDone = true; });
}

/// <summary>A task seen from the frame thread.</summary>
public sealed class PendingTask<T> : PendingResult<T>
{
    internal PendingTask(Task<T> task, FrameQueue queue) : base(queue)
    {
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Complete(t.GetAwaiter().GetResult());
            else Fail(t.Exception?.GetBaseException().Message ?? "cancelled");
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}

/// <summary>A task without a value seen from the frame thread.</summary>
public sealed class PendingTask : PendingResult<bool>
{
    internal PendingTask(Task task, FrameQueue queue) : base(queue)
    {
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Complete(true);
            else Fail(t.Exception?.GetBaseException().Message ?? "cancelled");
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
