using System.Diagnostics;
using System.Runtime.InteropServices;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Raylib;

/// <summary>
/// Runs a frame client in the window: input, Step, Draw, present, paced to the client's
/// frame rate, until the window is closed or the game quits; then Shutdown.
/// </summary>
public static class RaylibHost
{
    private const int MaxFailingFrames = 300;
    private static volatile bool s_StopRequested;

    /// <summary>
    /// Opens the window, shows a first frame at once, then builds the client (textures need the
    /// window) and runs it. Returns the process exit code. The client feeds the music stream
    /// (<see cref="IAudioBackend.Update"/>) from its Step, as the engine's game loop does.
    /// </summary>
    public static int Run(Func<IRenderBackend, IAudioBackend, IFrameClient> makeClient, HostOptions options)
    {
        using var window = RaylibWindow.Open(options);
        ShowFirstFrame(window, options);

        IFrameClient client;
        try
        {
            client = makeClient(window.Render, window.Audio);
        }
        catch (Exception e)
        {
            BackendLog.Write($"game could not start: {e}");
            return 1;
        }

        // Ctrl+C and SIGTERM end the game the way closing the window does, so it can still save.
        s_StopRequested = false;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
        var exitCode = Loop(window, client, options.FrameStatsSeconds, options.FrameTimesFile);
        try
        {
            client.Shutdown();
        }
        catch (Exception e)
        {
            BackendLog.Write($"shutdown failed: {e}");
            exitCode = 1;
        }
        return exitCode;
    }

    private static void RequestStop(PosixSignalContext context)
    {
        context.Cancel = true;
        s_StopRequested = true;
    }

    private static void ShowFirstFrame(RaylibWindow window, HostOptions options)
    {
        window.Render.BeginFrame(new Color32(0xFF, 0xF6, 0xE9));
        window.Render.EndFrame();
        window.Present();
        var shown = RaylibWindow.SinceProcessStart();
        options.FirstFrameShown?.Invoke(shown);
        if (options.FrameStatsSeconds > 0) BackendLog.Write($"first frame {shown.TotalMilliseconds:F0} ms after process start");
    }

    internal static int Loop(RaylibWindow window, IFrameClient client, double statsSeconds = 0, string? timesFile = null)
    {
        using var stats = new FrameStats(statsSeconds, timesFile);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var failing = 0;
        string? lastError = null;
        while (!window.CloseRequested && !client.QuitRequested && !s_StopRequested)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var input = window.PollInput();
            var delta = frameStart - last;
            last = frameStart;
            var stepped = frameStart;
            var drawn = frameStart;
            try
            {
                client.Step(input, delta);
                stepped = clock.Elapsed.TotalSeconds;
                client.Draw();
                drawn = clock.Elapsed.TotalSeconds;
                failing = 0;
            }
            catch (Exception e)
            {
                // One bad frame must not take the window down; a client that fails every frame does.
                var text = e.ToString();
                if (text != lastError) BackendLog.Write($"frame failed: {text}");
                lastError = text;
                if (++failing >= MaxFailingFrames)
                {
                    BackendLog.Write("frames keep failing; closing");
                    return 1;
                }
            }
            window.Present();
            stats.Add(window.Render, clock.Elapsed.TotalSeconds, clock.Elapsed.TotalSeconds - frameStart, stepped - frameStart, drawn - stepped);
            var rate = client.TargetFrameRate > 0 ? client.TargetFrameRate : 30;
            var wait = 1.0 / rate - (clock.Elapsed.TotalSeconds - frameStart);
            if (wait > 0) Raylib_cs.Raylib.WaitTime(wait);
        }
        if (X11Errors.WindowGone) BackendLog.Write($"the window was destroyed ({X11Errors.LastError}); ending the game");
        return 0;
    }
}
