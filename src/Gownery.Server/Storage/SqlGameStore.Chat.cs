/*
 * Stores chat lines, serves them to polls, and turns reports into hidden players and timed chat
 * bans. Posts and polls meet in m_chatStamps: a post takes its second there and ends it once its
 * transaction is over, while a poll takes a cutoff there and serves only lines older than it.
 * Writes run through InTransaction and reads through Read. A posted line or a handled report is
 * announced after the transaction, to this process's caches first and then to the other instances.
 */
namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    /// <summary>
    /// The checks run in a fixed order: ban, duplicate, interval. A replay therefore gets
    /// Duplicate, not TooFast, and does not move last_chat_at. The rules are judged by now, but the
    /// stored second comes from clock.
    /// </summary>
    public async Task<ChatOutcome> AddChatAsync(long id, int channel, string message, double now, Func<double> clock,
        double minIntervalSeconds, double duplicateWindowSeconds)
    {
        // Stays null until a stamp is begun, so the finally block ends only what was really
        // started.
        long? stamp = null;
        try
        {
            var outcome = await InTransaction(async s =>
            {
                if (dialect.ChatPostLockSql.Length > 0)
                    await s.ExecAsync(dialect.ChatPostLockSql, ("@c", channel));
                // A missing account gives null and is answered as Banned too. A ban that ends
                // exactly at now no longer holds.
                var banned = await s.ScalarAsync("SELECT chat_banned_until FROM accounts WHERE id = @id", ("@id", id));
                if (banned is null || Convert.ToDouble(banned, System.Globalization.CultureInfo.InvariantCulture) > now)
                    return ChatOutcome.Banned;
                // A replay of the line just sent is answered as sent, not stored twice.
                var same = await s.ScalarAsync(
                    "SELECT id FROM chat_messages WHERE account_id = @id AND channel = @c AND message = @m AND created_at >= @since ORDER BY id DESC LIMIT 1",
                    ("@id", id), ("@c", channel), ("@m", message), ("@since", (long)Math.Floor(now) - (long)Math.Ceiling(duplicateWindowSeconds)));
                // The window is widened to whole seconds because created_at holds whole seconds:
                // with now 100.7 and a window of 2.5, lines from 100 - 3 = 97 onwards count as the
                // same line.
                if (same is not null)
                    return ChatOutcome.Duplicate;
                // Check and claim in one statement: the row changes only if the interval has
                // passed, so two parallel posts cannot both pass on the same old time. With now
                // 100 and an interval of 3, a last line at 97 passes and one at 97.5 does not.
                if (await s.ExecAsync("UPDATE accounts SET last_chat_at = @now WHERE id = @id AND last_chat_at <= @since",
                        ("@now", now), ("@id", id), ("@since", now - minIntervalSeconds)) == 0)
                    return ChatOutcome.TooFast;
                // The real second, read once the channel is held: polls serve it only when it is over
                // and every line of it is committed.
                stamp = m_chatStamps.Begin(channel, clock);
                await s.ExecAsync("INSERT INTO chat_messages (channel, account_id, created_at, message) VALUES (@c, @id, @t, @m)",
                    ("@c", channel), ("@id", id), ("@t", stamp.Value), ("@m", message));
                return ChatOutcome.Posted;
            });
            if (outcome == ChatOutcome.Posted)
            {
                // Reached only after the commit, so a cache that reloads on this signal finds the
                // new line.
                Changes.OnChat(channel);
                await TellOthers(StoreChanges.ChatPayload(channel));
            }
            return outcome;
        }
        finally
        {
            // Runs after the transaction has ended, whether it committed or failed, so no begun
            // stamp is left open.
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
        // Drops the marker and sorts again, since a UNION ALL promises no order for its combined
        // rows.
        var lines = rows.Where(r => r.Id >= 0).OrderByDescending(r => r.Line.CreatedAt).ThenByDescending(r => r.Id).Select(r => r.Line).ToList();
        // The counts differ only when the marker row was present.
        return new ChatPage(lines, cutoff, NewerWaiting: lines.Count != rows.Count);
    });

    /// <summary>
    /// Uses neither cutoff nor barrier, so unlike PollChatAsync it also returns lines of a second
    /// that may still receive more.
    /// </summary>
    public Task<IReadOnlyList<ChatMessage>> GetChatAsync(int channel, long after, int limit) => Read<IReadOnlyList<ChatMessage>>(async s =>
        await s.QueryAsync(
            "SELECT account_id, created_at, message FROM chat_messages WHERE channel = @c AND created_at > @a ORDER BY created_at DESC, id DESC LIMIT @n",
            r => new ChatMessage(r.Long(0), r.Long(1), r.Text(2)), ("@c", channel), ("@a", after), ("@n", limit)));

    public async Task<ReportResult> ReportChatAsync(long reporterId, long targetId, double now, ReportRules rules)
    {
        var result = await RecordReportAsync(reporterId, targetId, now, rules);
        // The reporter's hidden list is part of her account, which instances keep for chat polls.
        Changes.OnAccount(reporterId);
        await TellOthers(StoreChanges.AccountPayload(reporterId));
        return result;
    }

    /// <summary>
    /// The flag in the result is true only when this very report brought on a ban.
    /// </summary>
    private Task<ReportResult> RecordReportAsync(long reporterId, long targetId, double now, ReportRules rules) =>
        InTransaction(async s =>
        {
            // Both rows in id order: two players reporting each other at once cannot deadlock.
            await LockAccount(s, dialect, Math.Min(reporterId, targetId));
            // Holding the target's row also makes parallel reporters of one player take turns, so
            // each count below sees the reports committed before it.
            await LockAccount(s, dialect, Math.Max(reporterId, targetId));
            var since = Convert.ToDouble(await s.ScalarAsync("SELECT chat_reports_since FROM accounts WHERE id = @t", ("@t", targetId)) ?? 0.0,
                System.Globalization.CultureInfo.InvariantCulture);
            // Only reports since the last ban and within the window count towards the next one.
            var fresh = Math.Max(now - rules.WindowSeconds, since);
            await s.ExecAsync("DELETE FROM chat_reports WHERE target_id = @t AND created_at < @old", ("@t", targetId), ("@old", now - rules.KeepSeconds));
            var existing = await s.ScalarAsync("SELECT created_at FROM chat_reports WHERE target_id = @t AND reporter_id = @r", ("@t", targetId), ("@r", reporterId));
            // With now 1000, a window of 600 and the last ban at 700, fresh is max(400, 700) =
            // 700: an earlier report at 800 is a replay, while one at 650 may be renewed.
            if (existing is not null && Convert.ToDouble(existing, System.Globalization.CultureInfo.InvariantCulture) >= fresh)
                return new ReportResult(ReportOutcome.Recorded, false); // a replay
            // A sliding day of 86400 seconds. The table keeps one row per pair, so this counts
            // different targets, not repeated reports.
            var today = ToLong(await s.ScalarAsync("SELECT COUNT(*) FROM chat_reports WHERE reporter_id = @r AND created_at >= @d",
                ("@r", reporterId), ("@d", now - 86400)));
            if (today >= rules.PerReporterPerDay)
                return new ReportResult(ReportOutcome.TooMany, false);
            // Renewing a report restamps the pair's row instead of adding one, so a single
            // reporter counts at most once towards the threshold.
            await s.ExecAsync(
                """
                INSERT INTO chat_reports (target_id, reporter_id, created_at, counts) VALUES (@t, @r, @now, @n)
                ON CONFLICT (target_id, reporter_id) DO UPDATE SET created_at = @now, counts = @n
                """, ("@t", targetId), ("@r", reporterId), ("@now", now), ("@n", rules.Counts ? 1 : 0));
            // Done before the Counts check: the reporter stops seeing the target even when her
            // report has no weight towards a ban.
            await HideInChat(s, reporterId, targetId, rules.HiddenKept);
            if (!rules.Counts)
                return new ReportResult(ReportOutcome.Recorded, false);
            // Includes the report just written: with a threshold of 3, two other fresh reports and
            // this one bring the ban.
            var reporters = ToLong(await s.ScalarAsync("SELECT COUNT(*) FROM chat_reports WHERE target_id = @t AND counts = 1 AND created_at >= @f",
                ("@t", targetId), ("@f", fresh)));
            if (reporters < rules.Threshold)
                return new ReportResult(ReportOutcome.Recorded, false);
            // The count starts again after a ban; the reports stay listed for operators.
            await s.ExecAsync("UPDATE accounts SET chat_banned_until = @u, chat_reports_since = @now WHERE id = @t",
                ("@u", now + rules.BanSeconds), ("@now", now), ("@t", targetId));
            return new ReportResult(ReportOutcome.Recorded, true);
        });

    /// <summary>The reporter stops seeing the target's lines; the newest <paramref name="kept"/> hidden players are kept.</summary>
    private static async Task HideInChat(SqlSession s, long viewerId, long targetId, int kept)
    {
        var current = (string?)await s.ScalarAsync("SELECT chat_hidden FROM accounts WHERE id = @v", ("@v", viewerId)) ?? "";
        // A target already listed moves to the newest place: hiding 7 in 5,7,9 gives 5,9,7, and
        // with kept 2 only 9,7 remain. This read and rewrite relies on the caller's lock on the
        // viewer's row.
        var ids = Account.ParseHidden(current).Where(id => id != targetId).Append(targetId).TakeLast(kept);
        await s.ExecAsync("UPDATE accounts SET chat_hidden = @h WHERE id = @v",
            ("@h", Gownery.Protocol.CommaList.Join(ids)), ("@v", viewerId));
    }

    public Task<IReadOnlyList<ChatReport>> ListReportsAsync(long? targetId, int limit) => Read<IReadOnlyList<ChatReport>>(async s =>
        await s.QueryAsync(
            "SELECT target_id, reporter_id, created_at, counts FROM chat_reports WHERE @all = 1 OR target_id = @t ORDER BY created_at DESC LIMIT @n",
            r => new ChatReport(r.Long(0), r.Long(1), r.Double(2), r.Int(3) == 1),
            ("@all", targetId is null ? 1 : 0), ("@t", targetId ?? 0L), ("@n", limit)));

    /// <summary>
    /// Moving chat_reports_since to now keeps the old reports from counting towards the next ban.
    /// False means there is no such account.
    /// </summary>
    public Task<bool> LiftChatBanAsync(long id, double now) => InTransaction(async s =>
        await s.ExecAsync("UPDATE accounts SET chat_banned_until = 0, chat_reports_since = @now WHERE id = @id", ("@now", now), ("@id", id)) == 1);
}
