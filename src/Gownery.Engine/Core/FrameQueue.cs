using System.Collections.Concurrent;
using Gownery.Engine.Logging;

namespace Gownery.Engine.Core;

/// <summary>
/// Work handed to the frame thread from anywhere (HTTP completions, platform callbacks). Drained
/// at the start of every frame, so scene state is only ever touched on the frame thread.
/// </summary>
public sealed class FrameQueue
{
    private readonly ConcurrentQueue<Action> m_Items = new();

    public void Post(Action action) => m_Items.Enqueue(action);

    public int Count => m_Items.Count;

    internal void Drain()
    {
        // Only what was queued before this drain runs now; new posts wait for the next frame.
        var n = m_Items.Count;
        for (var i = 0; i < n && m_Items.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error("frame queue callback failed", e); }
        }
    }
}
