using System.Diagnostics;
using System.Globalization;

namespace Gownery.LoadGen;

/// <summary>Samples a process's resident memory (VmRSS in /proc) at a fixed interval until stopped.</summary>
public sealed class RssSampler
{
    private readonly List<(double Seconds, long Kib)> m_samples = [];

    public IReadOnlyList<(double Seconds, long Kib)> Samples => m_samples;

    public static long? ReadKib(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
        }
        return null;
    }

    public async Task RunAsync(int pid, TimeSpan interval, CancellationToken stop)
    {
        var started = Stopwatch.GetTimestamp();
        using var timer = new PeriodicTimer(interval);
        try
        {
            do
            {
                if (ReadKib(pid) is { } kib)
                {
                    var s = Stopwatch.GetElapsedTime(started).TotalSeconds;
                    m_samples.Add((s, kib));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rss {s,6:0} s  {kib / 1024.0,8:0.0} MiB"));
                }
            }
            while (await timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Growth from the first sample at or after the warm-up to the last one, in percent.</summary>
    public void PrintGrowth(double warmUpSeconds)
    {
        var warm = m_samples.FirstOrDefault(s => s.Seconds >= warmUpSeconds);
        if (warm.Kib == 0 || m_samples.Count == 0)
        {
            Console.WriteLine("rss: too few samples after the warm-up");
            return;
        }
        var last = m_samples[^1];
        var max = m_samples.Where(s => s.Seconds >= warmUpSeconds).Max(s => s.Kib);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rss after warm-up ({warm.Seconds:0} s) {warm.Kib / 1024.0:0.0} MiB, at the end {last.Kib / 1024.0:0.0} MiB, peak {max / 1024.0:0.0} MiB: growth {100.0 * (last.Kib - warm.Kib) / warm.Kib:0.0} %"));
    }
}
