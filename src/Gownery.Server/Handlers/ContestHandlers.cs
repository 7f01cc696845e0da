using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Rules;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>
/// "uploadcontest", "getcontestcostume", "contestvote" and "contestranking". One open round at a
/// time; closing it (admin) gives its prize item to the entry with the most votes.
/// </summary>
public static class ContestHandlers
{
    public static void Register(IDictionary<string, GameRoute> routes)
    {
        routes[Requests.UploadContest] = new GameRoute(UploadAsync);
        routes[Requests.GetContestCostume] = new GameRoute(ListAsync);
        routes[Requests.ContestVote] = new GameRoute(VoteAsync);
        routes[Requests.ContestRanking] = new GameRoute(RankingAsync);
    }

    /// <summary>Round n's prize: the contest items (buy type 3) in table order, in turn; -1 when none.</summary>
    public static Func<long, int> PrizeChooser(GameTables tables)
    {
        var prizes = tables.ItemsOfBuyType(BuyTypes.Contest).Select(i => i.Index).ToArray();
        return n => prizes.Length == 0 ? -1 : prizes[(int)(n % prizes.Length)];
    }

    public static async Task<Reply> UploadAsync(HandlerContext c)
    {
        if (!c.Request.TryText(UploadContestRequest.Costume, out var costume))
            return Reply.Fail(Requests.UploadContest);
        var owned = await c.Store.GetOwnedItemsAsync(c.Me.Id);
        var canonical = CostumeCheck.Canonical(costume, c.Rules.CostumeSlots, c.Tables, owned);
        if (canonical is null)
            return Reply.Error(Texts.BadCostume);
        var round = await c.Store.GetOrOpenRoundAsync(PrizeChooser(c.Tables), c.Now);
        // The entry carries the nickname on the account, not the one the request names.
        return await c.Store.UploadContestAsync(round.Id, c.Me.Id, c.Me.Nickname, canonical, c.Now)
            ? Reply.Ok(Requests.UploadContest, new UploadContestAnswer(round.Id))
            : Reply.With(Requests.UploadContest, "2");
    }

    public static async Task<Reply> ListAsync(HandlerContext c)
    {
        var round = await c.Store.GetOrOpenRoundAsync(PrizeChooser(c.Tables), c.Now);
        var payload = new PayloadBuilder();
        foreach (var e in await c.Store.GetEntriesToVoteAsync(round.Id, c.Me.Id, c.Rules.ContestEntriesPerList))
            if (CostumeRecord.Items(e.Costume, c.Logger) is { } items)
                payload.Record(new ContestEntryAnswer(checked((int)e.Id), e.Nickname, items));
        return Reply.Ok(Requests.GetContestCostume, payload);
    }

    public static async Task<Reply> VoteAsync(HandlerContext c)
    {
        if (!c.Request.TryLong(ContestVoteRequest.EntryId, out var entryId))
            return Reply.Fail(Requests.ContestVote);
        var round = await c.Store.GetOrOpenRoundAsync(PrizeChooser(c.Tables), c.Now);
        // A vote from an account without standing is taken and paid like any other but does not
        // raise the entry: a swarm of new accounts cannot carry an entry to the top.
        var counts = await Standing.HasAsync(c, c.Me);
        var result = await c.Store.VoteAsync(round.Id, c.Me.Id, entryId, c.Rules.VoteRewardJewels, c.Now, counts);
        return result.Outcome switch
        {
            // A repeated vote changes nothing and says so by the unchanged jewel count.
            VoteOutcome.Voted or VoteOutcome.AlreadyVoted => Reply.Ok(Requests.ContestVote, new ContestVoteAnswer(entryId, result.Jewels)),
            VoteOutcome.OwnEntry => Reply.Error(Texts.OwnEntry),
            _ => Reply.Error(Texts.NoSuchEntry),
        };
    }

    public static async Task<Reply> RankingAsync(HandlerContext c)
    {
        var round = await c.Store.GetOrOpenRoundAsync(PrizeChooser(c.Tables), c.Now);
        var payload = new PayloadBuilder();
        foreach (var e in await c.Store.GetRankingAsync(round.Id, c.Rules.RankingPlaces))
            if (CostumeRecord.Items(e.Costume, c.Logger) is { } items)
                payload.Record(new RankingAnswer(e.Nickname, items, e.Votes));
        return Reply.Ok(Requests.ContestRanking, payload);
    }
}
