/*
 * Checks the shipped tables at two levels: one theory reads the raw bytes of each file, and the
 * other tests read the rows GameTableManager parsed into the shared ShippedContent instance. The
 * tables point at each other by number, and the tests follow those links: an item's category to a
 * category row, a buy type of 100 or more to a shop pack, a job's reward to an item. Tests that
 * use C.Items stop with a hint if the item table has not been written. They only read the shared
 * tables, so they can run in any order.
 */
using System.Text;
using Gownery.Game.Data;
using Gownery.Game.Dressing;

namespace Gownery.Game.Tests.Content;

/// <summary>The tables that ship in content/GameTable hold together as the game reads them.</summary>
public class ShippedTablesTests
{
    private static readonly ShippedContent C = ShippedContent.Instance;
    private static GameTableManager T => C.Tables;

    /// <summary>
    /// The shop table must list its rows in exactly this order. The digits after the five-character
    /// prefix carry meaning: the jewel amount for jpcd_, the pack number for pack_.
    /// </summary>
    private static readonly string[] ProductIds =
    [
        "jpcd_1000", "jpcd_3300", "jpcd_16500", "pack_01", "pack_02", "pack_03", "pack_04", "pack_05",
        "pack_06", "pack_07", "pack_08", "pack_09", "pack_10", "pack_11",
    ];

    [Theory]
    [InlineData("GameTable/ITM2", ItemTable.ColumnCount)]
    [InlineData("GameTable/SHT", ShopTable.ColumnCount)]
    [InlineData("GameTable/CAT", CategoryTable.ColumnCount)]
    [InlineData("GameTable/ALB2", AlbaTable.ColumnCount)]
    [InlineData("GameTable/SDT", SoundDataTable.ColumnCount)]
    [InlineData("GameTable/ErrorList", 3)]
    public void Table_file_is_utf8_crlf_with_a_full_row_everywhere(string name, int columns)
    {
        var path = C.TablePath(name);
        Assert.True(File.Exists(path), $"{name} is missing from content/");
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble), $"{name} starts with a byte order mark");
        // The second argument makes invalid UTF-8 throw; the default decoder would quietly put
        // replacement characters in the text.
        var text = new UTF8Encoding(false, true).GetString(bytes);
        Assert.EndsWith("\r\n", text, StringComparison.Ordinal);
        // The final line end is cut off first, or Split would add an empty last row with too few
        // cells.
        var rows = text[..^2].Split("\r\n");
        // Row 0 is the header, so a table with data has at least two rows, and the key cells are
        // checked from row 1 on.
        Assert.True(rows.Length >= 2, $"{name} has no data row");
        for (var r = 0; r < rows.Length; r++)
        {
            // The text was split at CR LF pairs, so a CR or LF still inside a row stands alone.
            Assert.False(rows[r].Contains('\n', StringComparison.Ordinal) || rows[r].Contains('\r', StringComparison.Ordinal), $"{name} row {r}: a lone CR or LF");
            Assert.False(rows[r].Contains(';', StringComparison.Ordinal), $"{name} row {r}: ';' would split the row");
            var cells = rows[r].Split('|');
            Assert.True(cells.Length == columns, $"{name} row {r}: {cells.Length} cells, expected {columns}");
            if (r > 0) Assert.False(cells[0].Length == 0 || cells[1].Length == 0, $"{name} row {r}: an empty key cell leaves a gap");
        }
    }

    [Fact]
    public void Tables_load_without_a_complaint_or_a_gap()
    {
        // Read for the check in its getter: a missing item file then fails with the command that
        // writes it.
        _ = C.Items;
        Assert.Empty(C.LoadLog);
        // The other tests filter rows with OfType, which hides null entries, so gaps have to be
        // caught here.
        Assert.All(new object?[][] { T.m_ITM, T.m_SHT, T.m_CAT, T.m_ALB, T.m_SDT }, rows => Assert.DoesNotContain(null, rows));
    }

    [Fact]
    public void Categories_are_the_twenty_slots_with_their_tabs_and_hair_comes_first()
    {
        var cats = T.m_CAT.OfType<CategoryTable>().ToArray();
        // Sorted before comparing, so the rows may stand in any order, but each index from 0 to
        // SlotCount - 1 must occur exactly once.
        Assert.Equal(Enumerable.Range(0, DeckInfo.SlotCount), cats.Select(c => c.m_Index).Order());
        Assert.Equal(2, cats[0].m_Index);
        Assert.NotNull(T.Find_CAT_Table(2));
        Assert.All(cats, c =>
        {
            Assert.Equal($"tab_{c.m_Index}_back", c.m_BackSpriteName);
            Assert.Equal($"tab_{c.m_Index}_front", c.m_FrontSpriteName);
            Assert.NotEqual(0, c.m_isShow);
        });
        Assert.Equal("background", T.Find_CAT_Table(13)!.m_Name);
    }

    [Fact]
    public void Shop_has_each_store_product_once_with_its_tab_pack_number_and_picture()
    {
        var shop = T.m_SHT.OfType<ShopTable>().ToArray();
        Assert.Equal(ProductIds, shop.Select(s => s.googlecode));
        Assert.Equal(shop.Length, shop.Select(s => s.index).Distinct().Count());
        foreach (var s in shop)
        {
            Assert.Equal("shop_" + s.googlecode, s.ShopImageName);
            Assert.All(s.itemname.Concat(s.NeedPriceText), t => Assert.False(string.IsNullOrWhiteSpace(t), $"{s.googlecode}: empty text"));
            // Must be the same object, so a lookup that finds another row under this index fails.
            Assert.Same(s, T.Find_SHT_Table(s.index));
            if (s.googlecode.StartsWith("jpcd_", StringComparison.Ordinal))
            {
                Assert.Equal(1, s.Category);
                // "jpcd_3300" leaves "3300" after the prefix, so its getvalue must be 3300.
                Assert.Equal(int.Parse(s.googlecode[5..], System.Globalization.CultureInfo.InvariantCulture), s.getvalue);
                Assert.True(s.gettype < 100, $"{s.googlecode}: a jewel pack must not claim pack items");
            }
            else
            {
                Assert.Equal(0, s.Category);
                // Pack numbers start at 100: pack_01 gives 99 + 1 = 100 and pack_11 gives 110.
                // Items carry this number as their buy type.
                Assert.Equal(99 + int.Parse(s.googlecode[5..], System.Globalization.CultureInfo.InvariantCulture), s.gettype);
                Assert.Same(s, T.Find_SHT_TableByPackIndex(s.gettype));
            }
        }
    }

    [Fact]
    public void Jobs_unlock_in_order_pay_more_for_longer_and_reward_job_items()
    {
        // Reward item indices by job, from job 0 to job 9; the last loop checks that each is an
        // item of buy type 2.
        int[] rewards = [70, 226, 170, 198, 262, 30, 88, 50, 160, 240];
        var jobs = T.m_ALB.OfType<AlbaTable>().ToArray();
        Assert.Equal(Enumerable.Range(0, 10), jobs.Select(j => j.m_Index));
        Assert.Equal(rewards, jobs.Select(j => j.m_RewardItemIndex));
        Assert.Equal(0, jobs[0].m_OpenPoint);
        // Each job is compared with the one before it, and an equal value fails as well as a lower
        // one.
        for (var i = 1; i < jobs.Length; i++)
        {
            Assert.True(jobs[i].m_NeedMin > jobs[i - 1].m_NeedMin, $"job {i} is not longer than job {i - 1}");
            Assert.True(jobs[i].m_RewardRubyCnt > jobs[i - 1].m_RewardRubyCnt, $"job {i} does not pay more than job {i - 1}");
            Assert.True(jobs[i].m_OpenPoint > jobs[i - 1].m_OpenPoint, $"job {i} does not need more points than job {i - 1}");
        }
        Assert.All(jobs, j =>
        {
            Assert.Equal(($"alba_{j.m_Index}", $"alba_ani_{j.m_Index}", $"face_{j.m_Index}"),
                (j.m_ImageFileName, j.m_AlbaAniFileName, j.m_BoyFaceSpriteName));
            Assert.True(j.m_NeedMin > 0 && j.m_NeedMin <= 480 && j.m_BoyMaxLovePoint > 0);
            Assert.All(j.m_AlbaName.Concat(j.m_BoyName).Concat(j.m_BoyTalk), t => Assert.False(string.IsNullOrWhiteSpace(t)));
        });
        foreach (var j in jobs)
        {
            var item = C.Items.FirstOrDefault(i => i.index == j.m_RewardItemIndex);
            Assert.True(item is not null, $"job {j.m_Index}: reward item {j.m_RewardItemIndex} is not in the item table");
            Assert.True(item.m_BuyType == 2, $"job {j.m_Index}: reward item {item.index} has buy type {item.m_BuyType}, not 2");
        }
    }

    [Fact]
    public void Sounds_name_the_title_music_and_every_effect_once()
    {
        string[] names = ["Casual Theme #5", "DM-CGS-01", "Battle01", "Battle02", "Battle03", "Battle04", "Battle05",
            "button", "purchase", "jobdone", "error", "camera"];
        var sounds = T.m_SDT.OfType<SoundDataTable>().ToArray();
        // Both sides are sorted, so the order in the file is free, while a missing, extra or
        // repeated sound fails.
        Assert.Equal(names.Order(StringComparer.Ordinal), sounds.Select(s => s.m_SoundFileName).Order(StringComparer.Ordinal));
        var music = Assert.Single(sounds, s => s.m_isBGM == 1);
        Assert.Equal("Casual Theme #5", music.m_SoundFileName);
        // The lower bound keeps the music from shipping silent.
        Assert.InRange(music.m_fDefaultVolume, 0.05f, 1f);
    }

    [Fact]
    public void Default_costume_items_exist_in_their_slots_and_are_free()
    {
        var items = C.Items;
        // Pairs of slot and item index; each item must sit in that slot with buy type 0.
        foreach (var (slot, index) in new[] { (0, 0), (1, 328), (2, 139), (13, 321) })
        {
            var item = items.FirstOrDefault(i => i.index == index);
            Assert.True(item is not null, $"default item {index} is not in the item table");
            Assert.Equal((slot, 0), (item.Category, item.m_BuyType));
        }
    }

    [Fact]
    public void Items_have_unique_indices_known_slots_and_obtainable_buy_types()
    {
        var items = C.Items;
        var dupes = items.GroupBy(i => i.index).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.True(dupes.Length == 0, "duplicate item indices: " + string.Join(", ", dupes));
        // Problems are gathered over all items, so one run reports them together.
        var problems = new List<string>();
        foreach (var i in items)
        {
            if (T.Find_CAT_Table(i.Category) is null) problems.Add($"item {i.index}: category {i.Category} has no tab");
            // Buy types 0 to 4 are known, 5 to 99 and negatives are reported below, and from 100
            // up a shop pack must have the number: 105 needs pack_06, since 99 + 6 = 105.
            if (i.m_BuyType >= 100 && T.Find_SHT_TableByPackIndex(i.m_BuyType) is null) problems.Add($"item {i.index}: no shop pack {i.m_BuyType}");
            if (i.m_BuyType is < 0 or (> 4 and < 100)) problems.Add($"item {i.index}: unknown buy type {i.m_BuyType}");
            if (i.m_BuyType == 1 && i.m_isPrice <= 0) problems.Add($"item {i.index}: jewel item without a price");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The other direction of the pack link: a pack that no item names would sell nothing.
        foreach (var pack in T.m_SHT.OfType<ShopTable>().Where(s => s.Category == 0))
            Assert.True(items.Any(i => i.m_BuyType == pack.gettype), $"{pack.googlecode} grants no item");
        foreach (var prize in new[] { 75, 157, 245 })
            Assert.True(items.Any(i => i.index == prize && i.m_BuyType == 3), $"contest prize {prize} is not an item of buy type 3");
        // Hidden items do not count, so each slot needs a free item whose m_isShow is not 0.
        for (var slot = 0; slot < DeckInfo.SlotCount; slot++)
            Assert.True(items.Any(i => i.Category == slot && i.m_BuyType == 0 && i.m_isShow != 0), $"slot {slot} has no free starter item");
    }
}
