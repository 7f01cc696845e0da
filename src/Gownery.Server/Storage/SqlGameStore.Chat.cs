namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    public Task<ChatOutcome> AddChatAsync(long id, int channel, string message, double now, double minIntervalSeconds, double duplicateWindowSeconds) =>
        InTransaction(async s =>
        {
            var banned = await s.ScalarAsync("SELECT chat_banned_until FROM accounts WHERE id = @id", ("@id", id));
            if (banned is null || Convert.ToDouble(banned, System.Globalization.CultureInfo.InvariantCulture) > now)
                return ChatOutcome.Banned;
            var second = (long)Math.Floor(now);
            // A replay of the line just sent is answered as sent, not stored twice.
            var same = await s.ScalarAsync(
                "SELECT id FROM chat_messages WHERE account_id = @id AND channel = @c AND message = @m AND created_at >= @since ORDER BY id DESC LIMIT 1",
                ("@id", id), ("@c", channel), ("@m", message), ("@since", second - (long)Math.Ceiling(duplicateWindowSeconds)));
            if (same is not null)
                return ChatOutcome.Duplicate;
            if (await s.ExecAsync("UPDATE accounts SET last_chat_at = @now WHERE id = @id AND last_chat_at <= @since",
                    ("@now", now), ("@id", id), ("@since", now - minIntervalSeconds)) == 0)
                return ChatOutcome.TooFast;
            // Times in a channel strictly increase, so a poll that saw time T never misses a
            // line stored later (the client asks for lines newer than the newest it has).
            var time = await s.ScalarAsync(
                """
                INSERT INTO chat_channels (channel, last_time) VALUES (@c, @t)
                ON CONFLICT (channel) DO UPDATE SET last_time = CASE WHEN chat_channels.last_time + 1 > @t THEN chat_channels.last_time + 1 ELSE @t END
                RETURNING last_time
                """, ("@c", channel), ("@t", second));
            await s.ExecAsync("INSERT INTO chat_messages (channel, account_id, created_at, message) VALUES (@c, @id, @t, @m)",
                ("@c", channel), ("@id", id), ("@t", ToLong(time)), ("@m", message));
            return ChatOutcome.Posted;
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
