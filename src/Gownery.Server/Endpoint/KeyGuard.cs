using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Endpoint;

/// <summary>
/// Slows down guessing of login keys. Failed checks are counted per account and per source address
/// in fixed windows. An address past its limit gets no more checks until its window ends; an account
/// past its limit gets no more checks from any address but the one its last good request came from,
/// so its player keeps playing while it is attacked. Refused checks answer "keyerror", as a wrong key
/// does. Counts live in this process: behind a load balancer each instance allows its own share.
/// </summary>
public sealed class KeyGuard(Rules.GameRules rules, TimeProvider time, ILogger logger)
{
    // A flood of made-up ids or addresses cannot grow the tables without bound: past this, ended windows go.
    private const int MaxEntries = 200_000;

    private readonly ConcurrentDictionary<long, Window> m_accounts = new();
    private readonly ConcurrentDictionary<string, Window> m_addresses = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, string> m_goodAddress = new();

    private sealed class Window
    {
        public long Start;
        public int Failures;
        public bool Warned;
    }

    private long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    private long WindowMs => (long)(rules.KeyFailureWindowSeconds * 1000);

    /// <summary>False when the key must not even be checked (answer "keyerror").</summary>
    public bool MayCheck(long accountId, string? source)
    {
        var now = NowMs;
        if (source is not null && Over(m_addresses, source, rules.KeyFailuresPerAddress, now))
            return false;
        return !Over(m_accounts, accountId, rules.KeyFailuresPerAccount, now)
            || (source is not null && m_goodAddress.TryGetValue(accountId, out var good) && good == source);
    }

    public void Failed(long accountId, string? source)
    {
        var now = NowMs;
        var account = Count(m_accounts, accountId, now);
        if (account.Failures >= rules.KeyFailuresPerAccount && !account.Warned)
        {
            account.Warned = true;
            logger.LogWarning("Login key of account {Account} failed {Failures} times within {Seconds} s: it is being guessed; "
                + "checks from other addresses than its last good one are refused until the window ends", accountId, account.Failures, rules.KeyFailureWindowSeconds);
        }
        if (source is null)
            return;
        var address = Count(m_addresses, source, now);
        if (address.Failures >= rules.KeyFailuresPerAddress && !address.Warned)
        {
            address.Warned = true;
            logger.LogWarning("Address {Address} failed {Failures} login key checks within {Seconds} s; its checks are refused until the window ends",
                source, address.Failures, rules.KeyFailureWindowSeconds);
        }
    }

    public void Succeeded(long accountId, string? source)
    {
        if (source is not null && (!m_goodAddress.TryGetValue(accountId, out var known) || known != source))
        {
            Trim(m_goodAddress);
            m_goodAddress[accountId] = source;
        }
    }

    private bool Over<TKey>(ConcurrentDictionary<TKey, Window> table, TKey key, int limit, long now) where TKey : notnull =>
        table.TryGetValue(key, out var w) && now - Volatile.Read(ref w.Start) < WindowMs && Volatile.Read(ref w.Failures) >= limit;

    private Window Count<TKey>(ConcurrentDictionary<TKey, Window> table, TKey key, long now) where TKey : notnull
    {
        if (table.Count >= MaxEntries)
            Expire(table, now);
        var w = table.GetOrAdd(key, _ => new Window { Start = now });
        lock (w)
        {
            if (now - w.Start >= WindowMs)
            {
                w.Start = now;
                w.Failures = 0;
                w.Warned = false;
            }
            w.Failures++;
        }
        return w;
    }

    private void Expire<TKey>(ConcurrentDictionary<TKey, Window> table, long now) where TKey : notnull
    {
        foreach (var (key, w) in table)
            if (now - Volatile.Read(ref w.Start) >= WindowMs)
                table.TryRemove(key, out _);
        if (table.Count >= MaxEntries)
            table.Clear();
    }

    private static void Trim<TKey, TValue>(ConcurrentDictionary<TKey, TValue> table) where TKey : notnull
    {
        if (table.Count >= MaxEntries)
            table.Clear();
    }
}
