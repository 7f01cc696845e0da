using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Endpoint;

/// <summary>
/// Slows down guessing of login keys. Failed checks are counted per account, per source address and
/// per account and address together, in fixed windows. An address past its limit gets no more checks
/// until its window ends. An account past its limit gets checks only from its key's own address (the
/// address it logged in from or last proved its key from, which the database keeps, so every
/// instance knows it, also after a restart: <see cref="Check.OnlyFromKeyAddress"/>), and then only
/// while that address has made fewer than <see cref="FailuresPerAddressAtGuessedAccount"/> failed or
/// refused tries at it. So a stranger's wrong keys never lock its player out (account ids are
/// public), and guessers from however many addresses get no more checks than the limit. Refused
/// checks answer "keyerror", as a wrong key does. A check takes its place in every window before
/// the key is read, so guesses sent all at once get no more checks than guesses sent one by one.
/// Counts live in this process: behind a load balancer each instance allows its own share.
/// </summary>
public sealed class KeyGuard(Rules.GameRules rules, TimeProvider time, ILogger logger)
{
    // A flood of made-up ids or addresses cannot grow the tables without bound: past this, ended windows go.
    private const int MaxEntries = 200_000;
    // How often a check waits a millisecond for running ones before it is refused.
    private const int MaxWaits = 1000;
    /// <summary>Failed or refused tries one address may make at an account past its limit: a stale session's request or two.</summary>
    public const int FailuresPerAddressAtGuessedAccount = 3;

    private readonly ConcurrentDictionary<long, Window> m_accounts = new();
    private readonly ConcurrentDictionary<string, Window> m_addresses = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(long Account, string Source), Window> m_pairs = new();

    internal sealed class Window
    {
        public long Start;
        public int Failures;
        public int Running;
        public bool Warned;
    }

    /// <summary>A key check that may go ahead; end it with <see cref="Failed"/> or <see cref="Succeeded"/>.</summary>
    public sealed class Check
    {
        internal Check(long accountId, string? source, (Window Window, long Start)? account, (Window Window, long Start)? pair, (Window Window, long Start)? address)
        {
            OnlyFromKeyAddress = account is null;
            AccountId = accountId;
            Source = source;
            Account = account;
            Pair = pair;
            Address = address;
        }

        /// <summary>
        /// The account is past its limit: check the key only when the request comes from the key's own
        /// address, else end the check with <see cref="Refused"/>.
        /// </summary>
        public bool OnlyFromKeyAddress { get; }

        internal long AccountId { get; }
        internal string? Source { get; }
        internal (Window Window, long Start)? Account { get; }
        internal (Window Window, long Start)? Pair { get; }
        internal (Window Window, long Start)? Address { get; }
    }

    private long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    private long WindowMs => (long)(rules.KeyFailureWindowSeconds * 1000);

    /// <summary>
    /// Null when the key must not even be checked (answer "keyerror"). When running checks hold the
    /// places left, waits for them (a burst of the player's own requests succeeds one after another),
    /// at most about a second.
    /// </summary>
    public async ValueTask<Check?> BeginAsync(long accountId, string? source)
    {
        for (var waits = 0; ; waits++)
        {
            var (check, busy) = TryBegin(accountId, source);
            if (check is not null || !busy || waits >= MaxWaits)
                return check;
            await Task.Delay(1);
        }
    }

    private (Check? Check, bool Busy) TryBegin(long accountId, string? source)
    {
        var now = NowMs;
        var (account, accountBusy) = TryTake(m_accounts, accountId, rules.KeyFailuresPerAccount, now);
        // Running checks hold the account's places left: wait for them to end first.
        if (account is null && (accountBusy || source is null))
            return (null, accountBusy);
        if (source is null)
            return (new Check(accountId, null, account, null, null), false);
        // Every check of this address at this account holds a place here; the limit bites only once the account's own is spent.
        var (pair, pairBusy) = TryTake(m_pairs, (accountId, source), account is null ? FailuresPerAddressAtGuessedAccount : int.MaxValue, now);
        if (pair is null)
        {
            Release(account);
            return (null, pairBusy);
        }
        var (address, addressBusy) = TryTake(m_addresses, source, rules.KeyFailuresPerAddress, now);
        if (address is null)
        {
            Release(account);
            Release(pair);
            return (null, addressBusy);
        }
        return (new Check(accountId, source, account, pair, address), false);
    }

    public void Failed(Check check)
    {
        var now = NowMs;
        var account = Fail(m_accounts, check.AccountId, check.Account, now);
        if (account.Failures >= rules.KeyFailuresPerAccount && !account.Warned)
        {
            account.Warned = true;
            logger.LogWarning("Login key of account {Account} failed {Failures} times within {Seconds} s: it is being guessed; "
                + "until the window ends its key is checked only from the address it was given to or last proved from", check.AccountId, account.Failures, rules.KeyFailureWindowSeconds);
        }
        if (check.Source is null)
            return;
        Fail(m_pairs, (check.AccountId, check.Source), check.Pair, now);
        var address = Fail(m_addresses, check.Source, check.Address, now);
        if (address.Failures >= rules.KeyFailuresPerAddress && !address.Warned)
        {
            address.Warned = true;
            logger.LogWarning("Address {Address} failed {Failures} login key checks within {Seconds} s; its checks are refused until the window ends",
                check.Source, address.Failures, rules.KeyFailureWindowSeconds);
        }
    }

    /// <summary>A check at an account past its limit from another address than its key's: not made, but the address's try counts.</summary>
    public void Refused(Check check)
    {
        Release(check.Address);
        if (check.Source is not null)
            Fail(m_pairs, (check.AccountId, check.Source), check.Pair, NowMs);
    }

    public void Succeeded(Check check)
    {
        Release(check.Account);
        Release(check.Pair);
        Release(check.Address);
    }

    /// <summary>A place in the key's window, or none: busy when running checks fill it, not busy when failures do.</summary>
    private ((Window, long)? Place, bool Busy) TryTake<TKey>(ConcurrentDictionary<TKey, Window> table, TKey key, int limit, long now) where TKey : notnull
    {
        var w = WindowOf(table, key, now);
        lock (w)
        {
            Roll(w, now);
            if (w.Failures >= limit)
                return (null, false);
            if (w.Failures + w.Running >= limit)
                return (null, true);
            w.Running++;
            return ((w, w.Start), false);
        }
    }

    private static void Release((Window Window, long Start)? taken)
    {
        if (taken is not { } t)
            return;
        lock (t.Window)
        {
            // A window that began anew since has forgotten the checks of the old one.
            if (t.Window.Start == t.Start && t.Window.Running > 0)
                t.Window.Running--;
        }
    }

    /// <summary>The check's place becomes a failure in one step, so no other check slips in between.</summary>
    private Window Fail<TKey>(ConcurrentDictionary<TKey, Window> table, TKey key, (Window Window, long Start)? taken, long now) where TKey : notnull
    {
        var w = taken?.Window ?? WindowOf(table, key, now);
        lock (w)
        {
            if (taken is { } t && w.Start == t.Start && w.Running > 0)
                w.Running--;
            Roll(w, now);
            w.Failures++;
        }
        return w;
    }

    private Window WindowOf<TKey>(ConcurrentDictionary<TKey, Window> table, TKey key, long now) where TKey : notnull
    {
        if (table.Count >= MaxEntries)
            Expire(table, now);
        return table.GetOrAdd(key, _ => new Window { Start = now });
    }

    private void Roll(Window w, long now)
    {
        if (now - w.Start < WindowMs)
            return;
        w.Start = now;
        w.Failures = 0;
        w.Running = 0;
        w.Warned = false;
    }

    private void Expire<TKey>(ConcurrentDictionary<TKey, Window> table, long now) where TKey : notnull
    {
        foreach (var (key, w) in table)
            if (now - Volatile.Read(ref w.Start) >= WindowMs && Volatile.Read(ref w.Running) == 0)
                table.TryRemove(key, out _);
        if (table.Count >= MaxEntries)
            table.Clear();
    }
}
