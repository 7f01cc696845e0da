using System.Globalization;
using Gownery.Engine.Raylib.Render;

namespace Gownery.Engine.Raylib;

/// <summary>
/// Optional periodic log line: draw calls of the last frame, mean and worst frame time, the CPU's
/// share of a frame (without the buffer swap) split into update (the game's step), draw (layout,
/// sort, submission) and upload (streamed pages and glyphs asked for ahead, at the frame's start),
/// textures held, the process's resident memory, the managed heap and the collections since the last line. With a file named, every
/// frame's split is also written there, one line a frame, for benches to take percentiles over.
/// </summary>
internal sealed class FrameStats(double everySeconds, string? timesFile = null) : IDisposable
{
    private const double SlowFrameSeconds = 0.050;
    private readonly double m_Every = everySeconds;
    private readonly List<double> m_Cpu = [], m_Step = [], m_Draw = [], m_Upload = [];
    private readonly StreamWriter? m_Times = Open(timesFile);
    private double m_NextReport = everySeconds;
    private double m_Sum;
    private double m_Worst;
    private int m_Collections = GC.CollectionCount(0);
    private TimeSpan m_Paused = GC.GetTotalPauseDuration();

    /// <param name="drawSeconds">the client's draw, the upload at its start included</param>
    public void Add(RaylibRenderBackend render, double now, double frameSeconds, double stepSeconds = 0, double drawSeconds = 0)
    {
        var upload = Math.Min(render.UploadSeconds, drawSeconds);
        m_Times?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{RaylibWindow.SinceProcessStart().TotalSeconds:F4} {stepSeconds * 1000:F3} {(drawSeconds - upload) * 1000:F3} {upload * 1000:F3} {frameSeconds * 1000:F3} {render.LastFrameDrawCalls}"));
        if (m_Every <= 0) return;
        // A hitch is worth its own line: the periodic worst hides when and how often it happened.
        if (frameSeconds > SlowFrameSeconds)
            BackendLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"slow frame: {frameSeconds * 1000:F1} ms (step {stepSeconds * 1000:F1}, draw {(drawSeconds - upload) * 1000:F1}, upload {upload * 1000:F1}) {RaylibWindow.SinceProcessStart().TotalSeconds:F2} s after start"));
        m_Sum += frameSeconds;
        m_Worst = Math.Max(m_Worst, frameSeconds);
        m_Cpu.Add(stepSeconds + drawSeconds);
        m_Step.Add(stepSeconds);
        m_Draw.Add(drawSeconds - upload);
        m_Upload.Add(upload);
        if (now < m_NextReport) return;
        var frames = m_Cpu.Count;
        BackendLog.Write(string.Create(CultureInfo.InvariantCulture,
            $"frame stats: {render.LastFrameDrawCalls} draw calls, {m_Sum / frames * 1000:F1} ms mean / {m_Worst * 1000:F1} ms worst over {frames} frames, "
            + $"CPU median {Percentile(m_Cpu, 0.5) * 1000:F2} / p99 {Percentile(m_Cpu, 0.99) * 1000:F1} ms "
            + $"(p99 update {Percentile(m_Step, 0.99) * 1000:F2}, draw {Percentile(m_Draw, 0.99) * 1000:F2}, upload {Percentile(m_Upload, 0.99) * 1000:F2}), "
            + $"textures {render.TextureBytes / (1024.0 * 1024):F1} MiB (pictures {render.PictureBytes / (1024.0 * 1024):F1}), "
            + $"resident {ResidentBytes() / (1024.0 * 1024):F0} MiB, managed heap {ManagedHeap()}, {Collections()}, glyph atlas {render.TextBackend.AtlasBytes / 1024} KiB ({render.TextBackend.CachedGlyphs} glyphs)"));
        m_NextReport = now + m_Every;
        m_Sum = m_Worst = 0;
        m_Cpu.Clear();
        m_Step.Clear();
        m_Draw.Clear();
        m_Upload.Clear();
    }

    public void Dispose() => m_Times?.Dispose();

    private static StreamWriter? Open(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var w = new StreamWriter(path, append: false) { AutoFlush = false };
            w.WriteLine("# seconds_after_start update_ms draw_ms upload_ms frame_ms draw_calls");
            return w;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            BackendLog.Write($"frame times not written: {e.Message}");
            return null;
        }
    }

    /// <summary>The value below which the given share of the samples lie (nearest rank); sorts the list.</summary>
    internal static double Percentile(List<double> samples, double share)
    {
        if (samples.Count == 0) return 0;
        samples.Sort();
        var rank = (int)Math.Ceiling(share * samples.Count) - 1;
        return samples[Math.Clamp(rank, 0, samples.Count - 1)];
    }

    /// <summary>Collections since the last line and the time the game was paused for them.</summary>
    private string Collections()
    {
        int count = GC.CollectionCount(0), since = count - m_Collections;
        var paused = GC.GetTotalPauseDuration();
        var text = string.Create(CultureInfo.InvariantCulture, $"{since} collections ({(paused - m_Paused).TotalMilliseconds:F1} ms paused)");
        (m_Collections, m_Paused) = (count, paused);
        return text;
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
