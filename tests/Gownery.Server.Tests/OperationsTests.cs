/*
 * Runs servers in the test process and checks them from the operator's side: over HTTP for metrics
 * and health, and through AdminCli for stats, backups and a bad key. HttpGame supplies servers
 * that players can log in to, while HostedServer builds the standalone host with settings changed
 * by the test. The admin tests send real requests first and then compare counters or stored rows
 * with what those requests must have left behind. The warm-up tests poll the readiness address
 * before they look at anything else, because what they check holds only once warm-up is over.
 */
using Microsoft.Extensions.Configuration;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Admin;
using Gownery.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Gownery.Server.Tests;

/// <summary>What an operator reads and keeps: metrics, their summary over instances, backups.</summary>
public sealed class OperationsTests
{
    /// <summary>
    /// Calls the command line in-process with string writers in place of the console, so a test can
    /// read the exit code and the text together. The tests below expect 0 for success, 1 when the
    /// command was understood but its work failed (no server answers, the target file exists), and
    /// 2 when the arguments or settings do not allow it to run.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> Admin(ServerSettings settings, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = await AdminCli.RunAsync(args, output, error, settings);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Metrics_count_requests_by_select_and_outcome_and_admin_stats_sums_the_instances()
    {
        await using var first = await HttpGame.StartAsync();
        await using var second = await HttpGame.StartAsync();
        // Each instance gets the same three requests after login: a purchase that succeeds, the
        // same purchase again, which is refused because the item is already owned, and a read with
        // a wrong login key. Each instance therefore adds exactly one ok, one refused and one
        // keyerror, and the sums further down are twice that.
        foreach (var game in new[] { first, second })
        {
            var (id, key) = await game.LoginAsync("metrics");
            Assert.Equal("1", (await game.SendAsync(new RequestDictionary().Set("select", "buyitem").Set("UserID", id).Set("BuyItemIndex", "2"), id, key)).Code);
            Assert.Equal("error", (await game.SendAsync(new RequestDictionary().Set("select", "buyitem").Set("UserID", id).Set("BuyItemIndex", "2"), id, key)).Select);
            Assert.Equal("keyerror", (await game.SendAsync(new RequestDictionary().Set("select", "getcharinfo").Set("UserID", id), id, key + 1)).Select);
        }
        // Encrypts hand-written JSON directly, so the server gets a readable request whose select
        // it does not know. Only the first instance receives it, and it is counted there under
        // select "-".
        using var bad = await first.PostFormAsync(AES256.AESEncrypt256("{\"select\":\"nosuch\"}", TestGame.Key));

        var text = await first.Http.GetStringAsync(new Uri(first.Server.BaseUrl, "metrics"));
        foreach (var line in new[]
        {
            "gownery_requests_total{select=\"buyitem\",outcome=\"ok\"} 1",
            "gownery_requests_total{select=\"buyitem\",outcome=\"refused\"} 1",
            "gownery_requests_total{select=\"getcharinfo\",outcome=\"keyerror\"} 1",
            "gownery_requests_total{select=\"-\",outcome=\"refused\"} 1",
            "gownery_grants_total{select=\"buyitem\"} 1",
            "gownery_request_duration_seconds_count{select=\"login\"} 1",
        })
            Assert.Contains(line, text, StringComparison.Ordinal);
        // An unknown select must not become a label value, or clients could create as many metric
        // series as they can invent names.
        Assert.DoesNotContain("nosuch", text, StringComparison.Ordinal);
        // The number of writes and open connections depends on timing and on the server's own
        // work, so these two checks ask only for a value that starts with a digit from 1 to 9.
        Assert.Matches("gownery_database_duration_seconds_count\\{kind=\"write\"\\} [1-9]", text);
        Assert.Matches("\\ngownery_connections [1-9]", text);

        var settings = new ServerSettings { Key = TestGame.Key, ConnectionString = $"Data Source={first.DatabasePath}" };
        var stats = await Admin(settings, "stats", first.Server.BaseUrl.ToString(), second.Server.BaseUrl.ToString());
        Assert.Equal(0, stats.Code);
        // Cuts the printed table into words per line and drops blank lines, so the checks do not
        // depend on column widths. Index 0 is the select, and the numbers follow in the order
        // named below. For buyitem, two requests on each of two instances give 4, with 1 + 1
        // refused and 1 + 1 grants.
        var rows = stats.Out.Split('\n').Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(r => r.Length > 0).ToList();
        Assert.StartsWith("instances 2;", stats.Out, StringComparison.Ordinal);
        // select, requests, refused, keyerror, banned, failed, grants, p50, p99
        Assert.Equal(["buyitem", "4", "2", "0", "0", "0", "2"], rows.Single(r => r[0] == "buyitem")[..7]);
        // The one wrong-key read per instance appears only in the keyerror column. Refused stays
        // 0, so the two outcomes are counted apart.
        Assert.Equal(["getcharinfo", "2", "0", "2"], rows.Single(r => r[0] == "getcharinfo")[..4]);
        // Index 8 is the p99 column. A duration differs from run to run, so it only has to be
        // above zero.
        Assert.True(double.Parse(rows.Single(r => r[0] == "login")[8], CultureInfo.InvariantCulture) > 0);
        // An address where no server is expected to answer gives 1, while leaving out the
        // addresses altogether, as on the next line, gives 2.
        Assert.Equal(1, (await Admin(settings, "stats", "http://127.0.0.1:1")).Code);
        Assert.Equal(2, (await Admin(settings, "stats")).Code);
    }

    [Fact]
    public async Task A_backup_taken_while_the_server_runs_holds_every_committed_account_and_never_overwrites()
    {
        await using var game = await HttpGame.StartAsync();
        var (id, key) = await game.LoginAsync("kept");
        Assert.Equal("1", (await game.SendAsync(new RequestDictionary().Set("select", "buyitem").Set("UserID", id).Set("BuyItemIndex", "2"), id, key)).Code);
        var settings = new ServerSettings { Key = TestGame.Key, ConnectionString = $"Data Source={game.DatabasePath}" };
        var copy = Path.Combine(game.Folder, "copy.db");

        // The game server still has the database open here, so the copy has to contain the
        // purchase just committed without the server being stopped.
        var backup = await Admin(settings, "backup", copy);
        Assert.Equal(0, backup.Code);
        await using (var store = ServerHost.CreateStore($"Data Source={copy}"))
        {
            var account = await store.GetAccountAsync(long.Parse(id, CultureInfo.InvariantCulture));
            // Item 2 costs 100 in TestTables, so 2900 means the copy holds the balance after the
            // purchase from 3000. Together with the owned item below, it shows that both halves of
            // the purchase reached the copy.
            Assert.Equal(2900, account!.Jewels);
            Assert.Contains(2, await store.GetOwnedItemsAsync(account.Id));
        }
        // Disposed SQLite connections stay in the pool and keep their files open. Clearing the
        // pools lets go of copy.db before it is named as a target again.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Assert.Equal(1, (await Admin(settings, "backup", copy)).Code);
        // The backup command refuses a PostgreSQL connection string with 2, and the next check
        // shows that it does so without leaving a file behind.
        Assert.Equal(2, (await Admin(settings with { ConnectionString = "Host=db;Username=g" }, "backup", Path.Combine(game.Folder, "pg.db"))).Code);
        Assert.False(File.Exists(Path.Combine(game.Folder, "pg.db")));
    }

    [Fact]
    public async Task A_standalone_server_warms_up_before_it_reports_healthy_and_leaves_the_real_database_untouched()
    {
        await using var server = await HostedServer.StartAsync(s => s with { WarmUp = true, Standalone = true });
        using var http = new HttpClient();
        var health = new Uri(server.BaseUrl, "health/ready");
        var answers = new List<string>();
        // Polls up to 500 times with 10 ms between tries, so a slow warm-up has at least five
        // seconds. The loop ends at the first "ok", which makes that the last entry in the list.
        for (var i = 0; i < 500 && !answers.Contains("ok"); i++)
        {
            // GetStringAsync throws on an error status, so the continuation turns a failed call
            // into the text "warming up" and the loop can go on.
            answers.Add(await http.GetStringAsync(health).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : "warming up"));
            // The process answers all along: only readiness waits for the warm-up.
            if (answers[^1] != "ok")
                Assert.Equal("ok", await http.GetStringAsync(new Uri(server.BaseUrl, "health/live")));
            await Task.Delay(10);
        }
        // Until the game's paths have run once the proxy is told to wait; then the server is healthy.
        Assert.Equal("ok", answers[^1]);
        // The slice leaves out the final "ok". If the very first poll succeeded it is empty, and
        // Assert.All passes on an empty list.
        Assert.All(answers[..^1], a => Assert.Equal("warming up", a));
        Assert.Null(await server.App.Services.GetRequiredService<Storage.IGameStore>().GetAccountAsync(1));
    }

    [Fact]
    public async Task A_standalone_server_serves_metrics_with_runtime_series_on_its_management_address_only_and_leaves_the_warm_up_out()
    {
        // The management address is part of the settings, so its port must be known before the
        // host starts, unlike the game port, which is picked at binding.
        var port = Ports.Free();
        // Assigned inside the settings lambda below. HostedServer.StartAsync calls that lambda
        // before it builds the host, so the path is set once the await returns.
        string? requestLog = null;
        await using var server = await HostedServer.StartAsync(s => s with
        {
            Standalone = true, WarmUp = true, ManagementUrl = $"http://127.0.0.1:{port}",
            RequestLogPath = requestLog = Path.Combine(Path.GetTempPath(), $"gownery-requests-{Guid.NewGuid():N}.log"),
        });
        using var http = new HttpClient();
        var management = new Uri($"http://127.0.0.1:{port}/");
        // Waits for readiness as above, so that the metrics are read after the warm-up has sent
        // its requests and not in the middle of them.
        for (var i = 0; i < 500 && await http.GetStringAsync(new Uri(server.BaseUrl, "health/ready")).ContinueWith(t => t.IsCompletedSuccessfully ? t.Result : "") != "ok"; i++)
            await Task.Delay(10);

        var text = await http.GetStringAsync(new Uri(management, "metrics"));
        foreach (var series in new[]
        {
            "gownery_requests_total", "gownery_connections", "process_cpu_seconds_total", "process_working_set_bytes", "process_open_handles",
            "process_num_threads", "dotnet_collection_count_total", "system_runtime_dotnet_thread_pool_thread_count",
            "system_runtime_dotnet_thread_pool_queue_length", "system_runtime_dotnet_gc_heap_total_allocated", "system_runtime_dotnet_process_cpu_time",
        })
            Assert.Contains($"\n{series}", text, StringComparison.Ordinal);
        // The warm-up's own refused requests are neither traffic nor request log lines.
        Assert.Contains("gownery_requests_total{select=\"-\",outcome=\"refused\"} 0", text, StringComparison.Ordinal);
        // Gives a log writer that works in the background time to write, since an immediate look
        // could miss a late line.
        await Task.Delay(200);
        // The pattern takes any file that begins with the log's base name, so a suffix added
        // before the extension is found too. A missing file and an empty one both pass.
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.GetDirectoryName(requestLog)!, Path.GetFileNameWithoutExtension(requestLog) + "*"),
            f => new FileInfo(f).Length > 0);

        // The scraper's own connections are not counted as players'.
        async Task<string> OpenedAsync()
        {
            // A new client that asks for the connection to be closed makes each scrape open a
            // connection of its own. With a reused connection the counter would stay level even if
            // scrapes were counted.
            using var scraper = new HttpClient();
            scraper.DefaultRequestHeaders.ConnectionClose = true;
            return System.Text.RegularExpressions.Regex.Match(await scraper.GetStringAsync(new Uri(management, "metrics")), "\ngownery_connections_opened_total (\\d+)").Groups[1].Value;
        }
        var opened = await OpenedAsync();
        // A regex without a match yields an empty string, and two empty strings would pass the
        // comparison below without proving anything.
        Assert.NotEmpty(opened);
        Assert.Equal(opened, await OpenedAsync());

        // Not on the game's port; and the management address serves nothing but metrics and health.
        using (var onGamePort = await http.GetAsync(new Uri(server.BaseUrl, "metrics")))
            Assert.Equal(System.Net.HttpStatusCode.NotFound, onGamePort.StatusCode);
        using (var game = await http.PostAsync(new Uri(management, "game"), new FormUrlEncodedContent([new("data", "x")])))
            Assert.Equal(System.Net.HttpStatusCode.NotFound, game.StatusCode);
        Assert.Equal("ok", await http.GetStringAsync(new Uri(management, "health/live")));

        // The server inside the game opens no port beside its game port.
        await using var embedded = await HttpGame.StartAsync();
        // Asks the web server for the addresses it actually bound, so an extra listener would show
        // up here even if no setting mentioned it.
        var addresses = embedded.Server.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features
            .Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!.Addresses;
        Assert.Single(addresses);
    }


    /// <summary>
    /// The two keys are 5 and 53 bytes long, one below and one above the accepted lengths of 16, 24
    /// and 32.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("this key is far too long for the cipher to use at all")]
    public async Task A_mistyped_key_setting_is_one_line_for_the_operator_not_a_crash(string key)
    {
        // The in-memory source is what puts "MemoryConfigurationProvider" into the expected
        // message, which names the place a bad value came from.
        var config = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Gownery:Key"] = key }).Build();
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Passes configuration instead of finished settings, so RunAsync has to read them itself.
        // An exception that escaped it would fail the test before the exit code is compared.
        var code = await AdminCli.RunAsync(["reports"], output, error, config: config);
        Assert.Equal(2, code);
        Assert.StartsWith("settings: Gownery:Key (MemoryConfigurationProvider): must be", error.ToString(), StringComparison.Ordinal);
    }
}
