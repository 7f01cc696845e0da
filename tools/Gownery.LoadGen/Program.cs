using System.Diagnostics;
using System.Globalization;
using Gownery.LoadGen;

// Simulated players against the game server on loopback, then a bare Kestrel endpoint that
// answers fixed text under the same load, as the baseline of this machine.
//   dotnet run -c Release --project tools/Gownery.LoadGen -- [--players 200] [--seconds 20] [--db "Host=…"]
var options = LoadOptions.Parse(args);
Console.WriteLine($"players {options.Players}, {options.Seconds} s each run, storage {(options.Db is null ? "SQLite (temp file)" : "PostgreSQL")}");

var baseline = await Baseline.RunAsync(options);
Report.Print("baseline: fixed text", baseline);

var game = await GameLoad.RunAsync(options);
Report.Print("game server", game.All);
foreach (var (select, stats) in game.BySelect.OrderBy(p => p.Key, StringComparer.Ordinal))
    Report.Print("  " + select, stats);
return 0;

namespace Gownery.LoadGen
{
    public sealed record LoadOptions(int Players, int Seconds, string? Db, string? Content)
    {
        public static LoadOptions Parse(string[] args)
        {
            int players = 200, seconds = 20;
            string? db = Environment.GetEnvironmentVariable("GOWNERY_DB"), content = null;
            for (var i = 0; i + 1 < args.Length; i += 2)
            {
                switch (args[i])
                {
                    case "--players": players = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                    case "--db": db = args[i + 1]; break;
                    case "--content": content = args[i + 1]; break;
                }
            }
            return new LoadOptions(players, seconds, string.IsNullOrWhiteSpace(db) ? null : db, content);
        }
    }

    /// <summary>Latencies of one run, in milliseconds.</summary>
    public sealed class Stats
    {
        private readonly List<double> m_ms = [];
        public double Seconds { get; set; }
        public int Count { get { lock (m_ms) return m_ms.Count; } }
        private int m_refused;
        /// <summary>Answers that were not "1" for their own select (refusals, alerts, failures).</summary>
        public int Refused => m_refused;
        public void AddRefused() => Interlocked.Increment(ref m_refused);

        public void Add(double ms)
        {
            lock (m_ms)
                m_ms.Add(ms);
        }

        public void Merge(Stats other)
        {
            lock (other.m_ms)
                lock (m_ms)
                    m_ms.AddRange(other.m_ms);
            Interlocked.Add(ref m_refused, other.m_refused);
        }

        public double Percentile(double p)
        {
            lock (m_ms)
            {
                if (m_ms.Count == 0)
                    return 0;
                var sorted = m_ms.Order().ToArray();
                return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
            }
        }
    }

    public static class Report
    {
        public static void Print(string name, Stats s) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-26} {s.Count,8} requests  {s.Count / Math.Max(0.001, s.Seconds),9:0} req/s  p50 {s.Percentile(0.50),7:0.00} ms  p99 {s.Percentile(0.99),7:0.00} ms  refused {100.0 * s.Refused / Math.Max(1, s.Count),5:0.0} %"));
    }

    public static class Clock
    {
        public static double Ms(long started) => Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
