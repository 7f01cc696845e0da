/*
 * Reads the metrics page of each given address and prints one table of totals and latencies for
 * them together. RunAsync fetches the addresses in turn and gathers what Parse yields into a
 * single list; Summarise then adds up that list, with Quantiles estimating the latencies. The
 * first address that is malformed or does not answer ends the command, and the table is written
 * only after the last one was read, so partial sums are not shown as the whole.
 */
using System.Globalization;
using Gownery.Server.Operations;

namespace Gownery.Server.Admin;

/// <summary>
/// `admin stats URL…`: the running instances' /metrics read and summed into one table, for an
/// operator without a dashboard. Quantiles are estimated from the histogram buckets.
/// </summary>
public static class StatsCommand
{
    /// <summary>
    /// Holds no trace of the instance it came from; equal names and labels from two instances are
    /// simply two entries that get added.
    /// </summary>
    private sealed record Sample(string Name, Dictionary<string, string> Labels, double Value);

    public static async Task<int> RunAsync(string[] urls, TextWriter output, TextWriter error, HttpClient? http = null)
    {
        if (urls.Length == 0)
        {
            await error.WriteLineAsync("stats needs the address of at least one instance, e.g. http://127.0.0.1:5080");
            return 2;
        }
        // Noted before http is filled in, because only a client made here may be disposed; one
        // passed in stays with the caller.
        var own = http is null;
        http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            var samples = new List<Sample>();
            foreach (var url in urls)
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var baseUrl) || baseUrl.Scheme is not ("http" or "https"))
                {
                    await error.WriteLineAsync($"not an http address: {url}");
                    return 2;
                }
                try
                {
                    samples.AddRange(Parse(await http.GetStringAsync(new Uri(baseUrl, "/metrics"))));
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
                {
                    await error.WriteLineAsync($"{url}: no metrics ({ex.Message})");
                    return 1;
                }
            }
            await output.WriteAsync(Summarise(samples, urls.Length));
            return 0;
        }
        finally
        {
            if (own)
                http.Dispose();
        }
    }

    private static string Summarise(List<Sample> samples, int instances)
    {
        // A metric that no instance reports adds up to 0, so its column shows 0 and needs no
        // special case.
        double Sum(string name, Func<Dictionary<string, string>, bool>? where = null) =>
            samples.Where(s => s.Name == name && (where is null || where(s.Labels))).Sum(s => s.Value);
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"instances {instances}; connections open {Sum("gownery_connections"):0}, accepted {Sum("gownery_connections_opened_total"):0}");
        w.WriteLine($"{"select",-18} {"requests",10} {"refused",8} {"keyerror",8} {"banned",7} {"failed",7} {"grants",8} {"p50 ms",8} {"p99 ms",8}");
        var selects = samples.Where(s => s.Name == "gownery_requests_total").Select(s => s.Labels["select"]).Distinct().Order(StringComparer.Ordinal);
        foreach (var select in selects)
        {
            bool Of(Dictionary<string, string> l) => l.GetValueOrDefault("select") == select;
            double Outcome(string o) => Sum("gownery_requests_total", l => Of(l) && l.GetValueOrDefault("outcome") == o);
            // Counts requests of whatever outcome, so the four outcome columns can add up to less
            // than this.
            var total = Sum("gownery_requests_total", Of);
            if (total == 0)
                continue;
            var (p50, p99) = Quantiles(samples, "gownery_request_duration_seconds", Of);
            w.WriteLine($"{select,-18} {total,10:0} {Outcome("refused"),8:0} {Outcome("keyerror"),8:0} {Outcome("banned"),7:0} {Outcome("failed"),7:0} "
                + $"{Sum("gownery_grants_total", Of),8:0} {p50,8:0.00} {p99,8:0.00}");
        }
        foreach (var kind in new[] { "read", "write" })
        {
            bool Of(Dictionary<string, string> l) => l.GetValueOrDefault("kind") == kind;
            var count = Sum("gownery_database_duration_seconds_count", Of);
            var (p50, p99) = Quantiles(samples, "gownery_database_duration_seconds", Of);
            w.WriteLine($"database {kind,-9} {count,10:0} {"",44} {p50,8:0.00} {p99,8:0.00}");
        }
        return w.ToString();
    }

    /// <summary>p50 and p99 in milliseconds from cumulative buckets summed over the instances (linear within a bucket).</summary>
    private static (double P50, double P99) Quantiles(List<Sample> samples, string histogram, Func<Dictionary<string, string>, bool> where)
    {
        // Buckets with the same upper bound are added across instances and label sets. Each count
        // includes the smaller buckets, and sums of such counts keep that property. The format's
        // "+Inf" is mapped by hand; it sorts last, so the last bucket holds the total.
        var buckets = samples.Where(s => s.Name == histogram + "_bucket" && where(s.Labels))
            .GroupBy(s => s.Labels["le"] == "+Inf" ? double.PositiveInfinity : double.Parse(s.Labels["le"], CultureInfo.InvariantCulture))
            .Select(g => (Le: g.Key, Count: g.Sum(s => s.Value))).OrderBy(b => b.Le).ToList();
        // Without observations there is no rank to look for, and the table shows 0.
        if (buckets.Count == 0 || buckets[^1].Count == 0)
            return (0, 0);
        // Finds the first bucket that reaches the rank and goes into it by the share still needed.
        // With counts 40 up to 0.1 s, 80 up to 0.2 s and 100 in all, p50 has rank 50: 0.1 + 0.1 *
        // 10/40 = 0.125 s, so 125 ms.
        double At(double q)
        {
            var rank = q * buckets[^1].Count;
            var (lower, below) = (0.0, 0.0);
            foreach (var (le, count) in buckets)
            {
                // The infinite bucket has no upper end to measure towards, so its lower bound is
                // given: in the example above p99 has rank 99 and shows 200 ms, though the true
                // value may be higher. The test for equal counts avoids a division by zero.
                if (count >= rank)
                    return 1000 * (double.IsInfinity(le) ? lower : lower + ((le - lower) * (count == below ? 1 : (rank - below) / (count - below))));
                (lower, below) = (le, count);
            }
            return 1000 * lower;
        }
        return (At(0.5), At(0.99));
    }

    /// <summary>Lines of the text format: name{label="value",…} value; comments and other lines are passed over.</summary>
    private static IEnumerable<Sample> Parse(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || !line.StartsWith("gownery_", StringComparison.Ordinal))
                continue;
            var labels = new Dictionary<string, string>(StringComparer.Ordinal);
            var brace = line.IndexOf('{', StringComparison.Ordinal);
            // The value follows the last space; searching from the end keeps a space inside a
            // label value from being taken for the separator.
            var space = line.LastIndexOf(' ');
            if (space < 0)
                continue;
            // A line without labels has no brace, and its name runs up to the space.
            var name = brace >= 0 && brace < space ? line[..brace] : line[..space];
            if (brace >= 0 && brace < space)
            {
                var close = line.LastIndexOf('}');
                foreach (var pair in line[(brace + 1)..close].Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var eq = pair.IndexOf('=', StringComparison.Ordinal);
                    if (eq > 0)
                        labels[pair[..eq]] = pair[(eq + 1)..].Trim('"');
                }
            }
            // A line whose value is not a number yields nothing, and reading goes on with the
            // next.
            if (double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                yield return new Sample(name, labels, value);
        }
    }
}
