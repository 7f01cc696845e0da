/*
 * Runs the booted game's dressing room through its rules: wearing and taking off items, saving and
 * reading the costume, getting items by buy type, and the texts of cells, countdown and clock.
 * Tests open a room, act through real clicks or direct calls, then read the worn slots, the shown
 * message box, the saved file or the recorded server requests. Game state is reached through the
 * static Main, and item rows come straight from its table manager, so a test can edit price or
 * ownership before it acts. Messages are queued, so a frame must pass before a box can be read.
 */
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Dressing;

public class DressingRoomTests
{
    /// <summary>
    /// The default outfit in the comma-separated form that the costume file uses.
    /// </summary>
    private static readonly string DefaultLine = string.Join(",", SelectCharWindow.DefaultCostume);

    [Fact]
    public void Opening_wears_the_default_costume_and_lists_category_2_in_table_order()
    {
        using var d = Open();
        Assert.Equal(SelectCharWindow.DefaultCostume, d.Worn);
        var listed = InUse(d.Room.m_SlotList2).Select(c => c.m_pITM!.index).ToList();
        // States the list's rule independently: shown items of the category in table order, with
        // buy types of 100 and up left out until owned. The pattern also passes over nulls in the
        // table.
        var expected = Main.m_GameTableManager.m_ITM.Where(i => i is { Category: 2, m_isShow: not 0 } && (i.m_BuyType < 100 || i.m_isBuy != 0)).Select(i => i!.index).ToList();
        Assert.Equal(expected, listed);
        Assert.Equal(2, d.Room.m_pCurCAT!.m_Index);

        // Through the tab cells' own buttons, there and back.
        d.G.H.Seconds(0.2);
        d.G.H.Click(InUse(d.Room.m_SlotList).First(t => t.m_pCAT!.m_Index == 4).Owner);
        Assert.Equal(4, d.Room.m_pCurCAT!.m_Index);
        Assert.All(InUse(d.Room.m_SlotList2), c => Assert.Equal(4, c.m_pITM!.Category));
        d.G.H.Click(InUse(d.Room.m_SlotList).First(t => t.m_pCAT!.m_Index == 2).Owner);
        // Coming back must give the same list, so cells that were reused for category 4 may keep
        // nothing of it.
        Assert.Equal(expected, InUse(d.Room.m_SlotList2).Select(c => c.m_pITM!.index));
        Assert.Empty(d.G.H.Errors);
    }

    [Fact]
    public void Clicks_put_on_replace_and_take_off_and_the_file_follows()
    {
        using var d = Open();
        // Through a real cell: another hair replaces the default one.
        d.ClickCell(120);
        Assert.Equal(120, d.Worn[2]);
        // From here on ClickItem is called directly, as the first click has already covered the
        // way through a cell.
        d.Room.ClickItem(Item(121));
        Assert.Equal(121, d.Worn[2]);
        // Another category leaves the hair on.
        d.Room.ClickItem(Item(19));
        Assert.Equal((121, 19), (d.Worn[2], d.Worn[4]));
        // Taking off: an optional slot empties, a required one gets its default back, and the default stays on.
        d.Room.ClickItem(Item(19));
        Assert.Equal(-1, d.Worn[4]);
        d.Room.ClickItem(Item(121));
        Assert.Equal(139, d.Worn[2]);
        d.Room.ClickItem(Item(139));
        Assert.Equal(139, d.Worn[2]);
        // 321 is already worn as the default background, so this click takes it off and the
        // default rule puts it straight back.
        d.Room.ClickItem(Item(321));
        Assert.Equal(321, d.Worn[13]);

        // By now the clicks have led back to the default outfit, so the file must hold the default
        // line. Line ends are evened out before comparing.
        var file = File.ReadAllText(Path.Combine(d.G.DataDir, SelectCharWindow.CostumeFileName));
        Assert.Equal(d.Room.GetCurDeckString() + "\n", file.Replace("\r\n", "\n"));
        Assert.Equal(DefaultLine, d.Room.GetCurDeckString());
    }

    [Fact]
    public void The_sailor_ribbon_needs_the_blouse_and_says_so_instead_of_taking_off_the_neckwear_worn()
    {
        using var d = Open();
        d.Room.ClickItem(Item(11)); // another neckwear
        // Kept to show that the refused click below leaves the slot as it was.
        var neck = d.Worn[5];
        d.Room.ClickItem(Item(1));
        Assert.Equal((GameMessageType.NorMessage, Text(154)), (d.ShownBox().WindowType, d.ShownBox().exp));
        Assert.Equal(neck, d.Worn[5]);
        d.G.Box.ClickNo();
        d.Room.ClickItem(Item(19));
        d.Room.ClickItem(Item(1));
        Assert.Equal((19, 1), (d.Worn[4], d.Worn[5]));
        Assert.NotNull(d.Room.m_CharSlot!.m_CurSetCostumObj[5]);
        // Taking the blouse off takes the ribbon with it.
        d.Room.ClickItem(Item(19));
        Assert.Equal(-1, d.Worn[5]);
    }

    [Fact]
    public void The_worn_costume_survives_a_restart()
    {
        // A folder name unique to this run, handed to both games, so the second can only find what
        // the first left there.
        var dir = Path.Combine(Path.GetTempPath(), "gownery-test-" + Guid.NewGuid().ToString("N")[..12]);
        var first = Open(dataDir: dir);
        first.Room.ClickItem(Item(120));
        first.Room.ClickItem(Item(19));
        // Main is static, so the first game is shut down before the second boots. The test itself
        // calls no save.
        first.G.H.Dispose();
        using var again = Open(dataDir: dir);
        Assert.Equal((120, 19, 321), (again.Worn[2], again.Worn[4], again.Worn[13]));
        Assert.Equal("item_120", again.Room.m_CharSlot!.m_CurSetCostumObj[2]!.Name);
    }

    /// <summary>
    /// Costume leaves unnamed slots at -1, so in the first row slots 0, 1 and 13 are empty too and
    /// still end as 0, 328 and 321: an empty required slot takes its default, while slot 4 may stay
    /// at -1. "0,328,120" is dropped whole, as its valid 120 never reaches slot 2.
    /// </summary>
    public static TheoryData<string, int, int> FileLines => new()
    {
        // line, expected slot 2, expected slot 4
        { Costume((2, 120), (4, 19)) + ",77", 120, 19 },                 // 21 entries: the first 20
        { string.Join(",", Enumerable.Repeat("-1", 20)), 139, -1 },        // all empty: the defaults
        { "", 139, -1 },
        { "0,328,120", 139, -1 },                                         // too short: ignored
        { Costume((2, 120)).Replace("-1,-1,-1", "-1,x,-1"), 139, -1 },    // not a number: ignored
        { Costume((2, 999999), (4, 19)), 139, 19 },                      // no such item: that slot's default
        { Costume((2, 19), (4, 120)), 139, -1 },                          // items of other slots: those slots' defaults
        { "\u0000\u00ff\ufffd,,", 139, -1 },                               // garbage: ignored
    };

    [Theory]
    [MemberData(nameof(FileLines))]
    public void The_worn_costume_file_is_read_as_its_first_20_entries_a_broken_line_is_ignored_and_a_misfit_entry_gives_the_default(string line, int slot2, int slot4)
    {
        // Written in the arrange step, before the dressing room opens, so that the room finds the
        // line when it loads the costume.
        using var d = Open(g => File.WriteAllText(Path.Combine(g.DataDir, SelectCharWindow.CostumeFileName), line + "\n"));
        Assert.Equal((slot2, slot4), (d.Worn[2], d.Worn[4]));
        Assert.Equal((0, 328, 321), (d.Worn[0], d.Worn[1], d.Worn[13]));
    }

    /// <summary>
    /// Ownership outweighs the buy type: type 2 goes on at once when owned, but unowned it gives
    /// message 122 and leaves the default 139 on. A type such as 99 goes on like type 0. Unowned
    /// type 1 leads to a purchase and is covered by the buy prompt test.
    /// </summary>
    public static TheoryData<int, int, int, int> BuyTypes => new()
    {
        // buy type, owned, expected message text (-1: put on at once), expected worn in slot 2
        { 0, 0, -1, 120 },
        { 5, 0, -1, 120 },
        { 99, 0, -1, 120 },
        { 1, 1, -1, 120 },
        { 2, 0, 122, 139 },
        { 3, 0, 121, 139 },
        { 2, 1, -1, 120 },
    };

    [Theory]
    [MemberData(nameof(BuyTypes))]
    public void An_unowned_item_is_obtained_by_its_buy_type_and_others_go_on_at_once(int buyType, int owned, int text, int worn)
    {
        using var d = Open();
        var item = Item(120);
        // Item returns the row held by the table manager, not a copy, so these edits count for
        // whatever reads the table in this game.
        item.m_BuyType = buyType;
        item.m_isBuy = owned;
        d.Room.ClickItem(item);
        Assert.Equal(worn, d.Worn[2]);
        if (text == -1)
        {
            // A frame has to pass first, or a wrongly queued box would not show yet and the check
            // would prove nothing.
            d.G.H.Frame();
            Assert.Null(d.G.ShownBox);
            return;
        }
        var box = d.ShownBox();
        Assert.Equal((GameMessageType.NorMessage, Text(text), -1), (box.WindowType, box.exp, box.m_ShowItemIndex));
    }

    [Fact]
    public void Prices_in_cells_prompts_and_the_counter_are_grouped_alike()
    {
        using var d = Open();
        Main.m_UserData.SetJewel(2400);
        Assert.Equal("2,400", Main.m_GoldPanel.m_JewelLabel!.Text);
        // The price goes in once as an int and once as a long, since both must come out grouped.
        Assert.Equal("Buy this item for 2,200 jewels?", ErrorList.Format(109, 2200));
        Assert.Equal("Buy this item for 2,200 jewels?", ErrorList.Format(109, 2200L));
    }

    /// <summary>
    /// The item costs 600, so a balance equal to the price is enough and 599 is one short.
    /// </summary>
    [Theory]
    [InlineData(600, GameMessageType.BuyItem)]
    [InlineData(599, GameMessageType.NorMessage)]
    public void The_buy_prompt_needs_exactly_the_price_in_jewels(long jewels, GameMessageType kind)
    {
        using var d = Open();
        Main.m_UserData.SetJewel(jewels);
        var item = Item(123); // 600 jewels
        d.Room.ClickItem(item);
        var box = d.ShownBox();
        Assert.Equal(kind, box.WindowType);
        if (kind == GameMessageType.BuyItem)
        {
            Assert.Equal((ErrorList.Format(109, 600), 123), (box.exp, box.m_ShowItemIndex));
            // Yes also waits until the request is answered, so the server's record can be read
            // right after it.
            d.Yes();
            Assert.Equal("123", d.G.Server.Requests.Last(r => r.Select == "buyitem").Data["BuyItemIndex"]);
        }
        else
        {
            Assert.Equal(Text(108), box.exp);
        }
        // Holds for both cases: even after the purchase is confirmed, slot 2 keeps the default
        // hair.
        Assert.Equal(139, d.Worn[2]);
    }

    [Fact]
    public void Pack_items_stay_hidden_until_bought_and_then_show_without_a_mark()
    {
        using var d = Open();
        var pack = Item(66);
        var dresses = Main.m_GameTableManager.Find_CAT_Table(3)!;
        d.Room.ClickItemTab(dresses);
        Assert.DoesNotContain(InUse(d.Room.m_SlotList2), c => c.m_pITM == pack);
        pack.m_isBuy = 1;
        // Clicking the tab again fills the list afresh, even though this category is already the
        // current one.
        d.Room.ClickItemTab(dresses);
        var cell = InUse(d.Room.m_SlotList2).Single(c => c.m_pITM == pack);
        Assert.False(cell.m_PriceRoot!.ActiveSelf);
    }

    /// <summary>
    /// The signs do not mix: type 1 shows its grouped price with the jewel icon, type 4 the ad
    /// icon, and types 2, 3 and 100 a word with a mark sprite.
    /// </summary>
    [Theory]
    [InlineData(1, 2200, "2,200", true, false, null)]
    [InlineData(100, 0, "Pack", false, false, "ui_icon_shop")]
    [InlineData(2, 0, "Job", false, false, "ui_icon_jobs")]
    [InlineData(3, 0, "Contest", false, false, "ui_icon_contest")]
    [InlineData(4, 0, "Ad", false, true, null)]
    public void An_unowned_cell_shows_how_the_item_is_obtained_with_a_mark_and_a_word(int buyType, int price, string label, bool jewel, bool ad, string? mark)
    {
        using var d = Open();
        var cell = InUse(d.Room.m_SlotList2)[0];
        var item = Item(120);
        (item.m_BuyType, item.m_isPrice, item.m_iPoint, item.m_isBuy) = (buyType, price, 33, 0);
        cell.SetData(item);
        Assert.Equal((true, label, jewel, ad, mark is not null, "33"),
            (cell.m_PriceRoot!.ActiveSelf, cell.m_BuyPriceLabel!.Text, cell.m_RubyRoot!.ActiveSelf, cell.m_AdsRoot!.ActiveSelf, cell.m_WayMark!.Owner.ActiveSelf, cell.m_PointLabel!.Text));
        if (mark is not null) Assert.Equal(mark, cell.m_WayMark.SpriteName);
        item.m_isBuy = 1;
        // The same cell is filled a second time, so owning the item must switch off what the first
        // fill switched on. Pooled cells depend on this when they are reused.
        cell.SetData(item);
        Assert.False(cell.m_PriceRoot.ActiveSelf || cell.m_RubyRoot.ActiveSelf || cell.m_AdsRoot.ActiveSelf || cell.m_WayMark.Owner.ActiveSelf);
    }

    /// <summary>
    /// Job index -1 gives an empty text however much time is left. Hours do not roll over into
    /// days, so 360000 / 3600 shows as 100.
    /// </summary>
    [Theory]
    [InlineData(-1, 100, "")]
    [InlineData(3, 3605, "01:00:05")]
    [InlineData(3, 360000, "100:00:00")]
    [InlineData(3, 59, "00:00:59")]
    [InlineData(3, 0, "ended")]
    [InlineData(3, -5, "ended")]
    [InlineData(3, 0.5, "ended")]
    public void The_job_countdown_shows_whole_seconds_left(int alba, double left, string expected)
    {
        using var d = Open();
        const double now = 1780000000;
        // The arguments leave exactly the wanted time: for 0.5 the end is now + 0 and the clock is
        // now - 0.5. Half a second rounds down to 0, which already reads as ended.
        var text = SelectCharWindow.AlbaCountdownText(alba, (long)now + (long)Math.Floor(left), now - (left - Math.Floor(left)) + 0.0);
        Assert.Equal(expected == "ended" ? Text(115) : expected, text);
    }

    /// <summary>
    /// Nine hours are added before the dial applies: 16.5 hours becomes 25:30, past midnight, and
    /// shows 01:30. Three hours becomes noon, which shows 12 and not 00, and its 59.9 seconds are
    /// cut off, not rounded up.
    /// </summary>
    [Theory]
    [InlineData(0, "09:00")]
    [InlineData(5 * 3600, "02:00")]
    [InlineData(16.5 * 3600, "01:30")]
    [InlineData(3 * 3600 + 59.9, "12:00")]
    public void The_clock_shows_the_server_time_in_utc_plus_9_on_a_12_hour_dial(double serverTime, string expected) =>
        Assert.Equal(expected, SelectCharWindow.KoreanClockText(serverTime));

    [Fact]
    public void The_countdown_and_clock_labels_update_once_a_second()
    {
        using var d = Open();
        Main.m_UserData.m_AlbaIndex = 2;
        Main.m_UserData.m_AlbaEndTime = (long)Main.m_ServerTime + 3605;
        // Slightly longer than the one-second refresh, so the labels have been rewritten at least
        // once.
        d.G.H.Seconds(1.1);
        // Both 03 and 04 are accepted, because the end time is cut to whole seconds and the last
        // refresh may fall at different points within the 1.1 seconds.
        Assert.Matches(@"^01:00:0[34]$", d.G.H.LabelText(731));
        Assert.True(d.G.H.IsVisible(20115)); // "On a job" beside the countdown
        Assert.Matches(@"^\d\d:\d\d$", d.G.H.LabelText(734));
    }
}
