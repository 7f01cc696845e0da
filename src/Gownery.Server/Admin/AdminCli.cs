/*
 * Runs one operator command and turns its outcome into an exit code: 0 for done, 1 for a command
 * that failed or was refused, 2 for bad usage or settings. RunAsync settles the settings and the
 * current time, sends stats, backup and migrate to their own classes, and passes the rest to
 * RunCommandAsync. That method opens the store, brings its schema up to date and only then matches
 * the command. Results go to the output writer and complaints to the error writer, so a script can
 * tell them apart.
 */
using System.Globalization;
using Gownery.Server.Configuration;
using Gownery.Server.Handlers;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.Server.Admin;

/// <summary>
/// Operator commands against the configured database (GOWNERY_DB, GOWNERY_CONTENT):
///   grant-jewels ID AMOUNT | ledger ID [PAGE] | ban ID HOURS [REASON] | unban ID | purchases [ID] | reports [ID] | unban-chat ID | close-round
///   | stats URL… | backup FILE | migrate [--status]
/// </summary>
public static class AdminCli
{
    /// <summary>The command as the operator typed it: the installed launcher names itself in GOWNERY_COMMAND.</summary>
    private static string CommandName => Environment.GetEnvironmentVariable("GOWNERY_COMMAND") is { Length: > 0 } named ? named : "Gownery.Server";

    /// <summary>
    /// Built anew on each read, so the launcher name is looked up at that moment. Nothing ties this
    /// text to the dispatch code: a command added or changed there needs its line here too.
    /// </summary>
    public static string Usage => $"""
        usage: {CommandName} admin <command>
          grant-jewels <user id> <amount>   add (or with a negative amount take) jewels
          ledger <user id> [page]            the account's jewel changes, newest first, 50 a page
          ban <user id> <hours> [reason]     bar the account from the game
          unban <user id>                    lift a ban
          purchases [user id]                list the latest store purchases
          reports [user id]                  list the latest chat reports (of one reported player)
          unban-chat <user id>               lift a chat ban; reports before it no longer count
          close-round                        close the contest round, give its prize, open the next
          stats <url> [url…]                 requests, refusals, grants and latency of running instances
          backup <file>                      a consistent copy of the SQLite database, while the server runs
          migrate                            apply the schema steps this version adds, then exit
          migrate --status                   list the schema steps, applied or pending (changes nothing)
        """;

    /// <param name="config">Where the settings come from when none are given (the app's settings file and the environment by default).</param>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, ServerSettings? settings = null, TimeProvider? time = null,
        IConfiguration? config = null)
    {
        // Must come first: the dispatch and the failure message below both read args[0].
        if (args.Length == 0)
        {
            await error.WriteLineAsync(Usage);
            return 2;
        }
        // Settings are resolved before the command is looked at, so a bad setting ends any command
        // with 2, even one that would not use it. Settings passed in by the caller skip the
        // configuration altogether.
        if (settings is null)
        {
            try
            {
                settings = ServerSettings.FromConfiguration(config ?? ServerConfiguration.ForTool(AppContext.BaseDirectory));
            }
            catch (SettingsException ex)
            {
                // A setting an operator mistyped is a line to fix, not a stack trace.
                foreach (var problem in ex.Problems)
                    await error.WriteLineAsync($"settings: {problem}");
                return 2;
            }
        }
        // Unix time in seconds with the fraction kept, e.g. 1500 ms becomes 1.5. The listings
        // multiply stored times by 1000 to get back to milliseconds.
        var now = (time ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
        try
        {
            // None needs the schema first: stats reads the instances, backup copies the file as it is, migrate is about the schema.
            if (args[0] == "stats")
                return await StatsCommand.RunAsync(args[1..], output, error);
            // Without exactly one file name this does not match, and the command ends at the usage
            // text in RunCommandAsync.
            if (args[0] == "backup" && args.Length == 2)
                return await BackupCommand.RunAsync(args[1], settings, output, error);
            // The list patterns allow only these two forms, so a length of 2 can only mean
            // --status.
            if (args is ["migrate"] or ["migrate", "--status"])
                return await MigrateCommand.RunAsync(args.Length == 2, settings, output, error);
            return await RunCommandAsync(args, output, error, settings, now);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Only database, state and file errors become a one-line message with exit code 1; any
            // other exception type leaves this method unhandled.
            await error.WriteLineAsync($"{args[0]} failed: {ex.Message}");
            return 1;
        }
    }

    private static async Task<int> RunCommandAsync(string[] args, TextWriter output, TextWriter error, ServerSettings settings, double now)
    {
        // Disposed on every way out of the method, including the returns inside the cases.
        await using var store = ServerHost.CreateStore(settings.ConnectionString);
        await store.MigrateAsync();
        switch (args[0])
        {
            // The guards parse as they match: a missing, extra or non-numeric argument makes the
            // case fail, and control drops to the usage text. The same holds for the other guarded
            // cases.
            case "grant-jewels" when args.Length == 3 && Long(args[1]) is { } id && Long(args[2]) is { } amount:
                // The new balance, or null when nothing was granted; a negative amount takes
                // jewels away.
                var total = await store.GrantJewelsAsync(id, amount, now);
                await (total is null
                    ? error.WriteLineAsync($"account {id} not found, or the result would be below zero")
                    : output.WriteLineAsync($"account {id} now has {total} jewels"));
                return total is null ? 1 : 0;
            // The range check makes the cast to int below lossless, and a page that is not a
            // number fails it as well. Leaving the page out means page 0.
            case "ledger" when args.Length is 2 or 3 && Long(args[1]) is { } id && (args.Length == 2 || Long(args[2]) is >= 0 and <= int.MaxValue):
                var page = await store.GetJewelHistoryAsync(id, args.Length == 3 ? (int)Long(args[2])!.Value : 0, 50);
                await NoneWhenEmpty(page.Entries, output);
                // The amount carries its sign in a column 8 wide: 50 prints as +50, -20 as -20 and
                // 0 as 0.
                foreach (var e in page.Entries)
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"{DateTimeOffset.FromUnixTimeMilliseconds((long)(e.At * 1000)):u}  {e.Amount,8:+#;-#;0}  balance {e.Balance}  {e.Kind} {e.Reference}"));
                if (page.More)
                    await output.WriteLineAsync("(older changes on the next page)");
                return 0;
            // Fractions are accepted with a point in any locale: 1.5 hours ends the ban 5400
            // seconds from now. Zero, negative and NaN hours fail the guard.
            case "ban" when args.Length >= 3 && Long(args[1]) is { } id && double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) && hours > 0:
                // The words after the hours are joined again, so a reason needs no quotes in the
                // shell.
                var reason = string.Join(' ', args[3..]);
                return await Report(store.SetBanAsync(id, now + (hours * 3600), reason), output, error, $"account {id} banned for {hours} h", id);
            case "unban" when args.Length == 2 && Long(args[1]) is { } id:
                // Lifting a ban is setting one whose end time is 0, a moment long past.
                return await Report(store.SetBanAsync(id, 0, ""), output, error, $"account {id} unbanned", id);
            case "purchases" when args.Length <= 2:
                long? who = args.Length == 2 ? Long(args[1]) : null;
                // A mistyped id leads to the usage text; carrying on with null would ask for the
                // purchases without an account filter.
                if (args.Length == 2 && who is null)
                    break;
                var purchases = await store.ListPurchasesAsync(who, 100);
                await NoneWhenEmpty(purchases, output);
                foreach (var p in purchases)
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"{DateTimeOffset.FromUnixTimeMilliseconds((long)(p.GrantedAt * 1000)):u}  account {p.AccountId}  {p.ProductId}  shop row {p.ShopIndex}  order {p.OrderId}"));
                return 0;
            case "reports" when args.Length <= 2:
                long? target = args.Length == 2 ? Long(args[1]) : null;
                if (args.Length == 2 && target is null)
                    break;
                var reports = await store.ListReportsAsync(target, 100);
                await NoneWhenEmpty(reports, output);
                foreach (var r in reports)
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"{DateTimeOffset.FromUnixTimeMilliseconds((long)(r.CreatedAt * 1000)):u}  account {r.TargetId} reported by {r.ReporterId}{(r.Counts ? "" : "  (reporter without standing, not counted)")}"));
                return 0;
            case "unban-chat" when args.Length == 2 && Long(args[1]) is { } id:
                return await Report(store.LiftChatBanAsync(id, now), output, error, $"account {id} may chat again", id);
            case "close-round" when args.Length == 1:
                // The prize chooser works from the game tables, so they are loaded first; the null
                // logger keeps the loader's log messages out of the command's output.
                var tables = ServerHost.LoadTables(settings, NullLogger.Instance);
                var result = await store.CloseRoundAsync(ContestHandlers.PrizeChooser(tables), now);
                await output.WriteLineAsync(result.Winner is null
                    ? $"round {result.Closed.Id} closed with no winner; round {result.Next.Id} opened (prize {result.Next.PrizeItem})"
                    : $"round {result.Closed.Id} closed: entry {result.Winner.Id} of account {result.Winner.AccountId} won with {result.Winner.Votes} votes"
                      + (result.PrizeGranted ? $", prize item {result.Closed.PrizeItem} granted" : ", prize already owned")
                      + $"; round {result.Next.Id} opened (prize {result.Next.PrizeItem})");
                return 0;
        }
        // Reached by an unknown command, a failed guard or a break above.
        await error.WriteLineAsync(Usage);
        return 2;
    }

    /// <summary>
    /// Awaits a store change already started by the caller. False is reported as an unknown
    /// account; an exception passes through to the handler in RunAsync.
    /// </summary>
    private static async Task<int> Report(Task<bool> work, TextWriter output, TextWriter error, string done, long id)
    {
        if (await work)
        {
            await output.WriteLineAsync(done);
            return 0;
        }
        await error.WriteLineAsync($"account {id} not found");
        return 1;
    }

    // An empty list says so: no output at all looked like a command that did nothing.
    private static async Task NoneWhenEmpty<T>(IReadOnlyCollection<T> items, TextWriter output)
    {
        if (items.Count == 0)
            await output.WriteLineAsync("none");
    }

    /// <summary>
    /// Takes digits with an optional leading sign, so -50 parses, while 1,000, 1.5, text with
    /// spaces and values beyond the range of long give null.
    /// </summary>
    private static long? Long(string s) => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : null;
}
