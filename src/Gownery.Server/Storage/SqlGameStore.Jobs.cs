/*
 * Starts and collects timed jobs, of which an account can run one at a time; alba_index -1 means
 * none is running. Both methods put their conditions into a single UPDATE and read the account
 * only when it matches no row, to name the reason.
 */
using Gownery.Protocol;

namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    public Task<StartJobResult> StartJobAsync(long id, int job, long endTime, long day, int dailyLimit) => InTransaction(async s =>
    {
        // The CASE sees the row's old alba_day. With a limit of 3 and 3 jobs stored for day 10,
        // day 10 is refused, while day 11 starts with a count of 1.
        var rows = await s.QueryAsync(
            """
            UPDATE accounts SET alba_index = @job, alba_end = @end,
              alba_today = CASE WHEN alba_day = @day THEN alba_today + 1 ELSE 1 END, alba_day = @day
            WHERE id = @id AND alba_index = -1 AND (alba_day <> @day OR alba_today < @limit)
            RETURNING alba_today
            """,
            r => r.Int(0), ("@job", job), ("@end", endTime), ("@day", day), ("@id", id), ("@limit", dailyLimit));
        if (rows.Count == 1)
            return new StartJobResult(StartJobOutcome.Started, endTime, rows[0]);
        var account = await ReadAccountAsync(s, "id = @id", ("@id", id));
        // A missing account also lands here, with zeros for end time and count.
        if (account is null || account.AlbaIndex != -1)
            return new StartJobResult(StartJobOutcome.AnotherRunning, account?.AlbaEnd ?? 0, account?.JobsOn(day) ?? 0);
        return new StartJobResult(StartJobOutcome.DailyLimit, 0, account.JobsOn(day));
    });

    public Task<EndJobResult> EndJobAsync(long id, int job, long now, long reward, int rewardItem) => InTransaction(async s =>
    {
        // Clearing alba_index in the statement that pays means a repeated call finds no running
        // job and can't be paid twice.
        var jewels = await s.ScalarAsync(
            "UPDATE accounts SET alba_index = -1, alba_end = 0, jewels = jewels + @r WHERE id = @id AND alba_index = @job AND alba_end <= @now RETURNING jewels",
            ("@r", reward), ("@id", id), ("@job", job), ("@now", now));
        if (jewels is null)
        {
            var account = await ReadAccountAsync(s, "id = @id", ("@id", id));
            // The requested job still being set means its end time lies ahead; another job, none
            // or no account gives NotRunning.
            var outcome = account is not null && account.AlbaIndex == job ? EndJobOutcome.NotFinished : EndJobOutcome.NotRunning;
            return new EndJobResult(outcome, 0, account?.Jewels ?? 0, -1);
        }
        await RecordJewelsAsync(s, id, now, reward, jewels, JewelKinds.Job, job);
        // Returns the total including this run: 1 the first time, then 2.
        var count = await s.ScalarAsync(
            "INSERT INTO job_counts (account_id, job_index, cnt) VALUES (@id, @job, 1) ON CONFLICT (account_id, job_index) DO UPDATE SET cnt = job_counts.cnt + 1 RETURNING cnt",
            ("@id", id), ("@job", job));
        var granted = -1;
        // A negative rewardItem means no item. One already owned leaves granted at -1, though the
        // jewels are still paid.
        if (rewardItem >= 0 && await s.ExecAsync(
                "INSERT INTO owned_items (account_id, item_index) VALUES (@id, @i) ON CONFLICT DO NOTHING", ("@id", id), ("@i", rewardItem)) == 1)
            granted = rewardItem;
        return new EndJobResult(EndJobOutcome.Collected, (int)ToLong(count), ToLong(jewels), granted);
    });
}
