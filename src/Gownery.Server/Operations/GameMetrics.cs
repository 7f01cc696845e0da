using System.Collections.Frozen;
using Gownery.Protocol;
using Prometheus;

namespace Gownery.Server.Operations;

/// <summary>
/// What an operator watches, in the Prometheus text format at /metrics: requests and their latency
/// per select, how they ended, grants, database latency, connections. Each server keeps its own
/// registry (the embedded one and tests run several in one process). Labels come only from the
/// selects the server knows, so made-up requests cannot grow the series.
/// </summary>
public sealed class GameMetrics
{
    public const string Unknown = "-";
    public static readonly string[] Outcomes = ["ok", "refused", "keyerror", "banned", "failed"];

    // Requests that give a player something when they succeed.
    private static readonly FrozenSet<string> Granting = new[]
    {
        Requests.BuyItem, Requests.BuyMoneyItem, Requests.AdsReward, Requests.EndAlba, Requests.ContestVote,
    }.ToFrozenSet(StringComparer.Ordinal);

    private static readonly double[] LatencyBuckets = Histogram.ExponentialBuckets(0.000_25, 2, 14);

    private readonly FrozenDictionary<string, PerSelect> m_selects;
    private readonly Histogram.Child m_dbRead, m_dbWrite;
    private readonly Gauge m_connections;
    private readonly Counter m_connectionsOpened;
    private readonly Counter m_overShare;

    private sealed record PerSelect(Counter.Child[] Outcomes, Histogram.Child Duration, Counter.Child? Granted);

    public GameMetrics(IEnumerable<string> selects)
    {
        var factory = Metrics.WithCustomRegistry(Registry);
        var requests = factory.CreateCounter("gownery_requests_total", "Game requests by select and how they ended.",
            new CounterConfiguration { LabelNames = ["select", "outcome"] });
        var duration = factory.CreateHistogram("gownery_request_duration_seconds", "Time inside the server per game request.",
            new HistogramConfiguration { LabelNames = ["select"], Buckets = LatencyBuckets });
        var grants = factory.CreateCounter("gownery_grants_total", "Items or jewels given: granting requests that succeeded.",
            new CounterConfiguration { LabelNames = ["select"] });
        var db = factory.CreateHistogram("gownery_database_duration_seconds", "Time of a database read or transaction, waiting included.",
            new HistogramConfiguration { LabelNames = ["kind"], Buckets = LatencyBuckets });
        m_dbRead = db.WithLabels("read");
        m_dbWrite = db.WithLabels("write");
        m_connections = factory.CreateGauge("gownery_connections", "Client connections open now.");
        m_connectionsOpened = factory.CreateCounter("gownery_connections_opened_total", "Client connections accepted.");
        m_overShare = factory.CreateCounter("gownery_connections_over_share_total",
            "Connections closed at once, and requests through a trusted proxy answered 503, because their address held its share.");
        m_selects = selects.Append(Unknown).Distinct(StringComparer.Ordinal).ToFrozenDictionary(s => s, s => new PerSelect(
            Outcomes.Select(o => requests.WithLabels(s, o)).ToArray(),
            duration.WithLabels(s),
            Granting.Contains(s) ? grants.WithLabels(s) : null), StringComparer.Ordinal);
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    /// <summary>One request: its select (<see cref="Unknown"/> when it had none), the answer's select and code.</summary>
    public void Request(string select, string answerSelect, string answerCode, double milliseconds)
    {
        if (!m_selects.TryGetValue(select, out var s))
            s = m_selects[Unknown];
        var outcome = answerSelect switch
        {
            Alerts.KeyError => 2,
            Alerts.BanUser => 3,
            _ when answerSelect == select && answerCode == "1" => 0,
            _ => 1,
        };
        s.Outcomes[outcome].Inc();
        s.Duration.Observe(milliseconds / 1000);
        if (outcome == 0)
            s.Granted?.Inc();
    }

    /// <summary>A request that failed inside the server (storage or a fault), on top of its answer.</summary>
    public void Failed(string select) => (m_selects.GetValueOrDefault(select) ?? m_selects[Unknown]).Outcomes[4].Inc();

    public void Database(bool write, double milliseconds) => (write ? m_dbWrite : m_dbRead).Observe(milliseconds / 1000);

    public void ConnectionOpened()
    {
        m_connectionsOpened.Inc();
        m_connections.Inc();
    }

    public void ConnectionClosed() => m_connections.Dec();

    public void OverShare() => m_overShare.Inc();
}
