using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Storage;

namespace Gownery.Server.Handlers;

/// <summary>
/// Tells a running game that the contest round it knows has closed: the open round, its prize and
/// the contest prizes the player owns (a win is granted when the round closes), ahead of the answer
/// of a contest, dressing-room or chat request that names its round. The open round is read at most
/// once every few seconds per instance, so the chat's polls cost no extra read.
/// </summary>
public sealed class ContestNews(IGameStore store, GameTables tables, Func<double> clock)
{
    private const double RoundReadSeconds = 5;
    // One reference, so requests on other threads see a round and its read time together.
    private HeldRound? m_Held;

    private sealed record HeldRound(ContestRound Round, double ReadAt);

    /// <summary>The notice for a request, or null when it names no round or the round it names is still open.</summary>
    public async Task<Reply?> ForAsync(GameRequest request, long accountId)
    {
        if (!Notices.CarryKnownRound.Contains(request.Select) || !request.TryLong(Notices.KnownRound, out var known) || known <= 0)
            return null;
        var round = await OpenRoundAsync();
        // Only forward: a round read a moment ago must not take a game back to the round it just left.
        if (round.Id <= known)
            return null;
        var owned = await store.GetOwnedItemsAsync(accountId);
        var prizes = tables.Items.Where(i => i is { BuyType: BuyTypes.Contest } && owned.Contains(i.Index)).Select(i => i!.Index).ToArray();
        return Reply.Ok(Notices.ContestRound, new ContestRoundAnswer(round.Id, round.PrizeItem, prizes));
    }

    private async Task<ContestRound> OpenRoundAsync()
    {
        var now = clock();
        if (Volatile.Read(ref m_Held) is { } held && now - held.ReadAt < RoundReadSeconds && now >= held.ReadAt)
            return held.Round;
        var round = await store.GetOrOpenRoundAsync(ContestHandlers.PrizeChooser(tables), now);
        Volatile.Write(ref m_Held, new HeldRound(round, now));
        return round;
    }
}
