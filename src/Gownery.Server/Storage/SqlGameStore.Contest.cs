/*
 * Runs the costume contest in the database: one round is open at a time, accounts enter costumes
 * and vote, and closing a round picks a winner and opens the next. Writes go through
 * InTransaction, so a vote, its reward and its ledger row stand or fall together. Closing and
 * first use both create rounds through OpenRound, which asks the caller's prizeForRound for the
 * prize. An insert with ON CONFLICT DO NOTHING serves as the claim: a row count of 1 means this
 * call got there first.
 */
using Gownery.Protocol;

namespace Gownery.Server.Storage;

public sealed partial class SqlGameStore
{
    /// <summary>
    /// MapEntry reads these columns by position, so a change in their order must be made there too.
    /// </summary>
    private const string EntryColumns = "id, account_id, nickname, costume, votes";

    /// <summary>
    /// Tries a plain read first, so a write transaction is needed only when no round is open.
    /// </summary>
    public async Task<ContestRound> GetOrOpenRoundAsync(Func<long, int> prizeForRound, double now)
    {
        var open = await Read(s => ReadOpenRound(s));
        if (open is not null)
            return open;
        try
        {
            return await InTransaction(s => OpenRound(s, prizeForRound, now));
        }
        catch (Exception ex) when (dialect.IsUniqueViolation(ex))
        {
            // Another request opened it first.
            return (await Read(s => ReadOpenRound(s)))!;
        }
    }

    /// <summary>
    /// True only when a row went in; an entry that conflicts with a stored one is left as it was
    /// and gives false.
    /// </summary>
    public Task<bool> UploadContestAsync(long roundId, long id, string nickname, string costume, double now) => InTransaction(async s =>
        await s.ExecAsync(
            "INSERT INTO contest_entries (round_id, account_id, nickname, costume, created_at) VALUES (@r, @id, @n, @c, @t) ON CONFLICT DO NOTHING",
            ("@r", roundId), ("@id", id), ("@n", nickname), ("@c", costume), ("@t", now)) == 1);

    /// <summary>
    /// Entries with the fewest votes come first, newest first among equals, which spreads votes
    /// towards those seldom seen. The voter's own entries and those already voted on are left out.
    /// </summary>
    public Task<IReadOnlyList<ContestEntry>> GetEntriesToVoteAsync(long roundId, long voterId, int limit) => Read<IReadOnlyList<ContestEntry>>(async s =>
        await s.QueryAsync(
            $"""
            SELECT {EntryColumns} FROM contest_entries e
            WHERE e.round_id = @r AND e.account_id <> @v
              AND NOT EXISTS (SELECT 1 FROM contest_votes v WHERE v.entry_id = e.id AND v.voter_id = @v)
            ORDER BY e.votes ASC, e.id DESC LIMIT @n
            """,
            MapEntry, ("@r", roundId), ("@v", voterId), ("@n", limit)));

    /// <summary>
    /// With counts false the vote is still stored, blocks a second one and pays the reward, but the
    /// entry's total stays as it was.
    /// </summary>
    public Task<VoteResult> VoteAsync(long roundId, long voterId, long entryId, long reward, double now, bool counts = true) => InTransaction(async s =>
    {
        // Matching the round as well makes an entry of another round come back as NoSuchEntry.
        var owner = await s.ScalarAsync("SELECT account_id FROM contest_entries WHERE id = @e AND round_id = @r", ("@e", entryId), ("@r", roundId));
        var current = ToLong(await s.ScalarAsync("SELECT jewels FROM accounts WHERE id = @id", ("@id", voterId)) ?? 0L);
        if (owner is null)
            return new VoteResult(VoteOutcome.NoSuchEntry, current);
        if (ToLong(owner) == voterId)
            return new VoteResult(VoteOutcome.OwnEntry, current);
        // The claim comes before the payment, so a repeated vote stops at AlreadyVoted without
        // earning again.
        var voted = await s.ExecAsync(
            "INSERT INTO contest_votes (entry_id, voter_id, created_at, counts) VALUES (@e, @v, @t, @n) ON CONFLICT DO NOTHING",
            ("@e", entryId), ("@v", voterId), ("@t", now), ("@n", counts ? 1 : 0));
        if (voted == 0)
            return new VoteResult(VoteOutcome.AlreadyVoted, current);
        if (counts)
            await s.ExecAsync("UPDATE contest_entries SET votes = votes + 1 WHERE id = @e", ("@e", entryId));
        var jewels = await s.ScalarAsync("UPDATE accounts SET jewels = jewels + @r WHERE id = @id RETURNING jewels", ("@r", reward), ("@id", voterId));
        await RecordJewelsAsync(s, voterId, now, reward, jewels, JewelKinds.Vote, entryId);
        return new VoteResult(VoteOutcome.Voted, ToLong(jewels));
    });

    /// <summary>
    /// Sorts as CloseRoundIfAsync does, so the first row is the one that would win, provided it has
    /// a vote.
    /// </summary>
    public Task<IReadOnlyList<ContestEntry>> GetRankingAsync(long roundId, int count) => Read<IReadOnlyList<ContestEntry>>(async s =>
        await s.QueryAsync($"SELECT {EntryColumns} FROM contest_entries WHERE round_id = @r ORDER BY votes DESC, id ASC LIMIT @n",
            MapEntry, ("@r", roundId), ("@n", count)));

    /// <summary>
    /// The result can't be null here: CloseRoundIfAsync returns null only when openedBy is given.
    /// </summary>
    public async Task<CloseRoundResult> CloseRoundAsync(Func<long, int> prizeForRound, double now) =>
        (await CloseRoundIfAsync(prizeForRound, now, openedBy: null))!;

    /// <summary>
    /// With now 1000 and roundSeconds 600 the cutoff is 400: a round opened at 400 is closed, one
    /// opened at 401 stays.
    /// </summary>
    public Task<CloseRoundResult?> CloseDueRoundAsync(Func<long, int> prizeForRound, double now, double roundSeconds) =>
        CloseRoundIfAsync(prizeForRound, now, openedBy: now - roundSeconds);

    /// <summary>
    /// Closes the open round (only if it opened by <paramref name="openedBy"/>, when given). Every
    /// instance may try at once: they take the contest lock in turn, and the ones after the first
    /// find a round that opened just now.
    /// </summary>
    private Task<CloseRoundResult?> CloseRoundIfAsync(Func<long, int> prizeForRound, double now, double? openedBy) => InTransaction<CloseRoundResult?>(async s =>
    {
        // Must precede the read below, or two instances could both pick the same round to close.
        // An empty ContestLockSql means the dialect takes no lock here.
        if (dialect.ContestLockSql.Length > 0)
            await s.ExecAsync(dialect.ContestLockSql);
        var round = await ReadOpenRound(s) ?? await OpenRound(s, prizeForRound, now);
        if (openedBy is { } due && round.OpenedAt > due)
            return null;
        // Closing twice at once: only the first update finds the round open.
        if (await s.ExecAsync("UPDATE contest_rounds SET is_open = NULL, closed_at = @t WHERE id = @r AND is_open = 1", ("@t", now), ("@r", round.Id)) == 0)
        {
            s.Rollback();
            throw new InvalidOperationException("The contest round was closed by someone else.");
        }
        var top = await s.QueryAsync($"SELECT {EntryColumns} FROM contest_entries WHERE round_id = @r ORDER BY votes DESC, id ASC LIMIT 1",
            MapEntry, ("@r", round.Id));
        // Equal votes go to the lowest id: entries 7 and 9 with 3 votes each make 7 the winner. A
        // best total of 0 gives no winner.
        var winner = top.Count == 1 && top[0].Votes > 0 ? top[0] : null;
        var granted = winner is not null && await s.ExecAsync(
            "INSERT INTO owned_items (account_id, item_index) VALUES (@id, @i) ON CONFLICT DO NOTHING", ("@id", winner.AccountId), ("@i", round.PrizeItem)) == 1;
        // Has to follow the update that clears is_open, since a second open round would raise the
        // unique violation GetOrOpenRoundAsync catches.
        var next = await OpenRound(s, prizeForRound, now);
        return new CloseRoundResult(round, winner, granted, next);
    });

    private static async Task<ContestRound?> ReadOpenRound(SqlSession s)
    {
        var rows = await s.QueryAsync("SELECT id, prize_item, opened_at FROM contest_rounds WHERE is_open = 1", r => new ContestRound(r.Long(0), r.Int(1)) { OpenedAt = r.Double(2) });
        return rows.Count == 0 ? null : rows[0];
    }

    private static async Task<ContestRound> OpenRound(SqlSession s, Func<long, int> prizeForRound, double now)
    {
        // Counts closed rounds too, so the first round passes 0 to prizeForRound and the fifth
        // passes 4.
        var number = ToLong(await s.ScalarAsync("SELECT COUNT(*) FROM contest_rounds"));
        var prize = prizeForRound(number);
        var id = await s.ScalarAsync("INSERT INTO contest_rounds (prize_item, is_open, opened_at) VALUES (@p, 1, @t) RETURNING id", ("@p", prize), ("@t", now));
        return new ContestRound(ToLong(id), prize) { OpenedAt = now };
    }

    private static ContestEntry MapEntry(System.Data.Common.DbDataReader r) => new(r.Long(0), r.Long(1), r.Text(2), r.Text(3), r.Int(4));
}
