using System.Diagnostics;
using System.Globalization;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib;

namespace Gownery.Bench.Window;

/// <summary>
/// Window figures: first frame after process start, draw calls of a typical window, a frame of
/// 1,500 Korean glyphs, glyph atlas bytes. Needs a display (DISPLAY=:99 under Xvfb).
/// Usage: Gownery.Bench.Window [--frames N]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Contains("--first-frame")) return FirstFrame.Child();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("needs a display: start Xvfb and set DISPLAY");
            return 2;
        }
        var frames = 200;
        var at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length) frames = int.Parse(args[at + 1], CultureInfo.InvariantCulture);

        var firstFrames = FirstFrame.Measure(runs: 5);
        using var window = RaylibWindow.Open(new HostOptions { Audio = false });
        var scene = new TypicalWindow(window.Render);
        var typical = Frames.Run(window, frames, scene.Draw);
        var glyphs = new KoreanPage(window.Render);
        var cold = Frames.Run(window, 1, glyphs.Draw);
        var warm = Frames.Run(window, frames, glyphs.Draw);

        Report.Print(firstFrames, typical, cold, warm, glyphs.GlyphCount, window.Render.TextBackend);
        return 0;
    }
}

/// <summary>Runs frames and times the draw submission (CPU side, up to the batch flush).</summary>
internal static class Frames
{
    public sealed record Result(double MeanDrawMs, double P95DrawMs, double MeanFrameMs, int DrawCalls);

    public static Result Run(RaylibWindow window, int count, Action<IRenderBackend> draw)
    {
        var drawMs = new List<double>(count);
        var frameMs = new List<double>(count);
        var calls = 0;
        for (var i = 0; i < count; i++)
        {
            var frame = Stopwatch.StartNew();
            window.Render.BeginFrame(new Color32(0xFF, 0xF6, 0xE9));
            var t = Stopwatch.StartNew();
            draw(window.Render);
            window.Render.EndFrame();
            drawMs.Add(t.Elapsed.TotalMilliseconds);
            window.Present();
            frameMs.Add(frame.Elapsed.TotalMilliseconds);
            calls = window.Render.LastFrameDrawCalls;
        }
        drawMs.Sort();
        return new Result(drawMs.Average(), drawMs[(int)(drawMs.Count * 0.95)], frameMs.Average(), calls);
    }
}
