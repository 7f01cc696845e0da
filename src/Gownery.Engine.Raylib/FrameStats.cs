using System.Globalization;
using Gownery.Engine.Raylib.Render;

namespace Gownery.Engine.Raylib;

/// <summary>
/// Optional periodic log line: draw calls of the last frame, mean and worst frame time, the 99th
/// percentile of the CPU's share of a frame (step and draw, without the buffer swap), textures held,
/// the process's resident memory and the managed heap.
/// </summary>
internal sealed class FrameStats(double everySeconds)
{
    private const double SlowFrameSeconds = 0.050;
    private readonly double m_Every = everySeconds;
    private readonly List<double> m_Cpu = [];
    private double m_NextReport = everySeconds;
    private double m_Sum;
    private double m_Worst;

    public void Add(RaylibRenderBackend render, double now, double frameSeconds, double stepSeconds = 0, double drawSeconds = 0)
    {
        if (m_Every <= 0) return;
        // A hitch is worth its own line: the periodic worst hides when and how often it happened.
        if (frameSeconds > SlowFrameSeconds)
            BackendLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"slow frame: {frameSeconds * 1000:F1} ms (step {stepSeconds * 1000:F1}, draw {drawSeconds * 1000:F1}) {RaylibWindow.SinceProcessStart().TotalSeconds:F2} s after start"));
        m_Sum += frameSeconds;
        m_Worst = Math.Max(m_Worst, frameSeconds);
        m_Cpu.Add(stepSeconds + drawSeconds);
        if (now < m_NextReport) return;
        var frames = m_Cpu.Count;
        BackendLog.Write(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {render.LastFrameDrawCalls} draw calls, {m_Sum / frames * 1000:F1} ms mean / {m_Worst * 1000:F1} ms worst over {frames} frames, "
            + $"CPU p99 {Percentile(m_Cpu, 0.99) * 1000:F1} ms, textures {render.TextureBytes / (1024.0 * 1024):F1} MiB (pictures {render.PictureBytes / (1024.0 * 1024):F1}), "
            + $"resident {ResidentBytes() / (1024.0 * 1024):F0} MiB, managed heap {ManagedHeap()}, glyph atlas {render.TextBackend.AtlasBytes / 1024} KiB ({render.TextBackend.CachedGlyphs} glyphs)"));
        m_NextReport = now + m_Every;
        m_Sum = m_Worst = 0;
        m_Cpu.Clear();
    }

    /// <summary>The value below which the given share of the samples lie (nearest rank); sorts the list.</summary>
    internal static double Percentile(List<double> samples, double share)
    {
        if (samples.Count == 0) return 0;
        samples.Sort();
        var rank = (int)Math.Ceiling(share * samples.Count) - 1;
        return samples[Math.Clamp(rank, 0, samples.Count - 1)];
    }

    /// <summary>The managed heap after the last collection and what the collector holds committed for it.</summary>
    private static string ManagedHeap()
    {
        var info = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture, $"{info.HeapSizeBytes / (1024.0 * 1024):F1} MiB (committed {info.TotalCommittedBytes / (1024.0 * 1024):F1})");
    }

    /// <summary>Resident set size from /proc (0 where there is none).</summary>
    internal static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }
}
