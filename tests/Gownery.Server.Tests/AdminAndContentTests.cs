/*
 * Tests the admin commands, the migrations and the shipped game tables against real SQLite files
 * in temporary folders. The admin test plays both sides at once: a running game and the command
 * line share one database, so a command's effect is checked through the player's next request. Its
 * steps build on each other, since balances, ledger rows and bans carry over from one to the next.
 * The content test first checks the tables' references to one another, then logs in on an embedded
 * server that uses the same tables.
 */
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Admin;
using Gownery.Server.Content;
using Gownery.Server.Handlers;
using Gownery.Server.Tests.Support;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.Server.Tests;

public class AdminAndContentTests
{
    [Fact]
    public async Task Admin_commands_grant_ban_list_and_close_the_round()
    {
        var folder = Directory.CreateTempSubdirectory("gownery-admin-").FullName;
        // The commands get the same connection string as the running game, so both work on one
        // database.
        var settings = new ServerSettings { Key = TestGame.Key, ConnectionString = $"Data Source={Path.Combine(folder, "server.db")}" };
        await using (var game = await TestGame.CreateAsync(settings.ConnectionString))
        {
            var p = await game.LoginAsync("g");
            var (json, sig) = TestStore.Receipt(p.Id, "jpcd_1000", "tok");
            // The purchase adds 1000 jewels to the 3000 of a new account, which is the 4000 the
            // later balances start from. The order id sent here differs on purpose from the one
            // expected in the purchase list.
            await game.SendAsync(p, "buymoneyitem", ("orderId", "order-9"), ("productId", "jpcd_1000"), ("purchaseTime", "1"), ("purchaseToken", "tok"), ("signature", sig), ("originalJson", json));

            // Runs a command in this process on the game's clock and catches both outputs. The
            // codes expected below are 0 for done, 1 for a command that cannot be carried out,
            // such as an unknown account, and 2 for wrong usage.
            async Task<(int Code, string Out, string Err)> Run(params string[] args)
            {
                using var output = new StringWriter();
                using var error = new StringWriter();
                var code = await AdminCli.RunAsync(args, output, error, settings, game.Clock);
                return (code, output.ToString(), error.ToString());
            }

            var granted = await Run("grant-jewels", p.Id, "500");
            Assert.Equal((0, $"account {p.Id} now has 4500 jewels"), (granted.Code, granted.Out.Trim()));
            Assert.Equal(1, (await Run("grant-jewels", p.Id, "-99999")).Code); // never below zero
            Assert.Equal(1, (await Run("grant-jewels", "77", "5")).Code);
            var ledger = await Run("ledger", p.Id);
            Assert.Equal(0, ledger.Code);
            // Newest row first, and just three rows: the refused grant of -99999 must not have
            // left one. The first 22 characters of a line are cut off before comparing.
            Assert.Equal(["+500  balance 4500  grant 0", "+1000  balance 4000  store 0", "+3000  balance 3000  start 0"],
                ledger.Out.Trim().Split('\n').Select(l => l[22..].Trim()));
            Assert.Equal(2, (await Run("ledger", p.Id, "-1")).Code);
            var purchases = await Run("purchases", p.Id);
            Assert.Contains("jpcd_1000", purchases.Out, StringComparison.Ordinal);
            Assert.Contains("order-1", purchases.Out, StringComparison.Ordinal);
            Assert.DoesNotContain("tok", purchases.Out, StringComparison.Ordinal); // the signed order id counts, and tokens stay out

            Assert.Equal(0, (await Run("ban", p.Id, "2", "cheating")).Code);
            // The ban meets a player who is already logged in, at the next request. After the
            // unban the same session works again without a new login.
            var banned = await game.SendAsync(p, "getcharinfo");
            Assert.Equal("banuser", banned.Select);
            Assert.Contains("cheating", banned.Payload, StringComparison.Ordinal);
            Assert.Equal(0, (await Run("unban", p.Id)).Code);
            Assert.Equal("getcharinfo", (await game.SendAsync(p, "getcharinfo")).Select);

            // Reports listed, a chat ban lifted.
            var rules = new Storage.ReportRules(true, 1, 86400, 86400, 10);
            // Under these rules a single report is enough for a chat ban, which the refused chat
            // line further down shows.
            var reporter = await game.LoginAsync("r", "Rita");
            await game.Store.ReportChatAsync(long.Parse(reporter.Id, CultureInfo.InvariantCulture), long.Parse(p.Id, CultureInfo.InvariantCulture), game.Clock.UnixSeconds, rules);
            var reports = await Run("reports", p.Id);
            Assert.Contains($"account {p.Id} reported by {reporter.Id}", reports.Out, StringComparison.Ordinal);
            // Empty lists say so.
            Assert.Equal("none", (await Run("reports", reporter.Id)).Out.Trim());
            Assert.Equal("none", (await Run("purchases", reporter.Id)).Out.Trim());
            // The account has three ledger rows, so an argument of 5 reaches past the last one.
            Assert.Equal("none", (await Run("ledger", p.Id, "5")).Out.Trim());
            Assert.Equal("error", (await game.SendAsync(p, "addnormalchat", ("Channel", "0"), ("Message", $"[{p.Nickname}] hi"))).Select);
            Assert.Equal(0, (await Run("unban-chat", p.Id)).Code);
            Assert.Equal("addnormalchat", (await game.SendAsync(p, "addnormalchat", ("Channel", "0"), ("Message", $"[{p.Nickname}] hi"))).Select);
            Assert.Equal(1, (await Run("unban-chat", "77")).Code);

            var closed = await Run("close-round");
            Assert.Equal(0, closed.Code);
            Assert.Contains("no winner", closed.Out, StringComparison.Ordinal);
            Assert.Equal(2, (await Run("no-such-command")).Code);
        }
        // Pooled connections keep the database file open after the game is disposed, and an open
        // file can block deleting the folder. The pools are therefore cleared after the block
        // above and before the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task Migrations_run_once_however_often_the_server_starts()
    {
        var folder = Directory.CreateTempSubdirectory("gownery-migrate-").FullName;
        var cs = $"Data Source={Path.Combine(folder, "server.db")}";
        await using (var store = ServerHost.CreateStore(cs))
        {
            await store.MigrateAsync();
            // The first account in a new database gets id 1, the id read back after the second
            // migration.
            await store.LoginAsync("g", "Mia", 3000, "digest", "s", 0);
        }
        await using (var again = ServerHost.CreateStore(cs))
        {
            // Migrating a database that is already up to date must neither fail nor lose the
            // account stored before.
            await again.MigrateAsync();
            Assert.Equal("Mia", (await again.GetAccountAsync(1))!.Nickname);
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public async Task The_shipped_tables_load_and_hold_together()
    {
        var content = ContentLocator.Find(null);
        Assert.NotNull(content);
        // Without the item table the test is skipped, not failed, so a checkout lacking the
        // content still passes.
        Skip.IfNot(File.Exists(Path.Combine(content, "GameTable", "ITM2")), "the item table is not in content/GameTable yet");
        var tables = GameTables.Load(content, NullLogger.Instance);
        Assert.NotEmpty(tables.Items);
        // Fourteen products: three jewel packs and pack_01 to pack_11, where the format 00
        // supplies the leading zero.
        string[] products = ["jpcd_1000", "jpcd_3300", "jpcd_16500", .. Enumerable.Range(1, 11).Select(i => $"pack_{i:00}")];
        foreach (var product in products)
            Assert.True(tables.FindShopByProduct(product) is not null, $"no shop row sells {product}");
        // The table lists may hold null rows, which these checks pass over.
        foreach (var job in tables.Jobs.Where(j => j is not null))
            Assert.True(tables.FindItem(job!.RewardItemIndex) is not null, $"job {job.Index} rewards a missing item");
        // The pattern drops null rows and items below PackFirst. What is left is sold in a pack,
        // so some shop row must carry the same number as its PackType.
        foreach (var item in tables.Items.Where(i => i is { BuyType: >= BuyTypes.PackFirst }))
            Assert.True(tables.Shop.Any(s => s?.PackType == item!.BuyType), $"item {item!.Index} belongs to no pack");
        Assert.NotEqual(-1, ContestHandlers.PrizeChooser(tables)(0));
        Assert.Contains("구멍", tables.BadWords); // the word list the game filters with, read by the server too

        // A login on the shipped tables gives one state entry per row.
        var folder = Directory.CreateTempSubdirectory("gownery-content-").FullName;
        try
        {
            await LoginOnShippedTablesAsync(folder, content, tables);
        }
        finally
        {
            // The helper has disposed its server by now, so clearing the pools lets go of the last
            // handles on the database before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task LoginOnShippedTablesAsync(string folder, string content, GameTables tables)
    {
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            Key = TestGame.Key,
            DataFolder = folder,
            ContentFolder = content,
        });
        using var http = new HttpClient();
        // A login comes before any session, so it is encrypted with no user id and with -1 as the
        // key number.
        var dic = new Protocol.RequestDictionary().Set("select", "login").Set("GoogleID", "g").Set("GoogleUserNickName", "Mia").Set("UserNickName", "Mia");
        using var response = await http.PostAsync(server.GameUrl, new FormUrlEncodedContent([new("data", Protocol.AES256.GetEncryptString(dic, null, -1, TestGame.Key))]));
        Assert.True(Protocol.ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), TestGame.Key, out var frame));
        var fields = Protocol.PayloadRecords.Split(frame.Payload).Single();
        // Fields 5, 6 and 7 are comma lists, and the number of pieces is compared with the row
        // count: three rows need three pieces, as in "0,0,0". Count includes null rows, so those
        // need an entry too.
        Assert.Equal((tables.Items.Count, tables.Shop.Count, tables.Jobs.Count),
            (fields[5].Split(',').Length, fields[6].Split(',').Length, fields[7].Split(',').Length));
    }
}
