using System.Collections.Concurrent;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>
/// One window for the whole test run, owned by one thread: the GL context only works on the
/// thread that made it, and xunit may resume tests anywhere.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly BlockingCollection<Action> m_Work = [];
    private readonly Thread m_Thread;
    private RaylibWindow? m_Window;

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            SkipReason = "skipped: no DISPLAY (run through ./test, which starts Xvfb)";
            m_Thread = new Thread(() => { });
            return;
        }
        m_Thread = new Thread(Pump) { IsBackground = true, Name = "window" };
        m_Thread.Start();
        Run(() =>
        {
            m_Window = RaylibWindow.Open(new HostOptions { Audio = false, Title = Title });
            return 0;
        });
    }

    /// <summary>Unique per run, so synthetic input finds this window and no other.</summary>
    public static string Title { get; } = $"Gownery window tests {Environment.ProcessId}";

    /// <summary>Why window tests cannot run here, or null.</summary>
    public string? SkipReason { get; }

    public RaylibWindow Window => m_Window ?? throw new InvalidOperationException("no window");

    public T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_Work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<RaylibWindow> work) => Run(() => { work(Window); return 0; });

    public T Run<T>(Func<RaylibWindow, T> work) => Run(() => work(Window));

    public void Dispose()
    {
        if (SkipReason is not null) return;
        Run(() => { m_Window?.Dispose(); return 0; });
        m_Work.CompleteAdding();
        m_Thread.Join();
    }

    private void Pump()
    {
        foreach (var job in m_Work.GetConsumingEnumerable()) job();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
