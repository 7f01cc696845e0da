/*
 * Brings the real game to a known state for benchmarks and times actions on it. StartAsync starts
 * a server in this process, points the game at it, and plays frames through the login until the
 * character window shows; only then does a caller get an instance. Callers then drive the scene
 * through H, take samples with Measure and print them with Header and Report. The instance owns
 * the scene, the transport and the server, and disposing it ends all three.
 */
using System.Diagnostics;
using Gownery.Engine.Testing;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop;
using Gownery.Server;

namespace Gownery.Bench.Shared;

/// <summary>
/// The real scene, headless, logged in against the real server in this process and standing in
/// the dressing room; with the timing helpers the game benchmarks share.
/// </summary>
internal sealed class BenchGame : IAsyncDisposable
{
    private readonly EmbeddedServer m_Server;
    private readonly HttpTransport m_Http;

    public SceneHarness H { get; }

    private BenchGame(EmbeddedServer server, HttpTransport http, SceneHarness h)
    {
        m_Server = server;
        m_Http = http;
        H = h;
    }

    /// <param name="name">names the temporary data folder</param>
    /// <param name="key">cipher key text, 32 bytes</param>
    public static async Task<BenchGame> StartAsync(string name, string key)
    {
        // The process id in the folder name keeps two benchmark runs with the same name apart.
        var root = Path.Combine(Path.GetTempPath(), $"gownery-bench-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        // The same key goes to the server here and to the game's settings below; the two sides
        // have to agree on it.
        var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { Key = key, DataFolder = root });
        var http = new HttpTransport();
        var h = new SceneHarness();
        // The platform is installed before the scene is loaded, the same order the application
        // uses. Work posted by the platform goes to the queue of this harness's world.
        GamePlatform.Install(DesktopPlatform.Create(
            new GameSettings { Server1 = server.GameUrl.AbsoluteUri, tempkey = key, FSMStartDelay = false },
            new AppFolders(root, Path.Combine(root, "cache"), Path.Combine(root, "pictures"), Path.Combine(root, "log.txt")),
            http, () => { }, h.World.Queue.Post));
        h.LoadFile("main.yaml");
        h.Frame();
        // A visible login window is not enough: the click waits until no request is in flight
        // either.
        Until(h, () => Game.Core.Main.m_LoginWindow is { m_isVisible: true } && !Game.Core.Main.m_PHPServerLayer.m_isSending);
        h.Click(101);
        Until(h, () => Game.Core.Main.m_SelectCharWindow.m_isVisible);
        h.Seconds(0.5);
        return new BenchGame(server, http, h);
    }

    public async ValueTask DisposeAsync()
    {
        // Taken down from the client side inwards: the scene that sends requests, then the
        // transport that carries them, then the server that answers.
        H.Dispose();
        m_Http.Dispose();
        await m_Server.DisposeAsync();
    }

    private static void Until(SceneHarness h, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is 30 seconds of real time, not game time. The game's log lines go into
            // the exception, since they are the only clue to where the login stopped.
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the game did not reach the dressing room: " + string.Join(" | ", h.Log.Lines.Select(l => l.Message)));
            h.Frame();
            // The game moves only when a frame is run; the short sleep leaves processor time for
            // the server working in this same process.
            Thread.Sleep(1);
        }
    }

    public static double Time(Action action)
    {
        var t0 = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Times the action <paramref name="count"/> times after a tenth as many warm-up runs; <paramref name="between"/> runs untimed.</summary>
    public static double[] Measure(int count, Action action, Action? between)
    {
        // At least five warm-up runs are made however small the count: 20 samples get 5, 200
        // samples get 20.
        var warm = Math.Max(5, count / 10);
        var times = new double[count];
        for (var i = -warm; i < count; i++)
        {
            var ms = Time(action);
            if (i >= 0) times[i] = ms;
            // Runs after each warm-up run as well as each timed one, so it can undo the action and
            // give the next run the same starting state.
            between?.Invoke();
        }
        // Sorted because Report reads the median, p99 and maximum by position; the order in which
        // the samples were taken is lost.
        Array.Sort(times);
        return times;
    }

    public static void Header(string title)
    {
        Console.WriteLine($"{title} (headless, real scene and tables), {Environment.ProcessorCount} cores");
        Console.WriteLine("what                                              median ms   p99 ms     max ms");
    }

    /// <summary>
    /// Expects a non-empty array in ascending order, as Measure returns for a positive count. For
    /// 200 samples it prints entries 100, 198 and 199.
    /// </summary>
    public static void Report(string what, double[] sorted) =>
        Console.WriteLine($"{what,-48} {sorted[sorted.Length / 2],10:F3} {sorted[(int)(sorted.Length * 0.99)],8:F3} {sorted[^1],10:F3}");
}
