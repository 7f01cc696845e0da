using System.Globalization;

namespace Gownery.LoadGen;

/// <summary>
/// Chat polls against the baseline in alternating runs, so both meet the same machine load;
/// prints each pair's ratio and the median. The baseline is sent the poll's own body and enciphers
/// an answer as large as the poll's on every request.
/// </summary>
public static class ChatRounds
{
    public static async Task<int> RunAsync(LoadOptions options)
    {
        var ratios = new List<double>();
        var errors = 0;
        for (var round = 1; round <= options.Rounds; round++)
        {
            await using var target = await ServerTarget.StartAsync(options);
            var (polls, shape) = await ChatLoad.RunWithShapeAsync(target, options);
            Report.Print($"chat polls, round {round}", polls.All);
            var baseline = await Baseline.RunAsync(options, shape);
            Report.Print($"baseline ({shape.Frame.Length}-character answer enciphered), round {round}", baseline);
            errors += polls.All.Errors;
            ratios.Add(polls.All.Count / polls.All.Seconds / (baseline.Count / baseline.Seconds));
        }
        ratios.Sort();
        if (options.Mode == "chat-clients")
            await CompareClientsAsync(options);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chat polls / baseline: {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}; median {ratios[ratios.Count / 2]:0.00}"));
        return errors > 0 ? 1 : 0;
    }

    // The fair baseline loaded by its own loop and by the poll's client, alternating: a ratio near 1
    // clears the load generator, and the gap between polls and baseline is the server's pipeline.
    private static async Task CompareClientsAsync(LoadOptions options)
    {
        BaselineShape shape;
        await using (var target = await ServerTarget.StartAsync(options))
            shape = (await ChatLoad.RunWithShapeAsync(target, options with { Seconds = 1 })).Shape;
        var ratios = new List<double>();
        for (var round = 1; round <= options.Rounds; round++)
        {
            var plain = await Baseline.RunAsync(options, shape);
            var poll = await Baseline.RunAsync(options, shape, pollClient: true);
            Report.Print($"baseline, its own loop, round {round}", plain);
            Report.Print($"baseline, the poll's client, round {round}", poll);
            ratios.Add(poll.Count / poll.Seconds / (plain.Count / plain.Seconds));
        }
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"poll client / baseline loop, same endpoint: {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}; median {ratios[ratios.Count / 2]:0.00}"));
    }
}
