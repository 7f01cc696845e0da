/*
 * Opens the contest ranking window with control 723 and closes it with 1501, against a server
 * whose answers each test scripts. Ranking builds an answer, Room opens a dressing room whose
 * login names the prize, and Podium turns the three steps into values that compare in one
 * assertion. The window lives in static state in Main, so a room must be open before Window or
 * Podium is read. The last test leaves the window aside and checks the prize message shown on
 * entering the room.
 */
using Gownery.Engine.Logging;
using Gownery.Game.Contest;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Tests.Dressing;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Contest;

public class ContestRankingTests
{
    private const int Prize = 157;

    private static ContestRankingWindow Window => Main.m_ContestRankingWindow;

    /// <summary>A ranking answer of (nickname, hair, likes) places.</summary>
    private static string Ranking(params (string Name, int Hair, int Likes)[] places) =>
        "contestranking?1&" + string.Concat(places.Select(p => $"{p.Name}`{Costume((0, 0), (2, p.Hair))}`{p.Likes}&"));

    /// <summary>
    /// The prize is set before arrange runs, so a test can still replace the login or script
    /// answers on top of it.
    /// </summary>
    private static DressingRoom Room(Action<Support.BootedGame>? arrange = null) =>
        Open(g =>
        {
            g.Server.Login = g.Server.Login with { ContestReward = Prize.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            arrange?.Invoke(g);
        });

    /// <summary>Per step of the podium: null when hidden, else (place, likes, nickname, hair).</summary>
    private static (string, string, string, int)?[] Podium() => Window.m_RankingSlot.Select(s => s!.Owner.ActiveInHierarchy
        ? ((string, string, string, int)?)(s.m_RankingLabel!.Text, s.m_LikeCntLabel!.Text, s.m_UserNameLabel!.Text, s.m_CharSlot!.m_CurSetItemTable[2]!.index)
        : null).ToArray();

    [Fact]
    public void The_first_opening_shows_no_place_until_the_answer_and_two_records_fill_two_steps()
    {
        using var d = Room(g =>
        {
            // Held answers come back with the default frame: here the ranking of two places.
            g.Server.DefaultFrame = s => s switch
            {
                "login" => "login?1&" + g.Server.Login.Record(),
                "contestranking" => Ranking(("Ann", 120, 7), ("Bea", 121, 0)),
                _ => s + "?1&",
            };
            g.Server.Hold("contestranking");
        });
        d.G.H.Click(723);
        // Runs a few frames while the answer is held, to look at the window as it waits.
        d.G.H.Frame(3);
        Assert.True(Window.m_isVisible);
        Assert.Equal([null, null, null], Podium());
        // Nothing has said yet that nobody is ranked.
        Assert.False(d.G.H.IsVisible(1509));
        // Proves the ranking was asked for, so the empty steps mean a pending answer and not a
        // request that was never made.
        Assert.Equal("contestranking", d.G.Server.Requests.Last().Select);

        d.G.Server.Release();
        d.Settle();
        // Zero likes still earn a step and show as "0"; only the third step, which has no record,
        // is hidden.
        Assert.Equal([("1", "7", "Ann", 120), ("2", "0", "Bea", 121), null], Podium());
        Assert.Empty(d.G.H.Errors);
    }

    [Fact]
    public void Reopening_shows_the_previous_ranking_at_once_then_the_fresh_one()
    {
        using var d = Room(g => g.Server.Answer("contestranking", Ranking(("Ann", 120, 3))));
        d.G.H.Click(723);
        d.Settle();
        d.G.H.Click(1501);
        Assert.False(Window.m_isVisible);

        d.G.Server.Answer("contestranking", Ranking(("Bea", 121, 5), ("Ann", 120, 4), ("Cy", 122, 1)));
        d.G.Server.Hold("contestranking");
        d.G.H.Click(723);
        // Read before Settle, so these values can only come from the first opening: Ann still has
        // 3 likes, not 4.
        Assert.Equal([("1", "3", "Ann", 120), null, null], Podium());
        d.Settle();
        Assert.Equal([("1", "5", "Bea", 121), ("2", "4", "Ann", 120), ("3", "1", "Cy", 122)], Podium());
    }

    [Fact]
    public void More_than_three_records_show_the_first_three_and_the_prize_still_shows()
    {
        using var d = Room(g => g.Server.Answer("contestranking", Ranking(("A", 120, 9), ("B", 121, 8), ("C", 122, 7), ("D", 123, 6), ("E", 124, 5))));
        d.G.H.Click(723);
        d.Settle();
        Assert.Equal([("1", "9", "A", 120), ("2", "8", "B", 121), ("3", "7", "C", 122)], Podium());
        // The list keeps all five records; the limit of three applies to the steps alone.
        Assert.Equal(5, Window.m_RankingList.Count);
        Assert.Equal(Prize, Window.m_RewardItemSlot!.m_pITM!.index);
        Assert.True(d.G.H.IsVisible(1508));
        Assert.Equal("Contest", Window.m_RewardItemSlot.m_BuyPriceLabel!.Text);
        Assert.Empty(d.G.H.Errors);
    }

    [Fact]
    public void An_unreadable_place_leaves_its_step_empty_and_the_others_keep_their_places()
    {
        var hair = Costume((0, 0), (2, 122));
        // Bea's likes are not a number. Cy must stay on step 3 with place "3" instead of moving up
        // into the gap.
        using var d = Room(g => g.Server.Answer("contestranking", $"contestranking?1&Ann`{hair}`9&Bea`{hair}`many&Cy`{hair}`7&"));
        d.G.H.Click(723);
        d.Settle();
        Assert.Equal([("1", "9", "Ann", 122), null, ("3", "7", "Cy", 122)], Podium());
        // The log counts records from 1 and fields from 0: Bea is record 2, and likes follow name
        // 0 and costume 1 as field 2.
        Assert.Single(d.G.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("contestranking record 2 field 2"));
    }

    /// <summary>
    /// Code 1 without records is a real result: it clears the podium and shows 1509. Codes 0 and 2
    /// leave Ann on step 1, and only code 0 also opens a box, with empty text.
    /// </summary>
    [Theory]
    [InlineData("contestranking?1&", false, false)]
    [InlineData("contestranking?0&", true, true)]
    [InlineData("contestranking?2&", true, false)]
    public void An_empty_answer_empties_the_podium_and_a_refused_one_keeps_it(string second, bool kept, bool emptyBox)
    {
        // The answers are used in order: the first opening takes Ann's ranking and the second
        // takes the case under test.
        using var d = Room(g => g.Server.Answer("contestranking", Ranking(("Ann", 120, 3))).Answer("contestranking", second));
        d.G.H.Click(723);
        d.Settle();
        d.G.H.Click(1501);
        d.G.H.Click(723);
        d.Settle();
        Assert.Equal(kept ? [("1", "3", "Ann", 120), null, null] : [null, null, null], Podium());
        Assert.Equal(!kept, d.G.H.IsVisible(1509));
        // The pattern is false when no box is shown, so the other two cases also prove there is no
        // such box.
        Assert.Equal(emptyBox, d.G.ShownBox is { exp: "", WindowType: GameMessageType.NorMessage });
    }

    [Fact]
    public void A_prize_index_that_names_no_item_keeps_the_prize_row_hidden()
    {
        // Calls Open directly because Room would put a valid prize in the login.
        using var d = Open(g => g.Server.Login = g.Server.Login with { ContestReward = "-1" });
        d.G.H.Click(723);
        d.Settle();
        Assert.True(Window.m_isVisible);
        Assert.False(d.G.H.IsVisible(1508));
    }

    [Fact]
    public void A_prize_won_while_she_was_away_is_told_once_with_the_prize_at_her_next_visit()
    {
        using var d = Room();
        Assert.Null(d.G.ShownBox); // first visit: nothing is new
        Item(Prize).m_isBuy = 1;   // the round closed; the server granted the prize
        // The message comes from entering the room, so the room has to be closed and opened again
        // after the prize is marked as owned.
        d.Room.CloseWindow();
        d.Room.OpenWindow();
        var box = d.ShownBox();
        Assert.Equal((GameMessageType.NorMessage, Text(Gownery.Game.Dressing.Entry.ContestEntry.ContestWonText), Prize), (box.WindowType, box.exp, box.m_ShowItemIndex));
        d.Ok();
        d.Room.CloseWindow();
        d.Room.OpenWindow();
        // Gives a repeated message frames in which to appear before its absence is checked.
        d.G.H.Frame(2);
        Assert.Null(d.G.ShownBox);
    }
}
