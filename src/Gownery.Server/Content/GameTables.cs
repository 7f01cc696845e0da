/*
 * Turns the item, shop and job tables and the word list into typed rows kept in memory. Load takes
 * the texts from the content folder and FromTexts takes them as arguments; both send them through
 * Parse with the same cell mappings and hand the results to the constructor, which builds the
 * lookups by index. A missing file or a malformed row is logged and leaves a gap instead of
 * stopping the load, so callers must expect null rows and empty tables.
 */
using System.Globalization;
using Gownery.Protocol;
using Microsoft.Extensions.Logging;

namespace Gownery.Server.Content;

public sealed record ItemRow(int Index, int Category, int BuyType, int Price, int Point);

public sealed record ShopRow(int Index, int Category, string NameKo, string NameEn, int PackType, int GetValue, string GoogleCode);

public sealed record AlbaRow(int Index, int NeedMin, int RewardRuby, int OpenPoint, int BoyMaxLovePoint, int RewardItemIndex);

/// <summary>
/// The rows of the item, shop and job tables the server needs, by position (an empty position is
/// null, as in the client) so state strings line up with the client's table order.
/// </summary>
public sealed class GameTables
{
    /// <summary>
    /// The position in this list is not the row's Index: use FindItem to look up by Index, and
    /// expect null when walking the list.
    /// </summary>
    public IReadOnlyList<ItemRow?> Items { get; }
    public IReadOnlyList<ShopRow?> Shop { get; }
    public IReadOnlyList<AlbaRow?> Jobs { get; }

    /// <summary>The shipped word list no chat line or nickname may hold (the game filters with the same file).</summary>
    public IReadOnlyList<string> BadWords { get; }

    /// <summary>The server's check against that list, look-alikes included.</summary>
    public Rules.WordCheck Words { get; }

    /// <summary>
    /// Keyed by the row's own Index, filled once in the constructor; a later change to the source
    /// lists would not reach them.
    /// </summary>
    private readonly Dictionary<int, ItemRow> m_items = [];
    private readonly Dictionary<int, AlbaRow> m_jobs = [];

    public GameTables(IReadOnlyList<ItemRow?> items, IReadOnlyList<ShopRow?> shop, IReadOnlyList<AlbaRow?> jobs, IReadOnlyList<string>? badWords = null)
    {
        BadWords = badWords ?? [];
        Words = new Rules.WordCheck(BadWords);
        Items = items;
        Shop = shop;
        Jobs = jobs;
        // The earliest row wins on duplicate keys, as in the client's lookups.
        foreach (var row in items)
            if (row is not null)
                m_items.TryAdd(row.Index, row);
        foreach (var row in jobs)
            if (row is not null)
                m_jobs.TryAdd(row.Index, row);
    }

    public ItemRow? FindItem(int index) => m_items.GetValueOrDefault(index);

    public AlbaRow? FindJob(int index) => m_jobs.GetValueOrDefault(index);

    /// <summary>
    /// Scans in table order with an exact, case-sensitive comparison, so the first of several rows
    /// sharing a code is returned, and null when none matches.
    /// </summary>
    public ShopRow? FindShopByProduct(string productId) =>
        Shop.FirstOrDefault(r => r is not null && r.GoogleCode == productId);

    public IEnumerable<ItemRow> ItemsOfBuyType(int buyType) =>
        Items.Where(r => r is not null && r.BuyType == buyType).Select(r => r!);

    /// <summary>
    /// The number after each table name is the fewest cells a row may have, and it must exceed the
    /// highest cell read: ITM2 reads up to c[8], so 9. Reading past it would throw an
    /// IndexOutOfRangeException, which Parse does not catch.
    /// </summary>
    public static GameTables Load(string contentFolder, ILogger logger)
    {
        var folder = Path.Combine(contentFolder, "GameTable");
        return new GameTables(
            Read(folder, "ITM2", 9, logger, c => new ItemRow(Int(c[0]), Int(c[1]), Int(c[5]), Int(c[7]), Int(c[8]))),
            Read(folder, "SHT", 13, logger, c => new ShopRow(Int(c[0]), Int(c[1]), c[2], c[3], Int(c[6]), Int(c[7]), c[8])),
            Read(folder, "ALB2", 15, logger, c => new AlbaRow(Int(c[0]), Int(c[5]), Int(c[6]), Int(c[7]), Int(c[11]), Int(c[14]))),
            ReadWords(contentFolder, logger));
    }

    /// <summary>
    /// Repeats the mappings of Load, so a changed column must be changed in both.
    /// </summary>
    public static GameTables FromTexts(string items, string shop, string jobs, ILogger logger, string? badWords = null) => new(
        Parse(items, "ITM2", 9, logger, c => new ItemRow(Int(c[0]), Int(c[1]), Int(c[5]), Int(c[7]), Int(c[8]))),
        Parse(shop, "SHT", 13, logger, c => new ShopRow(Int(c[0]), Int(c[1]), c[2], c[3], Int(c[6]), Int(c[7]), c[8])),
        Parse(jobs, "ALB2", 15, logger, c => new AlbaRow(Int(c[0]), Int(c[5]), Int(c[6]), Int(c[7]), Int(c[11]), Int(c[14]))),
        BadWordList.Parse(badWords));

    private static string[] ReadWords(string contentFolder, ILogger logger)
    {
        // The word list lies in the content folder itself, not in GameTable beside the tables.
        var path = Path.Combine(contentFolder, BadWordList.FileName);
        if (!File.Exists(path))
        {
            logger.LogWarning("The word list is missing at {Path}; chat lines and nicknames are not filtered", path);
            return [];
        }
        return BadWordList.Parse(File.ReadAllText(path));
    }

    private static T?[] Read<T>(string folder, string name, int columns, ILogger logger, Func<string[], T> make) where T : class
    {
        var path = Path.Combine(folder, name);
        if (!File.Exists(path))
        {
            logger.LogWarning("Game table {Table} is missing at {Path}; it is treated as empty", name, path);
            return [];
        }
        return Parse(File.ReadAllText(path), name, columns, logger, make);
    }

    private static T?[] Parse<T>(string text, string name, int columns, ILogger logger, Func<string[], T> make) where T : class
    {
        var rows = TableText.ReadRows(text);
        // One slot per row read, so a row left out stays null and later rows keep their positions:
        // if the second of three rows is too short, the result is row, null, row, and the log
        // names row 2.
        var result = new T?[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var cells = rows[i];
            if (cells is null)
                continue;
            if (cells.Length < columns)
            {
                logger.LogWarning("Game table {Table} row {Row} has {Cells} cells, needs {Columns}; row left out", name, i + 1, cells.Length, columns);
                continue;
            }
            try
            {
                result[i] = make(cells);
            }
            catch (FormatException)
            {
                logger.LogWarning("Game table {Table} row {Row} has a cell that is not a whole number; row left out", name, i + 1);
            }
        }
        // A problem reported for the whole table is only logged; the table is still returned and
        // the load goes on.
        if (TableText.NoRowProblem(name, result) is { } problem)
            logger.LogError("Game table {Problem}", problem);
        return result;
    }

    /// <summary>
    /// Accepts digits with an optional leading sign; an empty cell, spaces, "1.5" or a value beyond
    /// 32 bits throws the FormatException that Parse catches, so it costs one row and not the
    /// table.
    /// </summary>
    private static int Int(string cell) =>
        int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException(cell);
}
