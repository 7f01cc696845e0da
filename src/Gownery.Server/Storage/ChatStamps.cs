namespace Gownery.Server.Storage;

/// <summary>
/// Chat lines carry the whole second they were stored in, and a poll serves a second only once it
/// is over and no line of it is still being written, so "newer than T" never skips nor repeats one.
/// This tracks the lines of this process that have a time but are not committed yet; the
/// database's channel lock does the same across instances (see <see cref="SqlDialect.ChatPollBarrierSql"/>).
/// </summary>
internal sealed class ChatStamps
{
    private readonly Lock m_lock = new();
    private readonly Dictionary<int, List<long>> m_pending = [];

    /// <summary>The time of a new line: the current second, held as pending until <see cref="End"/>.</summary>
    public long Begin(int channel, Func<double> clock)
    {
        lock (m_lock)
        {
            var second = (long)Math.Floor(clock());
            if (!m_pending.TryGetValue(channel, out var list))
                m_pending[channel] = list = [];
            list.Add(second);
            return second;
        }
    }

    public void End(int channel, long second)
    {
        lock (m_lock)
        {
            if (m_pending.TryGetValue(channel, out var list) && list.Remove(second) && list.Count == 0)
                m_pending.Remove(channel);
        }
    }

    /// <summary>The first second a poll must not serve yet: the current one, or an earlier one still being written.</summary>
    public long Cutoff(int channel, Func<double> clock)
    {
        lock (m_lock)
        {
            var cutoff = (long)Math.Floor(clock());
            if (m_pending.TryGetValue(channel, out var list))
                foreach (var s in list)
                    cutoff = Math.Min(cutoff, s);
            return cutoff;
        }
    }
}
