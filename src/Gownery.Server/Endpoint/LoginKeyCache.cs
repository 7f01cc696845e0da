using Gownery.Server.Storage;

namespace Gownery.Server.Endpoint;

/// <summary>
/// Accounts whose login key a poll proved, so a poll that finds nothing new needs no database.
/// Forgotten when the account logs in again or its ban changes (on any instance: the store's
/// changes), when the changes stop being live, and after a short age in any case. Only read-only
/// requests of public data use it; everything else proves the key against the database.
/// </summary>
public sealed class LoginKeyCache
{
    private const int MaxAccounts = 100_000;
    private const long MaxAgeMs = 30_000;
    private readonly StoreChanges m_changes;
    private readonly Lock m_lock = new();
    private readonly Dictionary<long, Entry> m_accounts = [];
    private long m_generation;

    private sealed record Entry(Account Account, int Key, long Expires);

    public LoginKeyCache(StoreChanges changes)
    {
        m_changes = changes;
        changes.AccountChanged += Forget;
        changes.Reset += Clear;
    }

    public bool TryGet(long id, int key, out Account? account, out long generation)
    {
        account = null;
        lock (m_lock)
        {
            generation = m_generation;
            if (!m_changes.Live || !m_accounts.TryGetValue(id, out var entry) || entry.Key != key || Environment.TickCount64 > entry.Expires)
                return false;
            account = entry.Account;
            return true;
        }
    }

    /// <summary>Keeps an account whose key was just proved, unless an account changed since the read began.</summary>
    public void Put(int key, long generation, Account account)
    {
        lock (m_lock)
        {
            if (!m_changes.Live || generation != m_generation)
                return;
            if (m_accounts.Count >= MaxAccounts)
                m_accounts.Clear();
            m_accounts[account.Id] = new Entry(account, key, Environment.TickCount64 + MaxAgeMs);
        }
    }

    private void Forget(long id)
    {
        lock (m_lock)
        {
            m_generation++;
            m_accounts.Remove(id);
        }
    }

    private void Clear()
    {
        lock (m_lock)
        {
            m_generation++;
            m_accounts.Clear();
        }
    }
}
