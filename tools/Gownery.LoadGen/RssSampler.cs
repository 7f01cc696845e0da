/*
 * Collects memory samples in the background, then sums up their growth. RunAsync appends to
 * m_samples until its token is cancelled, and PrintGrowth reads the same list without a lock, so
 * the caller must cancel and await RunAsync first.
 */
using System.Diagnostics;
using System.Globalization;

namespace Gownery.LoadGen;

/// <summary>Samples a process's resident memory (VmRSS in /proc) at a fixed interval until stopped.</summary>
public sealed class RssSampler
{
    private readonly List<(double Seconds, long Kib)> m_samples = [];

    public IReadOnlyList<(double Seconds, long Kib)> Samples => m_samples;

    /// <summary>
    /// Takes the number from a line such as "VmRSS:   123456 kB", giving 123456. Returns null when
    /// the file can't be read, as when the process has ended or the system has no /proc, or when it
    /// has no such line.
    /// </summary>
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
            // Samples before the first wait, so even a run shorter than the interval leaves a
            // starting value.
            do
            {
                // A failed reading is skipped rather than stored as zero, which would distort the
                // range and the means.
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

    /// <summary>
    /// Growth after the warm-up, from its first sample to the last, and between the means of its
    /// first and last five minutes (single samples swing with each garbage collection).
    /// </summary>
    public void PrintGrowth(double warmUpSeconds)
    {
        // The second of slack keeps a sample that lands just short of the mark, such as 299.9 s
        // for a warm-up of 300.
        var after = m_samples.Where(s => s.Seconds >= warmUpSeconds - 1).ToList();
        if (after.Count < 2)
        {
            Console.WriteLine("rss: too few samples after the warm-up");
            return;
        }
        var (first, last) = (after[0], after[^1]);
        // Capped at half the span: samples from 300 s to 700 s give a window of 200 s, those from
        // 300 s to 1500 s the full 300 s. The first and last samples always fall in their own
        // windows, so neither average runs on an empty set.
        var window = Math.Min(300, (last.Seconds - first.Seconds) / 2);
        var early = after.Where(s => s.Seconds <= first.Seconds + window).Average(s => (double)s.Kib);
        var late = after.Where(s => s.Seconds >= last.Seconds - window).Average(s => (double)s.Kib);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rss after warm-up ({first.Seconds:0} s) {first.Kib / 1024.0:0.0} MiB, at the end {last.Kib / 1024.0:0.0} MiB, range {after.Min(s => s.Kib) / 1024.0:0.0}–{after.Max(s => s.Kib) / 1024.0:0.0} MiB: growth {100.0 * (last.Kib - first.Kib) / first.Kib:0.0} %; means of the first and last {window:0} s {early / 1024:0.0} → {late / 1024:0.0} MiB: {100 * (late - early) / early:0.0} %"));
    }
}
