/*
 * Reads the players' accounts, items, costumes and counts, then the shared chat, reports and
 * contest ranking, and joins them into one text, so that two games can be compared with a string
 * equality. Fields are picked by hand, so a change to anything not listed here goes unnoticed by
 * the comparison.
 */
namespace Gownery.Bench.Attack;

/// <summary>Everything a request may change for two players, as one text to compare.</summary>
public static class Ledger
{
    public static async Task<string> SnapshotAsync(BenchGame game, params BenchPlayer[] players)
    {
        var store = game.Store;
        var parts = new List<string>();
        foreach (var p in players)
        {
            var acc = (await store.GetAccountAsync(p.Number))!;
            parts.Add($"{acc.Nickname}|{acc.Jewels}|{acc.AlbaIndex}|{acc.AlbaEnd}|{acc.AlbaToday}|{acc.ChatBannedUntil}|{acc.ChatHidden}");
            // Owned items, like the counts below, are sorted so that the order in which the store
            // returns them can't make equal states look different.
            parts.Add(string.Join(",", (await store.GetOwnedItemsAsync(p.Number)).Order()));
            parts.Add(string.Join(";", (await store.GetCostumeSetsAsync(p.Number)).Select(x => x.Costume)));
            parts.Add(string.Join(",", (await store.GetShopCountsAsync(p.Number)).OrderBy(x => x.Key)));
            parts.Add(string.Join(",", (await store.GetJobCountsAsync(p.Number)).OrderBy(x => x.Key)));
        }
        parts.Add(string.Join(";", (await store.GetChatAsync(0, 0, 100)).Select(m => m.AccountId + m.Message)));
        parts.Add(string.Join(";", (await store.ListReportsAsync(null, 100)).Select(r => $"{r.TargetId}<{r.ReporterId}:{r.Counts}")));
        // The ranking is asked for by round id, so the round is fetched first; the call may open
        // one if there is none.
        var round = await store.GetOrOpenRoundAsync(_ => 0, 0);
        parts.Add(string.Join(";", (await store.GetRankingAsync(round.Id, 100)).Select(e => e.Nickname + ":" + e.Votes)));
        return string.Join("\n", parts);
    }
}
