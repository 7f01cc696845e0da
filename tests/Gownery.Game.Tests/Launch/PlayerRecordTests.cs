/*
 * Checks the player's jewels, points and nickname, the parsing of the strings that carry state,
 * and how ownership of items is worked out. Tests that need labels or tables boot a game and set
 * table rows by hand, while those for Observable, DotSplit and ApplyStateString call them
 * directly. Points are derived: they are the sum of m_iPoint over items whose m_isBuy is 1. They
 * must therefore be recomputed after flags change, which the tests trigger through the gold panel.
 */
using System.Globalization;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

public class PlayerRecordTests
{
    [Theory]
    [InlineData(1500L, "1,500")]
    [InlineData(2345678L, "2,345,678")]
    [InlineData(0L, "0")]
    public void SetJewel_groups_thousands_while_the_point_label_does_not(long jewels, string shown)
    {
        using var g = BootedGame.Boot().ToTitle();
        var before = CultureInfo.CurrentCulture;
        // The thousands separator depends on the current culture, so it is fixed for this call and
        // put back even if the call throws.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Main.m_UserData.SetJewel(jewels);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
        Assert.Equal(shown, g.H.LabelText(202));

        var items = Main.m_GameTableManager.m_ITM;
        // Clears what the login set, so only the rows below count: 1000 + 500 = 1500, with the 20
        // left out because its flag is 2.
        foreach (var i in items) i!.m_isBuy = 0;
        items[0]!.m_iPoint = 1000;
        items[1]!.m_iPoint = 500;
        items[2]!.m_iPoint = 20;
        items[0]!.m_isBuy = items[1]!.m_isBuy = 1;
        items[2]!.m_isBuy = 2; // only exactly 1 counts as owned
        Main.m_GoldPanel.UpdatePoint();
        Assert.Equal(1500, Main.m_UserData.m_Point);
        Assert.Equal("1500", g.H.LabelText(204));
    }

    [Fact]
    public void The_windows_bound_to_jewels_points_and_nickname_follow_every_change_while_open()
    {
        using var d = Dressing.DressingRoom.Open();
        Main.m_JewelHistoryWindow.OpenWindow();
        d.G.H.Frame();
        Main.m_UserData.SetJewel(9876);
        Main.m_UserData.SetNickName("Mira");
        Assert.Equal(("9,876", "9,876", "Mira"), (d.G.H.LabelText(202), Main.m_JewelHistoryWindow.m_BalanceLabel!.Text, d.G.H.LabelText(201)));

        // A job locked by points opens on the board as the total reaches it, without reopening it.
        Main.m_JewelHistoryWindow.CloseWindow();
        var job = Main.m_GameTableManager.m_ALB.First(j => j is { m_OpenPoint: > 0 })!;
        // One point short of the job's limit, so that the next Set tests the exact edge.
        Main.m_UserData.Points.Set(job.m_OpenPoint - 1);
        Main.m_AlbaWindow.OpenWindow();
        d.G.H.Frame();
        var card = Main.m_AlbaWindow.m_SlotList.First(c => c.m_isUse && ReferenceEquals(c.m_pALB, job));
        Assert.True(card.m_LockObj!.ActiveSelf);
        Main.m_UserData.Points.Set(job.m_OpenPoint);
        Assert.Equal(job.m_OpenPoint.ToString(CultureInfo.InvariantCulture), d.G.H.LabelText(204));
        // The card is looked up again, so the check holds even if the job has moved to another
        // slot.
        Assert.False(Main.m_AlbaWindow.m_SlotList.First(c => c.m_isUse && ReferenceEquals(c.m_pALB, job)).m_LockObj!.ActiveSelf);
    }

    [Fact]
    public void A_bound_view_is_told_the_value_at_once_and_then_only_changes()
    {
        var value = new Observable<long>(5);
        var told = new List<long>();
        // Binding reports 5 at once; setting 5 again and 7 a second time reports nothing, which
        // leaves three values.
        value.Bind(told.Add);
        value.Set(5);
        value.Set(7);
        value.Set(7);
        value.Set(-1);
        Assert.Equal([5L, 7L, -1L], told);
    }

    [Fact]
    public void UpdateBuyState_owns_free_items_and_items_of_bought_packs_and_never_clears_a_flag()
    {
        using var g = BootedGame.Boot().ToTitle();
        var t = Main.m_GameTableManager;
        // The three kinds of m_BuyType used here are 0 for free, 1 for a jewel item, and 100 or
        // more for the index of a pack in the shop table.
        var free = t.m_ITM.First(i => i!.m_BuyType == 0)!;
        var pack = t.m_ITM.First(i => i!.m_BuyType >= 100)!;
        var otherPack = t.m_ITM.First(i => i!.m_BuyType >= 100 && i.m_BuyType != pack.m_BuyType)!;
        var jewelItem = t.m_ITM.First(i => i!.m_BuyType == 1)!;
        // Starts with nothing owned, so the flags found later come from the two settings below or
        // from UpdateBuyState.
        foreach (var i in t.m_ITM) i!.m_isBuy = 0;
        foreach (var s in t.m_SHT) s!.m_BuyCnt = 0;
        jewelItem.m_isBuy = 1;
        t.Find_SHT_TableByPackIndex(pack.m_BuyType)!.m_BuyCnt = 1;

        Main.m_GoldPanel.UpdateBuyState();

        // The jewel item keeps the flag set by hand, and the item of the pack that was not bought
        // stays at 0.
        Assert.Equal((1, 1, 0, 1), (free.m_isBuy, pack.m_isBuy, otherPack.m_isBuy, jewelItem.m_isBuy));
        var expected = t.m_ITM.Where(i => i!.m_isBuy == 1).Sum(i => i!.m_iPoint);
        Assert.Equal(expected, Main.m_UserData.m_Point);
    }

    [Theory]
    [InlineData("", true, new int[0])]
    [InlineData("3", true, new[] { 3 })]
    [InlineData("7,20", true, new[] { 7, 20 })]
    [InlineData("-1,0", true, new[] { -1, 0 })]
    [InlineData("7,", false, new int[0])]
    [InlineData("7,x", false, new int[0])]
    [InlineData("99999999999", false, new int[0])]
    public void DotSplit_reads_comma_separated_integers(string source, bool ok, int[] expected)
    {
        // A source that fails gives an empty array and not the part already read: "7," does not
        // yield 7. The value 99999999999 fails because it does not fit an int.
        Assert.Equal(ok, UserData.DotSplit(out var values, source));
        Assert.Equal(expected, values);
    }

    [Theory]
    [InlineData("", new[] { 5, 5, 5 })]          // empty: nothing changes
    [InlineData("1,0,1", new[] { 1, 0, 1 })]
    [InlineData("1,0,1,1,1,1", new[] { 1, 0, 1 })] // longer than the table: the rest ignored
    [InlineData("0", new[] { 0, 5, 5 })]          // short: uncovered rows left alone
    [InlineData("0,x,0", new[] { 0, 5, 0 })]      // broken piece: that row left alone
    public void A_state_string_sets_row_by_row_and_leaves_rows_it_does_not_cover(string state, int[] expected)
    {
        // Rows start at 5, a value that none of the state strings contains, so a 5 in the result
        // marks a row left alone.
        var rows = new[] { new Row(), new Row(), new Row() };
        UserData.ApplyStateString("test", state, rows, (r, v) => r.Value = v);
        Assert.Equal(expected, rows.Select(r => r.Value));
    }

    [Fact]
    public void The_login_state_strings_fill_the_tables_then_ownership_and_points_follow()
    {
        var itemCount = 0;
        using var g = BootedGame.Boot(b =>
        {
            // Taken from the table's own line count, less one, so that the item string built below
            // has one value per item.
            itemCount = File.ReadAllLines(Path.Combine(Engine.Testing.SceneHarness.FindContentRoot()!, "GameTable", "ITM2")).Length - 1;
            // Only item 5 is marked as bought. The shop and job strings are shorter than their
            // tables: "0,2" reaches the second shop row and "4" just the first job.
            b.Server.Login = b.Server.Login with { ItemState = string.Join(",", Enumerable.Range(0, itemCount).Select(i => i == 5 ? "1" : "0")), ShopState = "0,2", AlbaState = "4" };
        }).ToTitle();
        var t = Main.m_GameTableManager;

        Assert.Equal(1, t.m_ITM[5]!.m_isBuy);
        Assert.Equal(2, t.m_SHT[1]!.m_BuyCnt);
        Assert.Equal(4, t.m_ALB[0]!.m_iCnt);
        Assert.Equal(t.m_ITM.Where(i => i!.m_isBuy == 1).Sum(i => i!.m_iPoint), Main.m_UserData.m_Point);
        Assert.Equal(Main.m_UserData.m_Point.ToString(CultureInfo.InvariantCulture), g.H.LabelText(204));
    }

    private sealed class Row
    {
        public int Value = 5;
    }
}
