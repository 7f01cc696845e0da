/*
 * Covers the jewel ledger on three levels: the rows in the store, the jewelhistory request that
 * pages through them, and the migration that starts a ledger for accounts older than it.
 * LedgerAsync collects a player's rows from the store, and AssertLedgerMatchesAsync adds them up
 * against the balance of the account. The tests play through ordinary requests with a clock that
 * they move themselves, so amounts, balances and times can be stated exactly. As part of
 * GameContract they run on each database set-up that the contract is run on.
 */
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Storage;
using Gownery.Server.Tests.Support;
using static Gownery.Server.Tests.Support.TestTables;

namespace Gownery.Server.Tests;

/// <summary>The jewel ledger: every change of the jewels leaves one row, written with the change.</summary>
public abstract partial class GameContract
{
    /// <summary>The whole ledger of a player, newest first, read page by page from the store.</summary>
    private static async Task<List<JewelEntry>> LedgerAsync(TestGame game, Player p)
    {
        var id = long.Parse(p.Id, CultureInfo.InvariantCulture);
        var all = new List<JewelEntry>();
        // The page size of 7 is small enough for a ledger of nine rows to need two pages, so
        // paging in the store is exercised too. The loop ends when the store reports that no more
        // rows follow.
        for (var page = 0; ; page++)
        {
            var got = await game.Store.GetJewelHistoryAsync(id, page, 7);
            all.AddRange(got.Entries);
            if (!got.More)
                return all;
        }
    }

    /// <summary>The ledger's own sums: the amounts add up to the jewels, and each balance is the running total.</summary>
    private static async Task AssertLedgerMatchesAsync(TestGame game, Player p)
    {
        var ledger = await LedgerAsync(game, p);
        var running = 0L;
        // Rows come newest first and are turned round to add them up from the oldest. The sum
        // starts at zero, so the first row must account for the opening balance: +3000 gives 3000,
        // then -100 gives 2900.
        foreach (var e in Enumerable.Reverse(ledger))
        {
            running += e.Amount;
            Assert.Equal(running, e.Balance);
        }
        Assert.Equal(await game.JewelsAsync(p), running);
    }

    [SkippableFact]
    public async Task The_ledger_holds_every_jewel_change_of_a_mixed_round_of_play_and_sums_to_the_jewels()
    {
        // Without an age or points to reach, votes from accounts just made count in full.
        await using var game = await NewGameAsync(NoStanding);
        var started = (long)game.Clock.UnixSeconds;
        var a = await game.LoginAsync("a", "Anna");
        var b = await game.LoginAsync("b", "Bela");
        FrameAssert.Ok(await game.SendAsync(b, "uploadcontest", ("UserNickName", "Bela"), ("CostumeIndex", Costume(Free))), "uploadcontest");
        // A player's own entry is left out of the list, so Anna sees Bela's alone, and the first
        // field is the id to vote for.
        var entryOfB = PayloadRecords.Split((await game.SendAsync(a, "getcontestcostume")).Payload).Single()[0];
        (string, string?)[] Receipt(string product, string token)
        {
            var (json, sig) = TestStore.Receipt(a.Id, product, token);
            return [("orderId", "o"), ("productId", product), ("purchaseTime", "1"), ("purchaseToken", token), ("signature", sig), ("originalJson", json)];
        }

        // Every kind of change, each with its refusals and replays beside it (which must leave no row).
        foreach (var item in new[] { Cheap, Mid, Dear, Cheap })
            await game.SendAsync(a, "buyitem", ("BuyItemIndex", S(item)));
        // Of the four purchases above two go through, 3000 - 100 - 500 = 2400. The dear item costs
        // more than that and the second try at the cheap one finds it owned, so neither leaves a
        // row.
        game.Clock.Advance(TimeSpan.FromSeconds(30));
        // The same receipt twice: the first grants 1000 jewels, the second must not add a row.
        for (var i = 0; i < 2; i++)
            await game.SendAsync(a, "buymoneyitem", Receipt("jpcd_1000", "token-J"));
        FrameAssert.Ok(await game.SendAsync(a, "buymoneyitem", Receipt("pack_01", "token-P")), "buymoneyitem"); // items, no jewels
        FrameAssert.Ok(await game.SendAsync(a, "startalba", ("AlbaIndex", "0")), "startalba");
        // The job takes three minutes, so it can be finished right after this step.
        game.Clock.Advance(TimeSpan.FromMinutes(3));
        // The second round repeats requests that have already taken effect: the job is over, the
        // ad reward is cooling down, the vote is cast and the nickname is in place. One row of
        // each kind is expected below.
        for (var i = 0; i < 2; i++)
        {
            await game.SendAsync(a, "endalba", ("AlbaIndex", "0"));
            await game.SendAsync(a, "adsreward");
            await game.SendAsync(a, "contestvote", ("voteid", entryOfB));
            await game.SendAsync(a, "changenickname", ("NickName", "Rosa"));
        }
        var id = long.Parse(a.Id, CultureInfo.InvariantCulture);
        // The direct grant adds 5 to the 2470 left after the nickname was paid, and returns the
        // new balance.
        Assert.Equal(2475, await game.Store.GrantJewelsAsync(id, 5, game.Clock.UnixSeconds));
        // A deduction larger than the balance is refused as a whole with null and leaves no row.
        Assert.Null(await game.Store.GrantJewelsAsync(id, -100_000, game.Clock.UnixSeconds));

        var ledger = await LedgerAsync(game, a);
        // Newest first, as kind, amount, balance after it and reference. The reference is the item
        // index for a purchase, the entry's id for a vote and 0 for the other kinds. From the end:
        // 3000, 2900, 2400, 3400, 3410, 3460, 3470, 2470, 2475.
        Assert.Equal(
            [
                (JewelKinds.Grant, 5L, 2475L, 0L), (JewelKinds.Nickname, -1000, 2470, 0), (JewelKinds.Vote, 10, 3470, long.Parse(entryOfB, CultureInfo.InvariantCulture)),
                (JewelKinds.Ad, 50, 3460, 0), (JewelKinds.Job, 10, 3410, 0), (JewelKinds.Store, 1000, 3400, 0),
                (JewelKinds.Item, -500, 2400, Mid), (JewelKinds.Item, -100, 2900, Cheap), (JewelKinds.Start, 3000, 3000, 0),
            ],
            ledger.Select(e => (e.Kind, e.Amount, e.Balance, e.Reference)));
        await AssertLedgerMatchesAsync(game, a);
        // Precision 0 compares whole seconds. The newest row lies 30 + 180 = 210 seconds after the
        // start.
        Assert.Equal((double)started, ledger[^1].At, 0);
        Assert.Equal(started + 210, ledger[0].At, 0);

        // Through the wire: the same rows, only the player's own.
        var page = PayloadRecords.Split((await game.SendAsync(a, "jewelhistory", ("Page", "0"))).Payload);
        // The first record is a header with the page number and a flag that is 1 when another page
        // follows; the ledger rows come after it.
        Assert.Equal(["0", "0"], page[0]);
        Assert.Equal(
            ledger.Select(e => new[] { S(e.Id), S((long)e.At), S(e.Amount), S(e.Balance), e.Kind, S(e.Reference) }),
            page.Skip(1));
        var ofB = PayloadRecords.Split((await game.SendAsync(b, "jewelhistory", ("Page", "0"))).Payload);
        // Bela never bought or earned anything, so her history is the starting row. Its id is
        // taken from the answer because the test cannot know it beforehand.
        Assert.Equal([["0", "0"], [ofB[1][0], S(started), "3000", "3000", JewelKinds.Start, "0"]], ofB);
    }

    [SkippableFact]
    public async Task History_pages_run_newest_first_with_a_fixed_size_and_say_when_more_follow()
    {
        await using var game = await NewGameAsync();
        var p = await game.LoginAsync("g");
        for (var i = 0; i < 24; i++)
        {
            // The ad reward cools down for 300 seconds, so five minutes are needed between two
            // rewards.
            game.Clock.Advance(TimeSpan.FromMinutes(5));
            FrameAssert.Ok(await game.SendAsync(p, "adsreward"), "adsreward");
        }
        var pages = new List<List<string[]>>();
        for (var n = 0; n < 3; n++)
        {
            var frame = await game.SendAsync(p, "jewelhistory", ("Page", S(n)));
            Assert.Equal(("jewelhistory", "1"), (frame.Select, frame.Code));
            pages.Add(PayloadRecords.Split(frame.Payload));
        }
        Assert.Equal([[S(0), "1"], [S(1), "0"], [S(2), "0"]], pages.Select(page => page[0]));
        // The 24 rewards and the starting row make 25 rows: a full page, then 5, then a page past
        // the end that is empty but still valid. One is taken off each count for the header.
        Assert.Equal([JewelHistoryPaging.PageSize, 5, 0], pages.Select(page => page.Count - 1));
        var rows = pages.SelectMany(page => page.Skip(1)).ToList();
        // The newest balance is 3000 + 24 * 50 = 4200.
        Assert.Equal("4200", rows[0][3]);
        Assert.Equal(JewelKinds.Start, rows[^1][4]);
        var ids = rows.Select(r => long.Parse(r[0], CultureInfo.InvariantCulture)).ToList();
        // Falling ids without repeats across the joined pages show that no row is served on two
        // pages.
        Assert.Equal(ids.OrderDescending(), ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());

        // Negative, not a number, empty, past the last page allowed, too large for an int and
        // missing altogether: each is refused with code 0 and an empty payload.
        foreach (var bad in new[] { "-1", "x", "", S(JewelHistoryPaging.MaxPage + 1), "99999999999", null })
        {
            var refused = await game.SendAsync(p, "jewelhistory", ("Page", bad));
            Assert.Equal(("jewelhistory", "0", ""), (refused.Select, refused.Code, refused.Payload));
        }
    }

    [SkippableFact]
    public async Task A_database_from_before_the_ledger_opens_each_account_with_its_balance()
    {
        await using var game = await NewGameAsync();
        var a = await game.LoginAsync("a", "Anna");
        var broke = await game.LoginAsync("b", "Bela");
        await game.SendAsync(a, "buyitem", ("BuyItemIndex", S(Cheap)));
        var store = (SqlGameStore)game.Store;
        // Takes the database back to before the ledger: the table goes, and so does the record
        // that step 6 has run, without which MigrateAsync would not run it again. Setting Bela's
        // jewels to 0 directly gives the case of an account with nothing to open with.
        await using (var conn = await store.Dialect.OpenAsync())
        {
            var s = new SqlSession(conn, null);
            await s.ExecAsync("DROP TABLE jewel_ledger");
            await s.ExecAsync("DELETE FROM schema_migrations WHERE version = 6");
            await s.ExecAsync("UPDATE accounts SET jewels = 0 WHERE google_id = 'b'");
        }
        await store.MigrateAsync();
        // An account with jewels gets one opening row for its balance, here 2900 after the
        // purchase. An account with none gets no row, since its empty ledger already adds up to 0.
        Assert.Equal([(JewelKinds.Opening, 2900L, 2900L)], (await LedgerAsync(game, a)).Select(e => (e.Kind, e.Amount, e.Balance)));
        Assert.Empty(await LedgerAsync(game, broke));
        // A change after the migration must continue from the opening balance: 2900 - 500 = 2400.
        await game.SendAsync(a, "buyitem", ("BuyItemIndex", S(Mid)));
        await AssertLedgerMatchesAsync(game, a);
    }
}
