namespace Gownery.Server.Storage;

/// <summary>
/// What changed in the database, for caches in front of it: a chat line stored in a channel, or an
/// account's login key or ban. Writes of this process are told right after their commit; with
/// PostgreSQL the other instances' writes arrive as notifications. While <see cref="Live"/> is
/// false (the notification connection is down) a cache must not answer from memory.
/// </summary>
public sealed class StoreChanges
{
    private volatile bool m_live;

    public StoreChanges(bool live) => m_live = live;

    public bool Live => m_live;

    public event Action<int>? ChatPosted;
    public event Action<long>? AccountChanged;
    /// <summary>A mark ("s" and a number) sent by an operator or a test: every change committed before it has been told.</summary>
    public event Action<long>? Marked;
    /// <summary>Everything may have changed (notifications were missed): forget all.</summary>
    public event Action? Reset;

    internal void SetLive(bool live)
    {
        m_live = live;
        Reset?.Invoke();
    }

    internal void OnChat(int channel) => ChatPosted?.Invoke(channel);

    internal void OnAccount(long id) => AccountChanged?.Invoke(id);

    /// <summary>The text of a notification: "c" and a channel, or "a" and an account id.</summary>
    internal static string ChatPayload(int channel) => "c" + channel.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal static string AccountPayload(long id) => "a" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal void OnNotification(string payload)
    {
        if (payload.Length < 2 || !long.TryParse(payload.AsSpan(1), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out var value))
            return;
        if (payload[0] == 'c' && value is >= int.MinValue and <= int.MaxValue)
            OnChat((int)value);
        else if (payload[0] == 'a')
            OnAccount(value);
        else if (payload[0] == 's')
            Marked?.Invoke(value);
    }
}
