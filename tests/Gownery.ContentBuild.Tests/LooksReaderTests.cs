/*
 * Covers the way from the YAML looks files to the generated item table. The first tests read looks
 * through LooksReader and check defaults, order and the file and line named in errors. The later
 * ones turn the entries into table text with ItemTableWriter, then let the builder write that
 * table, compare it with the looks and refuse it when they differ. Each test works in its own
 * FixtureRoot, starting from the two entries there.
 */
using Gownery.ContentBuild.Looks;

namespace Gownery.ContentBuild.Tests;

public class LooksReaderTests
{
    /// <summary>
    /// Holds the required fields and leaves out show, colors and pattern, so a case can append one
    /// of those without a duplicate key. It has no braces because the tests add them.
    /// </summary>
    private const string Good = """index: 7, category: 2, name: "Bob", buy: 1, price: 300, points: 15, look: hair/bob""";

    [Fact]
    public void Reads_entries_with_defaults_and_sorts_by_index()
    {
        using var f = new FixtureRoot();
        var entries = LooksReader.ReadAll(f.Paths);
        Assert.Equal([3, 7], entries.Select(e => e.Index));
        var bob = entries[1];
        Assert.Equal(("Bob", 2, 1, 300, 15, 1, "dots"), (bob.Name, bob.Category, bob.Buy, bob.Price, bob.Points, bob.Show, bob.Pattern));
        Assert.Equal(["#FF0000", "#00FF00", "#0000FF"], bob.Colors);
        // Where is the path from the root plus the entry's line, counted from 1. Bob is the first
        // line of the file although he sorts second.
        Assert.Equal("content/art/wardrobe/looks/items.yaml:1", bob.Where);
        Assert.Equal("none", entries[0].Pattern);
    }

    [Theory]
    [InlineData("index: 7, category: 2, name: \"Bob\", buy: 1, price: 300, look: hair/bob", ":2: missing field \"points\"")]
    [InlineData(Good + ", colors: [\"#12345\"]", ":2: bad colour \"#12345\"")]
    [InlineData(Good + ", colors: [\"red\"]", "bad colour \"red\"")]
    [InlineData(Good + ", colors: [\"#111111\",\"#111111\",\"#111111\",\"#111111\",\"#111111\"]", "up to 4")]
    [InlineData("index: 7, category: 2, name: \"Bob\", buy: 1, price: 300, points: 15, look: hair/curly", "unknown look \"hair/curly\"")]
    [InlineData("index: 7, category: 2, name: \"Bob\", buy: 1, price: 300, points: 15, look: ../../etc/passwd", "must be a path like hair/bob")]
    [InlineData("index: 7, category: 2, name: \"Bob\", buy: 1, price: 300, points: 15, look: bg/garden", "is a background but the category is 2")]
    [InlineData("index: 7, category: 13, name: \"Bob\", buy: 1, price: 300, points: 15, look: hair/bob", "needs a look under bg/")]
    [InlineData("index: 7, category: 20, name: \"Bob\", buy: 1, price: 300, points: 15, look: hair/bob", "category \"20\" must be a whole number 0-19")]
    [InlineData("index: x, category: 2, name: \"Bob\", buy: 1, price: 300, points: 15, look: hair/bob", "index \"x\" must be a whole number")]
    [InlineData(Good + ", buy: 50", "Duplicate key buy")]
    [InlineData("index: 7, category: 2, name: \"Bob\", buy: 50, price: 300, points: 15, look: hair/bob", "buy 50 is not a buy type")]
    [InlineData("index: 7, category: 2, name: \"Bo|b\", buy: 1, price: 300, points: 15, look: hair/bob", "name may not hold |")]
    [InlineData(Good + ", pattern: zigzag", "unknown pattern \"zigzag\"")]
    [InlineData(Good + ", colour: [\"#111111\"]", "unknown field \"colour\"")]
    public void Bad_entries_fail_with_file_and_line(string entry, string expected)
    {
        using var f = new FixtureRoot();
        f.Write("content/art/wardrobe/looks/items.yaml", "# hair\n- { " + entry + " }\n");
        var error = Assert.Throws<ContentException>(() => LooksReader.ReadAll(f.Paths));
        Assert.Contains("content/art/wardrobe/looks/items.yaml:", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_duplicate_index_names_both_places()
    {
        using var f = new FixtureRoot();
        f.Write("content/art/wardrobe/looks/zz_more.yaml", "\n\n- { " + Good + " }\n");
        var error = Assert.Throws<ContentException>(() => LooksReader.ReadAll(f.Paths));
        Assert.Equal("content/art/wardrobe/looks/zz_more.yaml:3: index 7 is already used at content/art/wardrobe/looks/items.yaml:1", error.Message);
    }

    [Fact]
    public void Item_table_rows_are_sorted_crlf_terminated_and_name_the_generated_resources()
    {
        using var f = new FixtureRoot();
        string text = ItemTableWriter.Write(LooksReader.ReadAll(f.Paths));
        // The looks' buy, show, price and points fill the last four columns in that order, so Bob
        // ends in 1|1|300|15. The resource name starts with bg_ for the background category 13 and
        // with item_ for Bob's category 2.
        Assert.Equal(
            "index|Category|ItemName|IconFileName|ResourceFileName|m_BuyType|m_isShow|m_isPrice|m_iPoint\r\n"
            + "3|13|Garden|icon_3|bg_3|0|1|0|2\r\n"
            + "7|2|Bob|icon_7|item_7|1|1|300|15\r\n", text);
    }

    [Fact]
    public void Items_command_writes_utf8_without_bom_and_the_check_refuses_a_stale_table()
    {
        using var f = new FixtureRoot();
        // The fixture writes no item table, so a plain Run has to stop here and tell the reader
        // which command makes one.
        var error = Assert.Throws<ContentException>(() => f.Builder().Run());
        Assert.Contains("run `dotnet run --project tools/Gownery.ContentBuild -- items`", error.Message);
        Assert.Contains("the table is missing", error.Message);
        Assert.Throws<ContentException>(() => f.Builder().CheckItemTable());
        f.Builder().Run(tableIsError: false); // the tool's own build only warns, so the items command can still run
        Assert.Contains(f.Log, l => l.StartsWith("warning : content/GameTable/ITM2 does not match", StringComparison.Ordinal));

        // The Korean name needs several bytes per letter in UTF-8, so a wrong encoding would show
        // up in the bytes read back below.
        f.Write("content/art/wardrobe/looks/items.yaml", FixtureRoot.Looks.Replace("\"Bob\"", "\"단발 Bob\"", StringComparison.Ordinal));
        f.Builder().WriteItemTable();
        byte[] bytes = File.ReadAllBytes(f.Paths.ItemTable);
        // 0xEF is the first byte of a UTF-8 byte order mark; without one the file starts with the
        // "i" of the header.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Contains("7|2|단발 Bob|", System.Text.Encoding.UTF8.GetString(bytes));
        f.Builder().Run(); // now consistent
        f.Builder().CheckItemTable();

        // Changes the table but not the looks, so the two disagree on Bob's price alone. The error
        // counts rows without the header: Garden (3) is row 1 and Bob (7) is row 2.
        File.WriteAllText(f.Paths.ItemTable, File.ReadAllText(f.Paths.ItemTable).Replace("|300|", "|250|", StringComparison.Ordinal));
        error = Assert.Throws<ContentException>(() => f.Builder().Run());
        Assert.Contains("row 2: the looks give \"7|2|단발 Bob|icon_7|item_7|1|1|300|15\", the table has \"7|2|단발 Bob|icon_7|item_7|1|1|250|15\"", error.Message);
    }
}
