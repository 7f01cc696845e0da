using System.Diagnostics;
using System.Globalization;
using Gownery.LoadGen;

// Simulated players against the game server on loopback only. Modes:
//   mixed  (default) the bare Kestrel baseline, then players looping back to back over buy / save / load
//   paced  players with think times (--think mean seconds) and a chat poll every 10 s; --rss-pid samples memory
//   chat   back-to-back polls of a channel holding 50 lines against the baseline, in --rounds alternating runs
//   chat-clients  the same, then the baseline endpoint loaded by its own loop and by the poll's client in turn
//   buy    back-to-back purchases of distinct items by players with jewels enough (in-process server only)
//   sections  one thread times each step of a chat poll inside the server (in-process server only)
//   dotnet run -c Release --project tools/Gownery.LoadGen -- [--mode mixed] [--players 200] [--seconds 20] [--db "Host=…"]
//     [--url http://127.0.0.1:5080/ (key in GOWNERY_KEY)] [--think 2.5] [--rss-pid PID] [--rss-every 30] [--warm-up 300]
//     [--addresses distinct (paced: each player sends X-Forwarded-For of her own, for a proxy that passes it on)]
var options = LoadOptions.Parse(args);
Console.WriteLine($"mode {options.Mode}, players {options.Players}, {options.Seconds} s each run, "
    + (options.Url is not null ? $"server at {options.Url}" : $"storage {(options.Db is null ? "SQLite (temp file)" : "PostgreSQL")}"));

if (options.Mode is "chat" or "chat-clients")
    return await ChatRounds.RunAsync(options);
if (options.Mode == "mixed")
    Report.Print("baseline: fixed text", await Baseline.RunAsync(options));

await using var target = await ServerTarget.StartAsync(options);
using var stopSampling = new CancellationTokenSource();
var sampler = new RssSampler();
var sampling = options.Mode == "paced"
    ? sampler.RunAsync(options.RssPid ?? Environment.ProcessId, TimeSpan.FromSeconds(options.RssEverySeconds), stopSampling.Token)
    : Task.CompletedTask;
var game = options.Mode switch
{
    "paced" => await PacedLoad.RunAsync(target, options),
    "chat" => await ChatLoad.RunAsync(target, options),
    "buy" => await PurchaseLoad.RunAsync(target, options),
    "sections" => await SectionsThen(target, options),
    _ => await GameLoad.RunAsync(target, options),
};
await stopSampling.CancelAsync();
await sampling;
game.Print();
if (options.Mode == "paced")
    sampler.PrintGrowth(options.WarmUpSeconds);
return game.All.Errors > 0 ? 1 : 0;

static async Task<GameClient> SectionsThen(ServerTarget target, LoadOptions options)
{
    await Sections.RunAsync(target, options);
    return new GameClient(new HttpClient(), target.Url, target.Key);
}

namespace Gownery.LoadGen
{
    public sealed record LoadOptions(int Players, int Seconds, string? Db, string? Content)
    {
        public string Mode { get; init; } = "mixed";
        public Uri? Url { get; init; }
        public double ThinkSeconds { get; init; } = 2.5;
        public int? RssPid { get; init; }
        public double RssEverySeconds { get; init; } = 30;
        public double WarmUpSeconds { get; init; } = 300;
        public int Rounds { get; init; } = 3;
        public bool DistinctAddresses { get; init; }

        public static LoadOptions Parse(string[] args)
        {
            int players = 200, seconds = 20;
            string? db = Environment.GetEnvironmentVariable("GOWNERY_DB"), content = null, mode = "mixed";
            Uri? url = null;
            double think = 2.5, rssEvery = 30, warmUp = 300;
            int? rssPid = null;
            var rounds = 3;
            var distinct = false;
            static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
            for (var i = 0; i + 1 < args.Length; i += 2)
            {
                var v = args[i + 1];
                switch (args[i])
                {
                    case "--players": players = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--db": db = v; break;
                    case "--content": content = v; break;
                    case "--mode": mode = v; break;
                    case "--url": url = new Uri(v.EndsWith('/') ? v : v + "/"); break;
                    case "--think": think = D(v); break;
                    case "--rss-pid": rssPid = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--rss-every": rssEvery = D(v); break;
                    case "--warm-up": warmUp = D(v); break;
                    case "--rounds": rounds = int.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--addresses": distinct = v == "distinct"; break;
                    default: throw new ArgumentException($"Unknown option {args[i]}");
                }
            }
            if (mode is not ("mixed" or "paced" or "chat" or "chat-clients" or "buy" or "sections"))
                throw new ArgumentException($"Unknown mode {mode}: mixed, paced, chat, chat-clients, buy or sections");
            return new LoadOptions(players, seconds, string.IsNullOrWhiteSpace(db) ? null : db, content)
            {
                Mode = mode, Url = url, ThinkSeconds = think, RssPid = rssPid, RssEverySeconds = rssEvery, WarmUpSeconds = warmUp, Rounds = rounds,
                DistinctAddresses = distinct,
            };
        }
    }

    /// <summary>Latencies of one run, in milliseconds.</summary>
    public sealed class Stats
    {
        private readonly List<double> m_ms = [];
        public double Seconds { get; set; }
        public int Count { get { lock (m_ms) return m_ms.Count; } }
        private int m_refused, m_errors;
        /// <summary>Game answers that were not "1" for their own select (refusals, alerts).</summary>
        public int Refused => m_refused;
        /// <summary>No answer, not 200, not decipherable, or a key error.</summary>
        public int Errors => m_errors;
        public void AddRefused() => Interlocked.Increment(ref m_refused);
        public void AddError() => Interlocked.Increment(ref m_errors);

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
            Interlocked.Add(ref m_errors, other.m_errors);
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
                $"{name,-26} {s.Count,8} requests  {s.Count / Math.Max(0.001, s.Seconds),9:0} req/s  p50 {s.Percentile(0.50),7:0.00} ms  p99 {s.Percentile(0.99),7:0.00} ms  refused {100.0 * s.Refused / Math.Max(1, s.Count),5:0.0} %  errors {s.Errors}"));
    }

    public static class Clock
    {
        public static double Ms(long started) => Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }
}
