using Gownery.Protocol;
using Gownery.Server.Endpoint;

namespace Gownery.Server.Handlers;

/// <summary>
/// "jewelhistory": one page of the player's own jewel ledger, newest first. The head record holds
/// the page and whether an older page follows; each change is id, time (whole unix seconds),
/// signed amount, balance after, kind and reference.
/// </summary>
public static class JewelHistoryHandler
{
    public static void Register(IDictionary<string, GameRoute> routes) => routes[Requests.JewelHistory] = new GameRoute(HistoryAsync);

    public static async Task<Reply> HistoryAsync(HandlerContext c)
    {
        if (!c.Request.TryInt(JewelHistoryPaging.Page, out var page) || page is < 0 or > JewelHistoryPaging.MaxPage)
            return Reply.Fail(Requests.JewelHistory);
        var result = await c.Store.GetJewelHistoryAsync(c.Me.Id, page, JewelHistoryPaging.PageSize);
        var payload = new PayloadBuilder().Record(new JewelHistoryHead(page, result.More));
        foreach (var e in result.Entries)
            payload.Record(new JewelChangeAnswer(e.Id, (long)Math.Floor(e.At), e.Amount, e.Balance, e.Kind, e.Reference));
        return Reply.Ok(Requests.JewelHistory, payload);
    }
}
