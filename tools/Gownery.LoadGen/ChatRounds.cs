using System.Globalization;

namespace Gownery.LoadGen;

/// <summary>
/// Chat polls against the baseline in alternating runs, so both meet the same machine load;
/// prints each pair's ratio and the median.
/// </summary>
public static class ChatRounds
{
    public static async Task<int> RunAsync(LoadOptions options)
    {
        var ratios = new List<double>();
        var errors = 0;
        for (var round = 1; round <= options.Rounds; round++)
        {
            var baseline = await Baseline.RunAsync(options);
            Report.Print($"baseline, round {round}", baseline);
            await using var target = await ServerTarget.StartAsync(options);
            var polls = await ChatLoad.RunAsync(target, options);
            Report.Print($"chat polls, round {round}", polls.All);
            errors += polls.All.Errors;
            ratios.Add(polls.All.Count / polls.All.Seconds / (baseline.Count / baseline.Seconds));
        }
        ratios.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chat polls / baseline: {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}; median {ratios[ratios.Count / 2]:0.00}"));
        return errors > 0 ? 1 : 0;
    }
}
