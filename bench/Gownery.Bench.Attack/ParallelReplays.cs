/*
 * Checks that a request repeated many times in parallel changes a game no more than sending it
 * once. RunAsync builds two games with the same rules and players, then walks a fixed list of
 * steps. For each step, the first game gets the envelope once and the second gets 50 copies at the
 * same time. Ledger snapshots of both are then compared, and a table row shows the answers, the
 * verdict and the time. State carries over from step to step, so both games must stay in step
 * throughout, clocks included.
 */
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Rules;

namespace Gownery.Bench.Attack;

/// <summary>
/// Every state-changing request sent 50 times at once (the same envelope, as a replaying client
/// would), against a twin game that gets it once; the two ledgers must end equal.
/// </summary>
public static class ParallelReplays
{
    private const int Copies = 50;

    /// <summary>
    /// One game with its two players and the values that its envelopes need. Ids and login keys
    /// belong to a single game, so envelopes are built per side.
    /// </summary>
    private sealed record Side(BenchGame Game, BenchPlayer A, BenchPlayer B, string EntryOfB, string Json, string Signature)
    {
        /// <summary>
        /// Null until the savecostume step has run; the deletecostume step then sends it.
        /// </summary>
        public string? SetId { get; set; }
    }

    public static async Task RunAsync(string? postgres)
    {
        var rules = new GameRules { StandingAgeSeconds = 0, StandingPoints = 0 };
        await using var once = await BenchGame.CreateAsync(postgres is null ? null : await FreshDatabase(postgres, "once"), rules);
        await using var burst = await BenchGame.CreateAsync(postgres is null ? null : await FreshDatabase(postgres, "burst"), rules);
        var tables = once.Tables;
        // The cheapest item with a price above zero, so that buying it really takes jewels and a
        // second charge would show in the ledger.
        var cheap = tables.Items.Where(r => r is { BuyType: BuyTypes.Jewels, Price: > 0 }).MinBy(r => r!.Price)!;
        var ad = tables.Items.First(r => r is { BuyType: BuyTypes.Ad })!;
        var skin = tables.Items.First(r => r is { BuyType: BuyTypes.Free, Category: 0 })!;
        // Builds the costume text: 20 comma-separated slots, -1 where nothing is worn, with an
        // item's index in the slot of its category. An item with index 7 in category 2 gives
        // "-1,-1,7,-1" and so on; of two items in one category, the later one wins.
        string Costume(params Gownery.Server.Content.ItemRow[] items)
        {
            var slots = Enumerable.Repeat(-1, 20).ToArray();
            foreach (var i in items)
                slots[i.Category] = i.Index;
            return string.Join(",", slots);
        }
        var sides = new List<Side>();
        foreach (var game in new[] { once, burst })
        {
            var a = await game.LoginAsync("a", "Anna");
            var b = await game.LoginAsync("b", "Bela");
            // Player B enters the contest before the steps begin, so that A has an entry to vote
            // for. Its id is the first field of the single record that A gets back.
            await game.SendAsync(b, "uploadcontest", ("UserNickName", "Bela"), ("CostumeIndex", Costume(skin)));
            var entry = PayloadRecords.Split((await game.SendAsync(a, "getcontestcostume")).Payload).Single()[0];
            // The receipt is made for A's account and signed with the bench's private key, whose
            // public half the game was given in its settings. The order, product, time and token
            // must match those sent in the buymoneyitem step.
            var json = StoreReceipt.Json("order-1", StoreReceipt.GamePackage, "jpcd_1000", 1766400000000, "payload that gets stored and returned", "token-R",
                AccountTag.For(a.Number));
            sides.Add(new Side(game, a, b, entry, json, StoreReceipt.Sign(json, BenchGame.StoreKey)));
        }
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        // The order matters: the cheap item is bought before it is worn, a costume is saved before
        // it is deleted, and a job is started before it is ended. Envelopes are functions because
        // some values, such as SetId, exist only once an earlier step has run.
        var steps = new (string Name, Func<Side, string> Envelope)[]
        {
            ("buyitem", s => BenchGame.Envelope(s.A, "buyitem", ("BuyItemIndex", S(cheap.Index)))),
            ("buyitem (ad item)", s => BenchGame.Envelope(s.A, "buyitem", ("BuyItemIndex", S(ad.Index)))),
            ("savecostume", s => BenchGame.Envelope(s.A, "savecostume", ("CostumeIndex", Costume(skin, cheap)))),
            ("deletecostume", s => BenchGame.Envelope(s.A, "deletecostume", ("DeleteCostumeIndex", s.SetId))),
            ("buymoneyitem", s => BenchGame.Envelope(s.A, "buymoneyitem", ("orderId", "order-1"), ("productId", "jpcd_1000"), ("purchaseTime", "1766400000000"),
                ("purchaseToken", "token-R"), ("signature", s.Signature), ("originalJson", s.Json), ("SHTIndex", "0"))),
            ("adsreward", s => BenchGame.Envelope(s.A, "adsreward")),
            ("startalba", s => BenchGame.Envelope(s.A, "startalba", ("AlbaIndex", "0"))),
            ("endalba", s => BenchGame.Envelope(s.A, "endalba", ("AlbaIndex", "0"))),
            ("uploadcontest", s => BenchGame.Envelope(s.A, "uploadcontest", ("UserNickName", "Anna"), ("CostumeIndex", Costume(skin, cheap)))),
            ("contestvote", s => BenchGame.Envelope(s.A, "contestvote", ("voteid", s.EntryOfB))),
            ("addnormalchat", s => BenchGame.Envelope(s.A, "addnormalchat", ("Channel", "0"), ("Message", "[Anna] hello"))),
            ("banchat", s => BenchGame.Envelope(s.A, "banchat", ("BanUserID", s.B.Id))),
            ("changenickname", s => BenchGame.Envelope(s.A, "changenickname", ("NickName", "Rosa"))),
        };
        Console.WriteLine($"{(postgres is null ? "SQLite" : "PostgreSQL")}:");
        Console.WriteLine("| Request | answers to the 50 copies | ledger as after one | 50 copies took |");
        Console.WriteLine("|---|---|---|---|");
        var jobMinutes = once.Tables.Jobs[0]!.NeedMin;
        foreach (var (name, envelope) in steps)
        {
            // A job can be ended only after its minutes have passed, so both clocks jump by the
            // length of job 0.
            if (name == "endalba")
                foreach (var s in sides)
                    s.Game.Clock.Advance(TimeSpan.FromMinutes(jobMinutes));
            // The single request must succeed. Otherwise both games could refuse it, their ledgers
            // would match and the row would prove nothing.
            var single = await once.PostAsync(envelope(sides[0]));
            if (single.Code != "1")
                throw new InvalidOperationException($"{name} refused when sent once: {single}");
            // Encrypted once and shared, so all 50 copies are the same text, as in a replay.
            var copy = envelope(sides[1]);
            var watch = Stopwatch.StartNew();
            var answers = await Task.WhenAll(Enumerable.Range(0, Copies).Select(_ => Task.Run(() => burst.PostAsync(copy))));
            var took = watch.Elapsed.TotalMilliseconds;
            if (name == "savecostume")
            {
                // Each game issues its own set id, so each side keeps the one from its own answer.
                // In the burst game it comes from the first accepted copy, and First throws if
                // there is none.
                sides[0].SetId = PayloadRecords.Split(single.Payload).Single()[1];
                sides[1].SetId = PayloadRecords.Split(answers.First(f => f.Code == "1").Payload).Single()[1];
            }
            var exact = await Ledger.SnapshotAsync(sides[0].Game, sides[0].A, sides[0].B) == await Ledger.SnapshotAsync(sides[1].Game, sides[1].A, sides[1].B);
            // Groups the answers by request name and code, so 50 accepted purchases would print as
            // "buyitem?1 ×50".
            var codes = string.Join(", ", answers.GroupBy(f => f.Select == "error" ? "error text" : $"{f.Select}?{f.Code}").Select(g => $"{g.Key} ×{g.Count()}"));
            Console.WriteLine($"| {name} | {codes} | {(exact ? "yes" : "NO")} | {took:F0} ms |");
            // Both clocks move by the same five seconds, so that the steps are spaced out in time
            // while the two games stay comparable.
            foreach (var s in sides)
                s.Game.Clock.Advance(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>
    /// Creates an empty database on the given server and returns a connection string for it. The
    /// process id and suffix keep concurrent runs and the two games apart, and a leftover with the
    /// same name is dropped first. The statements are sent separately because PostgreSQL refuses to
    /// create or drop a database inside a transaction. The pool allows 60 connections, more than
    /// the 50 parallel copies.
    /// </summary>
    private static async Task<string> FreshDatabase(string admin, string suffix)
    {
        var name = $"attack_{Environment.ProcessId}_{suffix}";
        await using var conn = new Npgsql.NpgsqlConnection(admin);
        await conn.OpenAsync();
        await using (var drop = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {name}", conn))
            await drop.ExecuteNonQueryAsync();
        await using (var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", conn))
            await create.ExecuteNonQueryAsync();
        return new Npgsql.NpgsqlConnectionStringBuilder(admin) { Database = name, Pooling = true, MaxPoolSize = 60 }.ConnectionString;
    }
}
