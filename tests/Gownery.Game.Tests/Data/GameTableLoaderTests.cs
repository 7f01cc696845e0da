/*
 * Checks how game tables are read from '|'-separated text into typed rows and then looked up. A
 * helper builds a manager around in-memory texts, runs the load and returns it with the lines it
 * logged, so the tests can compare row positions, field values and reports. Tables that a test
 * leaves out can add reports of their own, so log checks usually look for one table's name.
 * Lookups are tried on rows with gaps and repeated keys.
 */
using System.Globalization;
using Gownery.Game.Data;

namespace Gownery.Game.Tests.Data;

public class GameTableLoaderTests
{
    /// <summary>
    /// The header line is skipped whatever it says: other tables here get a bare "h" and still
    /// load.
    /// </summary>
    private const string CatHeader = "m_Index|m_Name|m_BackSpriteName|m_FrontSpriteName|m_isShow\r\n";

    private static (GameTableManager manager, List<string> log) Manager(params (string name, string text)[] tables)
    {
        var log = new List<string>();
        var texts = tables.ToDictionary(t => t.name, t => t.text);
        // Both hooks are set before LoadGameTable runs, since the load reads through one and
        // reports through the other. GetValueOrDefault turns an unlisted name into null, which
        // stands for a missing table.
        var manager = new GameTableManager
        {
            m_TextSource = name => texts.GetValueOrDefault(name),
            m_Log = log.Add,
        };
        manager.LoadGameTable();
        return (manager, log);
    }

    /// <summary>Category keys by position, "_" for an empty position.</summary>
    private static string Layout(CategoryTable?[] rows) =>
        string.Join(" ", rows.Select(r => r is null ? "_" : r.m_Index.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// The header is file row 0, so a failed row leaves a null at its position instead of moving
    /// later rows up. With "1|a|b|c|1" followed by "x|a|b|c|1", the second is file row 2 and
    /// position 1: the layout is "1 _" and the log names row 2 column 0. An empty cell 0 or 1 also
    /// leaves a null but is not reported, while a last row without its line end leaves no position
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("0|a|b|c|1\r\n1|a|b|c|1\r\n", "0 1", null)]
    [InlineData("0|a|b|c|1\r\n1|a|b|c|1", "0", null)]                       // no final CR LF: the last row is lost
    [InlineData("0|a|b|c|1\r\n|a|b|c|1\r\n2|a|b|c|1\r\n", "0 _ 2", null)]   // empty cell 0 keeps its place
    [InlineData("5||b|c|1\r\n6|a|b|c|1\r\n", "_ 6", null)]                   // empty cell 1
    [InlineData("", "", ":2: no row could be read")]                         // header only: said loudly
    [InlineData("0|a|b|c|1;1|a|b|c|1\r\n", "0 1", null)]                     // ';' ends a row too
    [InlineData("0|a|b|c|1\n1|a|b|c|1\n", "0 1", null)]                     // LF line ends, as many editors save
    [InlineData("0|a|b|c|1\n1|a|b|c|1\r\n2|a|b|c|1\r\n", "0 1 2", null)]    // mixed line ends
    [InlineData("x|a|b|c|1\n", "_", ":2: no row could be read")]             // every row broken
    [InlineData("0|a|b\r\n1|a|b|c|1\r\n", "_ 1", "row 1: 3 cells, needs 5")]
    [InlineData("0|a\r\n", "_", "row 1: 2 cells, needs 5")]
    [InlineData("7\r\n", "_", "row 1: 1 cells, needs 5")]
    [InlineData("1|a|b|c|1\r\nx|a|b|c|1\r\n", "1 _", "row 2 column 0: 'x' is not a 32-bit integer")]
    [InlineData(" 1|a|b|c|1\r\n", "_", "row 1 column 0: ' 1'")]             // cells are not trimmed
    [InlineData("1|a|b|c|9999999999\r\n", "_", "row 1 column 4")]
    [InlineData("-3|a|b|c|1\r\n", "-3", null)]
    public void Rows_land_at_file_row_minus_one_and_broken_rows_are_reported(string body, string layout, string? logged)
    {
        var (manager, log) = Manager(("GameTable/CAT", CatHeader + body));

        Assert.Equal(layout, Layout(manager.m_CAT));
        // Only lines about this table count, because the tables not supplied here log reports too.
        if (logged is null)
            Assert.DoesNotContain(log, l => l.StartsWith("GameTable/CAT", StringComparison.Ordinal));
        else
            Assert.Contains(log, l => l.StartsWith("GameTable/CAT", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row fails in one way: a letter o inside a whole number, a decimal comma, or one cell
    /// too few. Data rows count from 1 and columns from 0, so "1oo", the seventh cell, is column 6.
    /// </summary>
    [Theory]
    [InlineData("GameTable/SHT", "h\r\n0|1|a|b|0|0|1oo|0|jp|img|0|p|q\r\n", "GameTable/SHT row 1 column 6")]
    [InlineData("GameTable/SDT", "h\r\n0|music|1|0,6\r\n", "GameTable/SDT row 1 column 3: '0,6' is not a decimal number")]
    [InlineData("GameTable/ALB2", "h\r\n0|a|b|img|ani|3|10|0|c|d|face|100|e|f\r\n", "GameTable/ALB2 row 1: 14 cells, needs 15")]
    [InlineData("GameTable/ITM2", "h\r\n0|0|name|icon|look|0|1|0\r\n", "GameTable/ITM2 row 1: 8 cells, needs 9")]
    public void Every_table_reports_its_broken_rows_by_name(string table, string text, string logged)
    {
        var (_, log) = Manager((table, text));

        Assert.Contains(log, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_table_loads_empty_and_is_reported()
    {
        var (manager, log) = Manager();

        // A missing table gives an empty array and not null, so a lookup in it simply misses.
        Assert.Empty(manager.m_ITM);
        Assert.Null(manager.Find_ITM_Table(0));
        Assert.Contains(log, l => l.Contains("GameTable/ITM2", StringComparison.Ordinal) && l.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_field_comes_from_its_column_and_pairs_keep_column_order()
    {
        var (m, log) = Manager(
            ("GameTable/ITM2", "h\r\n19|4|Sailor blouse|icon_19|item_19|1|1|400|20\r\n"),
            ("GameTable/SHT", "h\r\n3|0|벚꽃|Sakura|5|3900|100|7|pack_01|shop_pack_01|9|₩3,900|$2.99\r\n"),
            ("GameTable/CAT", CatHeader + "13|background|tab_13_back|tab_13_front|1\r\n"),
            ("GameTable/ALB2", "h\r\n4|펫|Pet|alba_4|alba_ani_4|60|110|500|지호|Jiho|face_4|80|안녕|Hello|262\r\n"),
            ("GameTable/SDT", "h\r\n0|Casual Theme #5|1|0.6\r\n"),
            ("GameTable/BadMent", "# shipped list\n병신\n"));

        // The log can be empty only because the tables are all supplied above; leaving out ITM2,
        // for one, would report it as missing.
        Assert.Empty(log);
        var itm = Assert.Single(m.m_ITM)!;
        Assert.Equal((19, 4, "Sailor blouse", "icon_19", "item_19", 1, 1, 400, 20),
            (itm.index, itm.Category, itm.ItemName, itm.IconFileName, itm.ResourceFileName, itm.m_BuyType, itm.m_isShow, itm.m_isPrice, itm.m_iPoint));
        var sht = Assert.Single(m.m_SHT)!;
        Assert.Equal((3, 0, 5, 3900, 100, 7, "pack_01", "shop_pack_01", 9),
            (sht.index, sht.Category, sht.needpricetype, sht.needprice, sht.gettype, sht.getvalue, sht.googlecode, sht.ShopImageName, sht.m_UnlockStageIndex));
        // Two neighbouring cells fill one array: cells 2 and 3 here, cells 11 and 12 for the price
        // texts. The comma in "₩3,900" is plain text and does not split the cell.
        Assert.Equal(["벚꽃", "Sakura"], sht.itemname);
        Assert.Equal(["₩3,900", "$2.99"], sht.NeedPriceText);
        var cat = Assert.Single(m.m_CAT)!;
        Assert.Equal((13, "background", "tab_13_back", "tab_13_front", 1),
            (cat.m_Index, cat.m_Name, cat.m_BackSpriteName, cat.m_FrontSpriteName, cat.m_isShow));
        var alb = Assert.Single(m.m_ALB)!;
        Assert.Equal((4, "alba_4", "alba_ani_4", 60, 110, 500, "face_4", 80, 262),
            (alb.m_Index, alb.m_ImageFileName, alb.m_AlbaAniFileName, alb.m_NeedMin, alb.m_RewardRubyCnt, alb.m_OpenPoint, alb.m_BoyFaceSpriteName, alb.m_BoyMaxLovePoint, alb.m_RewardItemIndex));
        Assert.Equal(["펫", "Pet"], alb.m_AlbaName);
        Assert.Equal(["지호", "Jiho"], alb.m_BoyName);
        Assert.Equal(["안녕", "Hello"], alb.m_BoyTalk);
        var sdt = Assert.Single(m.m_SDT)!;
        Assert.Equal((0, "Casual Theme #5", 1, 0.6f), (sdt.m_iIndex, sdt.m_SoundFileName, sdt.m_isBGM, sdt.m_fDefaultVolume));
        // No column feeds these three, so a freshly loaded row starts them at 0.
        Assert.Equal((0, 0, 0), (itm.m_isBuy, sht.m_BuyCnt, alb.m_iCnt));
    }

    [Fact]
    public void A_table_declaring_more_or_fewer_columns_than_it_has_fails_when_first_used()
    {
        // Int takes one column and Pair takes two, which makes 3. Checked hands back the same
        // object when the count fits, so it can end a chain of declarations, and throws when it
        // does not.
        var columns = new TableColumns<CategoryTable>().Int((r, v) => r.m_Index = v).Pair(_ => new string[2]);
        Assert.Same(columns, columns.Checked(3));
        Assert.Contains("declares 3 columns, its table has 5", Assert.Throws<InvalidOperationException>(() => columns.Checked(5)).Message);
    }

    [Fact]
    public void Lookups_take_the_earliest_row_pass_over_gaps_and_miss_with_null()
    {
        var (m, _) = Manager(
            ("GameTable/ITM2", "h\r\n|0|gap|i|r|0|1|0|0\r\n7|0|first|i|r|0|1|0|0\r\n7|0|second|i|r|0|1|0|0\r\n"),
            ("GameTable/SHT", "h\r\n1|0|a|b|0|0|105|0|pack_06|s|0|p|q\r\n2|0|a|b|0|0|105|0|pack_dup|s|0|p|q\r\n"),
            ("GameTable/CAT", CatHeader + "2|hair|b|f|1\r\n2|dup|b|f|1\r\n"),
            ("GameTable/ALB2", "h\r\n3|a|b|i|n|1|1|0|c|d|f|100|e|g|70\r\n3|dup|b|i|n|1|1|0|c|d|f|100|e|g|70\r\n"),
            ("GameTable/SDT", "h\r\n0|button|0|1.0\r\n1|button|1|0.5\r\n"));

        // The first data row has an empty cell 0, so the loader leaves a null here that the lookup
        // for 7 must step over.
        Assert.Null(m.m_ITM[0]);
        Assert.Equal("first", m.Find_ITM_Table(7)?.ItemName);
        // The pack lookup matches the gettype column, where both rows hold 105, and not the row's
        // own index.
        Assert.Same(m.m_SHT[0], m.Find_SHT_TableByPackIndex(105));
        Assert.Same(m.m_SHT[1], m.Find_SHT_Table(2));
        Assert.Equal("hair", m.Find_CAT_Table(2)?.m_Name);
        Assert.Equal("a", m.Find_ALB_Table(3)?.m_AlbaName[0]);
        Assert.Equal(0, m.Find_SDT_Table("button")?.m_iIndex);
        Assert.Null(m.Find_ITM_Table(8));
        Assert.Null(m.Find_SHT_TableByPackIndex(106));
        Assert.Null(m.Find_CAT_Table(3));
        // Key 0 misses although position 0 is filled, by the row with key 3: lookups compare keys
        // and do not index the array.
        Assert.Null(m.Find_ALB_Table(0));
    }

    /// <summary>
    /// Names are not trimmed, so one trailing space is a miss, and an empty name finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Casual Theme #5", true)]
    [InlineData("casual theme #5", false)]
    [InlineData("Casual Theme #5 ", false)]
    [InlineData("BUTTON", false)]
    [InlineData("", false)]
    public void Sound_lookup_is_exact_and_case_sensitive(string name, bool found)
    {
        var (m, _) = Manager(("GameTable/SDT", "h\r\n0|Casual Theme #5|1|0.6\r\n1|button|0|1\r\n"));

        Assert.Equal(found, m.Find_SDT_Table(name) is not null);
    }

    [Fact]
    public void Volumes_read_with_a_point_whatever_the_device_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma and groups digits with a point, so a parse bound
            // to the culture could take 0.6 for 6. It must be set before the load, which is when
            // the volumes are parsed.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var (m, log) = Manager(("GameTable/SDT", "h\r\n0|Casual Theme #5|1|0.6\r\n"));

            Assert.DoesNotContain(log, l => l.StartsWith("GameTable/SDT", StringComparison.Ordinal));
            Assert.Equal(0.6f, m.m_SDT[0]!.m_fDefaultVolume);
        }
        finally
        {
            // Restored even when an assert fails; otherwise later code on this thread would run
            // with German formats.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
