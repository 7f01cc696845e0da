using System.Diagnostics;
using System.Reflection;
using Gownery.Server.Storage;

namespace Gownery.Bench.Attack;

/// <summary>Counts the account reads that key checks make, so refused guesses (never checked) can be told from checked ones.</summary>
public class CountingStore : DispatchProxy
{
    private IGameStore? m_inner;
    private long m_accountReads;

    public long AccountReads => Interlocked.Read(ref m_accountReads);

    public static IGameStore Wrap(IGameStore inner, out CountingStore counter)
    {
        var proxy = Create<IGameStore, CountingStore>();
        counter = (CountingStore)(object)proxy;
        counter.m_inner = inner;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod!.Name == nameof(IGameStore.GetAccountAsync))
            Interlocked.Increment(ref m_accountReads);
        try
        {
            return targetMethod.Invoke(m_inner, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw ex.InnerException;
        }
    }
}

/// <summary>
/// Wrong login keys sent as fast as 8 workers can, while the clock runs 12 times faster than real
/// time (9.5 s real = 114 s: two of the guard's one-minute windows). Checked guesses are the key
/// checks that reached the account; the others were answered "keyerror" without one.
/// </summary>
public static class KeyGuessing
{
    private const double Speed = 12, RealSeconds = 9.5;
    private const int Windows = 2;
    private const int Workers = 8;
    private const string Home = "203.0.113.5";

    public static async Task RunAsync()
    {
        Console.WriteLine("| Attack | guesses sent | sent/s | checked | checked per minute | the player's own requests |");
        Console.WriteLine("|---|---|---|---|---|---|");
        await Scenario("one account, one address", accounts: 1, (w, i) => "198.51.100.1");
        await Scenario("one account, a new address for every guess", accounts: 1, (w, i) => $"2001:db8:{w:x}:{i & 0xffff:x}::1");
        await Scenario("1,000 accounts, one address", accounts: 1000, (w, i) => "198.51.100.1");
        // Account ids are public (chat lines carry them): a stranger guesses at a player this instance has not seen since her login.
        await Scenario("one account, one address; the player new to this instance", accounts: 1, (w, i) => "198.51.100.1", seenBefore: false);
        await Scenario("one account, a new address for every guess; the player new to this instance", accounts: 1,
            (w, i) => $"2001:db8:{w:x}:{i & 0xffff:x}::1", seenBefore: false);
        await Bursts();
    }

    /// <summary>Just after her login, 90 wrong keys from a stranger and 10 of her own requests arrive at once; 20 rounds.</summary>
    private static async Task Bursts()
    {
        const int rounds = 20;
        await using var game = await BenchGame.CreateAsync();
        var right = 0;
        for (var round = 0; round < rounds; round++)
        {
            game.Clock.Advance(TimeSpan.FromSeconds(61));
            var victim = await game.LoginAsync("burst-victim", "BurstVictim", Home);
            var random = new Random(round);
            var wrong = Enumerable.Range(0, 90).Select(_ => Task.Run(() =>
                game.PostAsync(BenchGame.Envelope(victim.Id, victim.LoginKey ^ random.Next(1, 1 << 20), "getcharinfo"), "198.51.100.1")));
            var mine = Enumerable.Range(0, 10).Select(_ => Task.Run(() => game.PostAsync(BenchGame.Envelope(victim, "getcharinfo"), Home)));
            var answers = await Task.WhenAll(mine.Concat(wrong));
            right += answers.Take(10).Count(a => a.Select == "getcharinfo");
        }
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"| 90 wrong keys and 10 of the player's own at once, just after her login ({rounds} rounds) | {rounds * 90:N0} | | | | {right} of {rounds * 10} served |"));
    }

    private static async Task Scenario(string name, int accounts, Func<int, long, string> address, bool seenBefore = true)
    {
        CountingStore? counter = null;
        var clock = new BenchClock(new DateTimeOffset(2026, 12, 22, 12, 0, 0, TimeSpan.Zero), Speed);
        await using var game = await BenchGame.CreateAsync(clock: clock, wrap: s => CountingStore.Wrap(s, out counter));
        var targets = new List<BenchPlayer>();
        // The first victim logged in from her own address and keeps playing from it throughout.
        const string home = Home;
        for (var i = 0; i < accounts; i++)
            targets.Add(await game.LoginAsync($"victim-{i}", $"Victim{i}", i == 0 ? home : null));
        var mine = BenchGame.Envelope(targets[0], "getcharinfo");
        if (seenBefore)
            await game.PostAsync(mine, home);
        var readsBefore = counter!.AccountReads;
        // The setup ran on the fast clock too: the attack starts a window afresh.
        clock.Advance(TimeSpan.FromSeconds(61));

        var stop = Stopwatch.StartNew();
        long sent = 0;
        var workers = Enumerable.Range(0, Workers).Select(w => Task.Run(async () =>
        {
            var random = new Random(w);
            for (long i = 0; stop.Elapsed.TotalSeconds < RealSeconds; i++)
            {
                var target = targets[(int)((i * Workers + w) % targets.Count)];
                var guess = random.Next(1, int.MaxValue);
                if (guess == target.LoginKey)
                    continue;
                await game.PostAsync(BenchGame.Envelope(target.Id, guess, "getcharinfo"), address(w, i));
                Interlocked.Increment(ref sent);
            }
        })).ToList();
        int served = 0, refused = 0;
        // Her first request comes once her account is past its limit.
        await Task.Delay(200);
        while (stop.Elapsed.TotalSeconds < RealSeconds)
        {
            if ((await game.PostAsync(mine, home)).Select == "getcharinfo")
                served++;
            else
                refused++;
            await Task.Delay(50);
        }
        await Task.WhenAll(workers);
        // Her refused requests were never checked (no account read), like refused guesses.
        var checkedGuesses = counter.AccountReads - readsBefore - served;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"| {name} | {sent:N0} | {sent / RealSeconds:N0} | {checkedGuesses:N0} | {(double)checkedGuesses / Windows / accounts:N1} per account | {served} served, {refused} refused |"));
    }
}
