/*
 * Prints the window figures in the invariant culture, so decimals look the same on any machine.
 */
using System.Globalization;
using Gownery.Engine.Raylib.Text;

namespace Gownery.Bench.Window;

internal static class Report
{
    public static void Print(List<double> firstFrames, Frames.Result typical, Frames.Result cold, Frames.Result warm,
        int glyphs, RaylibTextBackend text)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"first frame after process start: median {Median(firstFrames):F0} ms (runs: {string.Join(", ", firstFrames.Select(f => f.ToString("F0", c)))})"));
        Console.WriteLine(string.Create(c, $"typical window: {typical.DrawCalls} draw calls, draw {typical.MeanDrawMs:F2} ms mean, frame incl. present {typical.MeanFrameMs:F2} ms"));
        // The cold run is a single frame, so its mean is that frame's own time.
        Console.WriteLine(string.Create(c, $"{glyphs} Korean glyphs, cold (rasterise all): draw {cold.MeanDrawMs:F1} ms"));
        Console.WriteLine(string.Create(c, $"{glyphs} Korean glyphs, warm: draw {warm.MeanDrawMs:F2} ms mean, {warm.P95DrawMs:F2} ms p95, {warm.DrawCalls} draw calls, frame incl. present {warm.MeanFrameMs:F2} ms"));
        Console.WriteLine(string.Create(c, $"glyph atlas: {text.AtlasBytes / 1024.0 / 1024.0:F1} MiB, {text.CachedGlyphs} glyphs cached (cap 8 MiB)"));
    }

    /// <summary>
    /// Expects a sorted list, which FirstFrame.Measure returns. Five runs give index 2, four also
    /// give index 2, the upper middle; no results print as NaN instead of throwing.
    /// </summary>
    private static double Median(List<double> v) => v.Count == 0 ? double.NaN : v[v.Count / 2];
}
