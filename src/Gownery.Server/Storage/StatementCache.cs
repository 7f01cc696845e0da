using System.Data.Common;

namespace Gownery.Server.Storage;

/// <summary>
/// Prepared commands of one connection, by SQL text, so a statement is compiled once per
/// connection rather than once per request. Used by one session at a time, like its connection.
/// </summary>
public sealed class StatementCache : IAsyncDisposable
{
    // The store's statements are a fixed set; the cap only guards against a caller building SQL.
    private const int MaxStatements = 256;
    private readonly Dictionary<string, DbCommand> m_commands = new(StringComparer.Ordinal);
    private readonly HashSet<DbCommand> m_lent = [];

    /// <summary>The cached command for this text, or null to make a new one.</summary>
    public DbCommand? Get(DbConnection connection, string sql)
    {
        if (!m_commands.TryGetValue(sql, out var cmd) || cmd.Connection != connection || !m_lent.Add(cmd))
            return null;
        return cmd;
    }

    /// <summary>Takes the command back after use; false when the caller must dispose it.</summary>
    public bool Keep(string sql, DbCommand cmd)
    {
        if (m_lent.Remove(cmd))
            return true;
        if (m_commands.Count >= MaxStatements || m_commands.ContainsKey(sql))
            return false;
        m_commands[sql] = cmd;
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var cmd in m_commands.Values)
            await cmd.DisposeAsync();
        m_commands.Clear();
        m_lent.Clear();
    }
}
