/*
 * Exercises the jewel history window in a booted game whose server answers are scripted. Each test
 * queues the first jewelhistory answer before boot, taps 4101 to open the window, lets the request
 * settle and then reads the window through Main. Page and Change build the answer text, and Rows
 * reads back the cells in use. The tests cover a full page, a second page loaded at the end of the
 * list, and a page that is empty or refused.
 */
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Shop;
using Gownery.Game.Tests.Dressing;

namespace Gownery.Game.Tests.Shop;

public class JewelHistoryTests
{
    private const long Noon = 1_766_404_800; // 2025-12-22 12:00 UTC

    private static JewelHistoryWindow Window => Main.m_JewelHistoryWindow;

    /// <summary>A history answer: the head (page, more), then the change records as given.</summary>
    private static string Page(int page, bool more, params string[] records) =>
        $"jewelhistory?1&{page}`{(more ? 1 : 0)}&" + string.Concat(records.Select(r => r + "&"));

    /// <summary>
    /// Fields stand in wire order, and a kind that refers to nothing still carries a reference of
    /// 0. Change(6, 10, 2970, "job", 0) gives 6`1766404800`10`2970`job`0.
    /// </summary>
    private static string Change(long id, long amount, long balance, string kind, long reference = 0, long time = Noon) =>
        $"{id}`{time}`{amount}`{balance}`{kind}`{reference}";

    /// <summary>Each row in use, in list order: (kind text, detail line, amount, balance).</summary>
    private static List<(string Kind, string Detail, string Amount, string Balance)> Rows() =>
        DressingRoom.InUse(Window.m_SlotList).Select(c => (c.m_KindLabel!.Text, c.m_DetailLabel!.Text, c.m_AmountLabel!.Text, c.m_BalanceLabel!.Text)).ToList();

    /// <summary>
    /// Uses the game's own formatter, so the expected times hold in whichever time zone the tests
    /// run.
    /// </summary>
    private static string At(long t) => JewelHistoryTexts.LocalTime(t);

    [Theory]
    [InlineData("en-US", "Nickname change", "Item purchase", "Sailor Ribbon", "1,000 Jewels", "Cafe Barista", "Jewel adjustment", "Welcome jewels")]
    [InlineData("ko-KR", "닉네임 변경", "아이템 구매", "세일러 리본", "보석 1,000개", "카페 아르바이트", "보석 조정", "처음 받은 보석")]
    public void Tapping_the_jewels_lists_the_newest_changes_in_the_players_language(string language, string nickname, string item, string itemName,
        string offer, string job, string adjustment, string welcome)
    {
        // Eight changes go in and seven rows come out. The kind "a-kind-of-tomorrow" falls back to
        // the adjustment text, while the change with "noon" for its time cannot be read. It is the
        // seventh change and the time is its second field, which the log calls record 7 field 1
        // because fields count from 0.
        using var d = DressingRoom.Open(g => g.Server.Answer("jewelhistory", Page(0, false,
            Change(9, -1000, 2470, "nickname", time: Noon + 600),
            Change(8, -500, 3470, "item", 1),
            Change(7, 1000, 3970, "store", 0),
            Change(6, 10, 2970, "job", 0),
            Change(5, 5, 2960, "grant"),
            Change(4, 50, 2955, "a-kind-of-tomorrow"),
            "3`noon`1`1`ad`0",
            Change(2, 3000, 3000, "start", time: Noon - 86400))), language: language);
        d.G.H.Click(4101);
        d.Settle();

        Assert.True(Window.m_isVisible);
        var asked = d.G.Server.Requests.Last();
        Assert.Equal(("jewelhistory", "0"), (asked.Select, asked.Data["Page"]));
        // The detail is the time alone unless the reference names something: item 1 is the Sailor
        // Ribbon, store 0 the 1,000 jewel offer, job 0 the cafe job.
        Assert.Equal(
            [
                (nickname, At(Noon + 600), "-1,000", "2,470"), (item, $"{At(Noon)}  ·  {itemName}", "-500", "3,470"),
                (DressingRoom.Text(194), $"{At(Noon)}  ·  {offer}", "+1,000", "3,970"), (DressingRoom.Text(195), $"{At(Noon)}  ·  {job}", "+10", "2,970"),
                (adjustment, At(Noon), "+5", "2,960"), (adjustment, At(Noon), "+50", "2,955"), (welcome, At(Noon - 86400), "+3,000", "3,000"),
            ],
            Rows());
        var cells = DressingRoom.InUse(Window.m_SlotList);
        Assert.Equal([JewelHistoryTexts.Spend, JewelHistoryTexts.Gain], new[] { cells[0], cells[2] }.Select(c => c.m_AmountLabel!.Color));
        Assert.Equal(["ui_kind_nickname", "ui_kind_item", "ui_kind_other"], new[] { cells[0], cells[1], cells[4] }.Select(c => c.m_KindMark!.SpriteName));
        Assert.Equal(DressingRoom.Text(190), Window.m_TitleLabel!.Text);
        // The newest change's balance is the jewels now: the count follows it.
        Assert.Equal(("2,470", 2470L), (Window.m_BalanceLabel!.Text, Main.m_UserData.m_HaveJewel));
        Assert.Equal("2,470", Main.m_GoldPanel.m_JewelLabel!.Text);
        Assert.False(d.G.H.IsVisible(4107));
        Assert.False(d.G.H.IsVisible(4109));
        // The unreadable change is named in the log and left out; the others keep their rows.
        Assert.Single(d.G.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("jewelhistory record 7 field 1"));

        d.G.H.Click(4102);
        Assert.False(Window.m_isVisible);
    }

    [Fact]
    public void Scrolling_to_the_end_brings_the_next_page_once_under_the_rows_already_shown()
    {
        // Ids run from 100 down to 81 and balances from 5,000 to 4,050, so the last row here
        // equals the first one in second.
        var first = Enumerable.Range(0, 20).Select(i => Change(100 - i, 50, 5000 - (50 * i), "ad")).ToArray();
        // A change made meanwhile pushed the last row of the first page onto the second.
        var second = new[] { Change(81, 50, 4050, "ad"), Change(80, -100, 4000, "item", 1), Change(79, 3000, 3000, "start") };
        using var d = DressingRoom.Open(g => g.Server.Answer("jewelhistory", Page(0, true, first)));
        d.G.H.Click(4101);
        d.Settle();
        Assert.Equal(20, Rows().Count);
        Assert.Single(d.G.Server.Requests, r => r.Select == "jewelhistory");

        // Held: it comes back with the default answer, here the second page.
        d.G.Server.DefaultFrame = s => s == "jewelhistory" ? Page(1, false, second) : null!;
        // Holding the answer keeps the request open, so the loading note can be checked and the
        // extra frames at the end of the list have a chance to ask twice.
        d.G.Server.Hold("jewelhistory");
        var list = Window.m_List!.m_ScrollList;
        list.Scroll = new System.Numerics.Vector2(0, 100_000);
        d.G.H.Frame(3);
        Assert.Equal("1", d.G.Server.Requests.Last(r => r.Select == "jewelhistory").Data["Page"]);
        Assert.True(d.G.H.IsVisible(4107));
        Assert.Equal(DressingRoom.Text(20015), Window.m_LoadingLabel!.Text);

        d.G.Server.Release();
        d.Settle();
        // Twenty rows and three more make 22, ids 100 to 79, because change 81 comes on both pages
        // and is kept once.
        Assert.Equal(Enumerable.Range(79, 22).Reverse().Select(i => (long)i), Window.m_Entries.Select(e => e.Id));
        Assert.Equal(22, Rows().Count);
        Assert.False(d.G.H.IsVisible(4107));
        // Still where she was, not back at the top; and with no page left, the end asks for nothing.
        Assert.True(list.Progress.Y > 0.5f, $"list moved to {list.Progress.Y}");
        list.Scroll = new System.Numerics.Vector2(0, 100_000);
        d.G.H.Frame(5);
        Assert.Equal(2, d.G.Server.Requests.Count(r => r.Select == "jewelhistory"));
    }

    /// <summary>
    /// Neither answer brings rows, and the result code after the question mark decides what is
    /// said: 1 with an empty page shows note 191 alone, 0 shows note 132 and a message box as well.
    /// </summary>
    [Theory]
    [InlineData("jewelhistory?1&0`0&", 191, false)]
    [InlineData("jewelhistory?0&", 132, true)]
    public void No_change_yet_says_so_and_a_refused_page_says_to_try_again(string answer, int note, bool box)
    {
        using var d = DressingRoom.Open(g => g.Server.Answer("jewelhistory", answer));
        d.G.H.Click(4101);
        d.Settle();
        Assert.True(d.G.H.IsVisible(4109));
        Assert.Equal(DressingRoom.Text(note), Window.m_EmptyLabel!.Text);
        Assert.Empty(Rows());
        Assert.False(d.G.H.IsVisible(4107));
        Assert.False(Window.m_List!.m_ScrollList.VerticalBar!.Owner.ActiveSelf);
        Assert.Equal(box, d.G.ShownBox is { exp: "", WindowType: GameMessageType.NorMessage });
    }
}
