namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    public async Task<ChatOutcome> AddChatAsync(long id, int channel, string message, double now, Func<double> clock,
        double minIntervalSeconds, double duplicateWindowSeconds)
    {
        long? stamp = null;
        try
        {
            var outcome = await InTransaction(async s =>
            {
                if (dialect.ChatPostLockSql.Length > 0)
                    await s.ExecAsync(dialect.ChatPostLockSql, ("@c", channel));
                var banned = await s.ScalarAsync("SELECT chat_banned_until FROM accounts WHERE id = @id", ("@id", id));
                if (banned is null || Convert.ToDouble(banned, System.Globalization.CultureInfo.InvariantCulture) > now)
                    return ChatOutcome.Banned;
                // A replay of the line just sent is answered as sent, not stored twice.
                var same = await s.ScalarAsync(
                    "SELECT id FROM chat_messages WHERE account_id = @id AND channel = @c AND message = @m AND created_at >= @since ORDER BY id DESC LIMIT 1",
                    ("@id", id), ("@c", channel), ("@m", message), ("@since", (long)Math.Floor(now) - (long)Math.Ceiling(duplicateWindowSeconds)));
                if (same is not null)
                    return ChatOutcome.Duplicate;
                if (await s.ExecAsync("UPDATE accounts SET last_chat_at = @now WHERE id = @id AND last_chat_at <= @since",
                        ("@now", now), ("@id", id), ("@since", now - minIntervalSeconds)) == 0)
                    return ChatOutcome.TooFast;
                // The real second, read once the channel is held: polls serve it only when it is over
                // and every line of it is committed.
                stamp = m_chatStamps.Begin(channel, clock);
                await s.ExecAsync("INSERT INTO chat_messages (channel, account_id, created_at, message) VALUES (@c, @id, @t, @m)",
                    ("@c", channel), ("@id", id), ("@t", stamp.Value), ("@m", message));
                await Notify(s, StoreChanges.ChatPayload(channel));
                return ChatOutcome.Posted;
            });
            if (outcome == ChatOutcome.Posted)
                Changes.OnChat(channel);
            return outcome;
        }
        finally
        {
            if (stamp is { } t)
                m_chatStamps.End(channel, t);
        }
    }

    public Task<ChatPage> PollChatAsync(int channel, long after, int limit, Func<double> clock) => Read(async s =>
    {
        // The cutoff first, then wait out the lines being written: any line not committed by the
        // read below gets a time at or past the cutoff, so it is served by a later poll.
        var cutoff = m_chatStamps.Cutoff(channel, clock);
        if (dialect.ChatPollBarrierSql.Length > 0)
            await s.ExecAsync(dialect.ChatPollBarrierSql, ("@c", channel));
        var rows = await s.QueryAsync(
            """
            SELECT * FROM (SELECT id, account_id, created_at, message FROM chat_messages
              WHERE channel = @c AND created_at > @a AND created_at < @cut ORDER BY created_at DESC, id DESC LIMIT @n) AS served
            UNION ALL
            SELECT * FROM (SELECT -1, 0, created_at, '' FROM chat_messages WHERE channel = @c AND created_at >= @cut LIMIT 1) AS newer
            """,
            r => (Id: r.Long(0), Line: new ChatMessage(r.Long(1), r.Long(2), r.Text(3))),
            ("@c", channel), ("@a", after), ("@cut", cutoff), ("@n", limit));
        var lines = rows.Where(r => r.Id >= 0).OrderByDescending(r => r.Line.CreatedAt).ThenByDescending(r => r.Id).Select(r => r.Line).ToList();
        return new ChatPage(lines, cutoff, NewerWaiting: lines.Count != rows.Count);
    });

    public Task<IReadOnlyList<ChatMessage>> GetChatAsync(int channel, long after, int limit) => Read<IReadOnlyList<ChatMessage>>(async s =>
        await s.QueryAsync(
            "SELECT account_id, created_at, message FROM chat_messages WHERE channel = @c AND created_at > @a ORDER BY created_at DESC, id DESC LIMIT @n",
            r => new ChatMessage(r.Long(0), r.Long(1), r.Text(2)), ("@c", channel), ("@a", after), ("@n", limit)));

    public Task<ReportResult> ReportChatAsync(long reporterId, long targetId, double now, int threshold, double windowSeconds, double banSeconds) =>
        InTransaction(async s =>
        {
            await LockAccount(s, dialect, targetId);
            await s.ExecAsync("DELETE FROM chat_reports WHERE target_id = @t AND created_at < @since", ("@t", targetId), ("@since", now - windowSeconds));
            var recorded = await s.ExecAsync(
                "INSERT INTO chat_reports (target_id, reporter_id, created_at) VALUES (@t, @r, @now) ON CONFLICT DO NOTHING",
                ("@t", targetId), ("@r", reporterId), ("@now", now)) == 1;
            var reporters = ToLong(await s.ScalarAsync("SELECT COUNT(*) FROM chat_reports WHERE target_id = @t", ("@t", targetId)));
            if (reporters < threshold)
                return new ReportResult(recorded, false);
            await s.ExecAsync("UPDATE accounts SET chat_banned_until = @u WHERE id = @t", ("@u", now + banSeconds), ("@t", targetId));
            // The count starts again after a ban.
            await s.ExecAsync("DELETE FROM chat_reports WHERE target_id = @t", ("@t", targetId));
            return new ReportResult(recorded, true);
        });
}
