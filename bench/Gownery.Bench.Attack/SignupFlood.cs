/*
 * Counts how many of 2,000 simultaneous first logins get an account, once with a shared source
 * address and once with a different address for each. Each round runs against a new game with an
 * empty database, so accounts from the first don't affect the second.
 */
using System.Diagnostics;

namespace Gownery.Bench.Attack;

/// <summary>First logins of made-up sign-in ids, all at once: from one address, then each from its own.</summary>
public static class SignupFlood
{
    private const int Attempts = 2000;

    public static async Task RunAsync()
    {
        Console.WriteLine("| New accounts asked for at once | accounts made | refused | time |");
        Console.WriteLine("|---|---|---|---|");
        await Flood("2,000 from one address", _ => "198.51.100.7");
        await Flood("2,000, each from its own address", i => $"10.{i / 250}.{i % 250}.1");
    }

    private static async Task Flood(string name, Func<int, string> address)
    {
        await using var game = await BenchGame.CreateAsync();
        var watch = Stopwatch.StartNew();
        var answers = await Task.WhenAll(Enumerable.Range(0, Attempts).Select(i => Task.Run(() =>
            game.PostAsync(BenchGame.LoginEnvelope($"throwaway-{i}", $"Bot{i}"), address(i)))));
        // An account counts as made when the answer is a login with code 1; everything else goes
        // into the refused column.
        var made = answers.Count(a => a.Select == "login" && a.Code == "1");
        Console.WriteLine($"| {name} | {made:N0} | {answers.Length - made:N0} | {watch.Elapsed.TotalSeconds:F2} s |");
    }
}
