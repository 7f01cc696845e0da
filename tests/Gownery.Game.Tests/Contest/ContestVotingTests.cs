/*
 * Drives the contest voting window through a booted dressing room and a scripted server: a test
 * scripts an entry list, clicks the voting button, votes on cards and then checks labels, panels,
 * sent requests and the jewel count. Entries builds the answer text, Voting opens the window with
 * it, Vote clicks a card's button and Shown reads the cards now active. The window is reached
 * through Main's static slot, so a test reads it only after opening its room. Answers must be
 * scripted before the click that asks for them, and Settle must run before anything that depends
 * on an answer is checked.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Contest;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using Gownery.Game.Tests.Dressing;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Contest;

public class ContestVotingTests
{
    /// <summary>
    /// Reads the slot afresh at each use, so it follows the game the running test has booted.
    /// </summary>
    private static ContestWindow Window => Main.m_ContestWindow;

    /// <summary>An entry list answer: entry i has id 500 + i, owner "Player i" and hair 120 + i.</summary>
    private static string Entries(int count) =>
        "getcontestcostume?1&" + string.Concat(Enumerable.Range(0, count).Select(i => $"{500 + i}`Player {i}`{Costume((0, 0), (2, 120 + i))}&"));

    /// <summary>
    /// The slot list also holds cells the current page does not use, so only active ones count.
    /// List order is kept: index 0 is the first card on the page.
    /// </summary>
    private static List<ContestSlot> Shown() => Window.m_ContestSlotList.Where(c => c!.Owner.ActiveInHierarchy).Select(c => c!).ToList();

    /// <summary>Opens the voting from the dressing room's voting button with this entry list answer.</summary>
    private static DressingRoom Voting(string answer, Action<Support.BootedGame>? arrange = null)
    {
        var d = Open(g =>
        {
            // The test's own answers go in first, then the entry list, all before the voting
            // button is clicked.
            arrange?.Invoke(g);
            g.Server.Answer("getcontestcostume", answer);
        });
        d.G.H.Click(722);
        // The window opens from the server's answer, not from the click, so the answer has to be
        // handled before a test looks at it.
        d.Settle();
        return d;
    }

    /// <summary>
    /// The cell is a position in the window's slot list, not an entry id: once five entries have
    /// turned to their second page, cell 0 votes for entry 504.
    /// </summary>
    private static void Vote(DressingRoom d, int cell) => d.G.H.Click(Window.m_ContestSlotList[cell]!.Owner.FindChild("Vote")!);

    /// <summary>
    /// The cases sit on both sides of each page boundary: 4 entries still fit one page and 5 need a
    /// second, 8 fit two and 9 need a third. No entries give 0 pages, not 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    public void Pages_are_entries_over_four_rounded_up(int entries, int pages) => Assert.Equal(pages, ContestWindow.PageCount(entries));

    [Fact]
    public void A_card_keeps_its_name_and_vote_button_clear_of_its_edges_the_picture_and_each_other()
    {
        using var d = Voting(Entries(1));
        // Lays the widgets out now, so the rectangles read below belong to the card as it has just
        // been filled.
        d.G.H.World.Ui.Layout();
        var card = Shown().Single().Owner;
        RectF Rect(string path) => card.Find(path)!.GetComponent<Widget>()!.ScreenRect;
        var frame = card.GetComponent<Widget>()!.ScreenRect;
        var (name, vote, picture) = (Rect("Name"), Rect("Vote"), Rect("Background"));
        foreach (var (what, r) in new[] { ("name", name), ("vote", vote) })
        {
            // With a frame from X 100 to 300, a part must lie between 108 and 292. The bottom
            // margin is 5, and the top edge is not tested.
            Assert.True(r.X >= frame.X + 8 && r.Right <= frame.Right - 8 && r.Bottom <= frame.Bottom - 5, $"{what} {r} sits on the card's edge {frame}");
            Assert.False(r.Overlaps(picture), $"{what} {r} covers the picture {picture}");
        }
        // The name must end left of the button with a gap of at least 8; were the two swapped, the
        // difference would be negative and fail too.
        Assert.True(vote.X - name.Right >= 8, $"the name {name} touches the button {vote}");
    }

    [Fact]
    public void Five_entries_show_four_then_one_and_each_vote_goes_out_as_the_page_turns()
    {
        using var d = Voting(Entries(5));
        Assert.True(Window.m_isVisible);
        // Text 110 takes the pages voted and the page count, so five entries start at 0 of 2.
        Assert.Equal(ErrorList.Format(110, 0, 2), d.G.H.LabelText(1601));
        Assert.Equal(["Player 0", "Player 1", "Player 2", "Player 3"], Shown().Select(c => c.m_UserNameLabel!.Text));
        // Index 2 of the worn set is the hair, which Entries numbers 120 + i, so this proves each
        // card wears its own entry's costume.
        Assert.Equal([120, 121, 122, 123], Shown().Select(c => c.m_CharSlot!.m_CurSetItemTable[2]!.index));
        Assert.All(Shown(), c => Assert.Equal(ErrorList.GetErrorText(ContestSlot.VoteTextIndex), c.m_VoteLabel!.Text));

        // Booting and opening have already sent requests; this count lets the end of the test look
        // at the votes alone.
        var before = d.G.Server.Requests.Count;
        Vote(d, 1);
        // The page turns in the same frame, before any answer, and no loading panel blocks the next vote.
        Assert.True(Main.m_PHPServerLayer.isSending());
        Assert.False(d.G.H.IsVisible(8900));
        Assert.Equal(ErrorList.Format(110, 1, 2), d.G.H.LabelText(1601));
        Assert.Equal(["Player 4"], Shown().Select(c => c.m_UserNameLabel!.Text));
        // The new page fills the existing cells again from the first one instead of adding a fifth
        // card.
        Assert.Same(Window.m_ContestSlotList[0], Shown()[0]);
        Assert.Equal(124, Shown()[0].m_CharSlot!.m_CurSetItemTable[2]!.index);

        // Cell 0 now stands for the fifth entry. It is the last page, so the window closes at
        // once, without waiting for either answer.
        Vote(d, 0);
        Assert.False(Window.m_isVisible);
        Assert.False(d.G.H.IsVisible(1600));
        d.Settle();
        var votes = d.G.Server.Requests.Skip(before).ToList();
        Assert.Equal(["contestvote", "contestvote"], votes.Select(r => r.Select));
        // Cell 1 of the first page is 500 + 1 and cell 0 of the second is 500 + 4, so the ids must
        // follow the page and not the cell alone.
        Assert.Equal(["501", "504"], votes.Select(r => r.Data["voteid"]));
        // The order of the leading fields matters here as well as their names; fields after the
        // third are left unchecked.
        Assert.Equal(["select", "UserID", "voteid"], votes[0].Data.Items.Take(3).Select(i => i.Key));
        Assert.Empty(d.G.H.Errors);
    }

    [Fact]
    public void Four_entries_are_one_page_and_no_entries_give_the_empty_contest_message()
    {
        using (var d = Voting(Entries(4)))
        {
            Assert.Equal(ErrorList.Format(110, 0, 1), d.G.H.LabelText(1601));
            Assert.Equal(4, Shown().Count);
            // Any one vote finishes a page, so voting for the last of four closes a window with a
            // single page.
            Vote(d, 3);
            Assert.False(Window.m_isVisible);
        }
        using (var d = Voting("getcontestcostume?1&"))
        {
            // The list was accepted but holds nothing, so the window never appears and a message
            // box takes its place.
            Assert.False(Window.m_isVisible);
            Assert.False(d.G.H.IsVisible(1600));
            Assert.Equal((GameMessageType.NorMessage, DressingRoom.Text(106)), (d.G.ShownBox!.WindowType, d.G.ShownBox.exp));
        }
    }

    /// <summary>
    /// Both answers carry a complete entry, so the code alone must decide that it is ignored.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("2", false)]
    public void A_refused_entry_list_leaves_the_window_hidden(string code, bool emptyBox)
    {
        using var d = Voting($"getcontestcostume?{code}&500`Player`{Costume((2, 120))}&");
        Assert.False(Window.m_isVisible);
        Assert.Empty(Window.m_ContestList);
        // The pattern is false both when there is no box and when the box has a text, so the
        // second case only rules out a blank normal message.
        Assert.Equal(emptyBox, d.G.ShownBox is { exp: "", WindowType: GameMessageType.NorMessage });
    }

    [Fact]
    public void Vote_answers_set_the_jewels_even_after_the_window_closed_and_a_refused_vote_changes_nothing()
    {
        // The two vote answers are used in the order they are scripted: the first vote gets 250
        // jewels, the second is refused.
        using var d = Voting(Entries(2), g => g.Server
            .Answer("contestvote", "contestvote?1&500`250&")
            .Answer("contestvote", "contestvote?0&"));
        Vote(d, 0);
        Assert.False(Window.m_isVisible);
        // The window is already closed but the answer is still on its way, so the starting balance
        // stands.
        Assert.Equal(3000, Main.m_UserData.m_HaveJewel);
        d.Settle();
        // The answer's second field is the new total, not a gain: 3000 becomes 250, not 3250.
        Assert.Equal(250, Main.m_UserData.m_HaveJewel);
        Assert.Equal("250", d.G.H.LabelText(202));

        // Reopened by the voting button: the list is fetched again; a vote answered "0" keeps the jewels.
        d.G.Server.Answer("getcontestcostume", Entries(1));
        d.G.H.Click(722);
        d.Settle();
        Vote(d, 0);
        d.Settle();
        Assert.Equal(250, Main.m_UserData.m_HaveJewel);
        Assert.Equal((GameMessageType.NorMessage, ""), (d.G.ShownBox!.WindowType, d.G.ShownBox.exp));
    }

    [Fact]
    public void Each_vote_is_thanked_with_its_jewels_on_the_hint_and_the_visit_with_all_of_them_once_the_window_closes()
    {
        // Nine entries make three pages and so three votes. From a balance of 3000 the totals
        // 3010, 3010 and 3020 mean gains of 10, 0 and 10.
        using var d = Voting(Entries(9), g => g.Server
            .Answer("contestvote", "contestvote?1&500`3010&")
            .Answer("contestvote", "contestvote?1&504`3010&")
            .Answer("contestvote", "contestvote?1&508`3020&"));
        // The hint's ordinary text is kept to show later that the thanks replaced it only for a
        // while.
        var hint = d.G.H.LabelText(20401);
        Vote(d, 0);
        d.Settle();
        Assert.Equal("Thanks for voting! +10 jewels", d.G.H.LabelText(20401));
        Assert.Equal("Pages voted: 1 / 3", d.G.H.LabelText(1601));
        // Three seconds are enough for the thanks to give way to the ordinary hint.
        d.G.H.Seconds(3);
        Assert.Equal(hint, d.G.H.LabelText(20401));
        // A vote counted before adds nothing and is not thanked for.
        Vote(d, 0);
        d.Settle();
        Assert.Equal(hint, d.G.H.LabelText(20401));
        Assert.Null(d.G.ShownBox);

        Vote(d, 0);
        Assert.False(Window.m_isVisible);
        // The last vote's gain is known only from its answer, so the closing message has to wait
        // for it.
        Assert.Null(d.G.ShownBox);
        d.Settle();
        // The sum covers the whole visit, 10 + 0 + 10, and not just the last vote.
        Assert.Equal("Thanks for voting! You earned 20 jewels.", d.ShownBox().exp);
        d.Ok();
        d.Settle();
        Assert.Null(d.G.ShownBox);
        Assert.Equal(hint, d.G.H.LabelText(20401));
    }

    [Fact]
    public void Every_opening_asks_the_server_for_the_entries_even_when_the_last_list_was_empty()
    {
        using var d = Voting("getcontestcostume?1&");
        // Closes the empty contest message left by the first opening.
        d.Ok();
        d.G.Server.Answer("getcontestcostume", Entries(1));
        Window.OpenWindow();
        d.Settle();
        // One request comes from the button and one from OpenWindow, so an empty list is not
        // remembered as final.
        Assert.Equal(2, d.G.Server.Selects.Count(s => s == "getcontestcostume"));
        Assert.True(Window.m_isVisible);
    }

    [Fact]
    public void The_voting_button_opens_the_voting_without_an_entry_and_the_close_control_and_back_key_close_it()
    {
        using var d = Voting(Entries(6));
        // The only request with contest in its name is the list itself: opening the voting neither
        // uploads an entry nor votes.
        Assert.Equal(["getcontestcostume"], d.G.Server.Selects.Where(s => s.StartsWith("contest", StringComparison.Ordinal) || s.Contains("contest")).Distinct());
        Assert.DoesNotContain("uploadcontest", d.G.Server.Selects);
        Assert.True(Window.m_isVisible);
        d.G.H.Click(1602);
        Assert.False(Window.m_isVisible);

        d.G.Server.Answer("getcontestcostume", Entries(6));
        d.G.H.Click(722);
        d.Settle();
        Assert.True(Window.m_isVisible);
        d.G.H.Press(EngineKey.Escape);
        Assert.False(Window.m_isVisible);
        // The back key closes the voting alone; the dressing room window beneath stays visible.
        Assert.True(Main.m_SelectCharWindow.m_isVisible);
    }

    /// <summary>
    /// The text column is an index into the game texts, with two special values: -1 expects no box
    /// and 0 a box without text. Code 1 counts as accepted only with a payload, and the unknown
    /// code 9 does nothing.
    /// </summary>
    [Theory]
    [InlineData("1", "1`", 105, true)]
    [InlineData("1", "", -1, false)]
    [InlineData("2", "", 116, false)]
    [InlineData("0", "", 0, false)]
    [InlineData("9", "", -1, false)]
    public void The_entry_sends_the_worn_costume_and_its_answer_code_decides_what_follows(string code, string payload, int text, bool fetches)
    {
        // The closing separator is added only behind a payload, giving "uploadcontest?1&1`&" in
        // the first case and "uploadcontest?2&" in the third.
        using var d = Open(g => g.Server.Answer("uploadcontest", $"uploadcontest?{code}&{payload}{(payload.Length > 0 ? "&" : "")}")
            .Answer("getcontestcostume", Entries(3)));
        d.G.H.Click(724);
        var prompt = d.ShownBox();
        Assert.Equal((GameMessageType.UploadContest, DressingRoom.Text(111)), (prompt.WindowType, prompt.exp));
        d.Yes();

        var sent = d.G.Server.Requests.Single(r => r.Select == "uploadcontest");
        Assert.Equal(["select", "UserID", "UserNickName", "CostumeIndex"], sent.Data.Items.Take(4).Select(i => i.Key));
        Assert.Equal(("1001", "Rosalind", d.Room.GetCurDeckString()), (sent.Data["UserID"], sent.Data["UserNickName"], sent.Data["CostumeIndex"]));
        switch (text)
        {
            case -1:
                Assert.Null(d.G.ShownBox);
                break;
            case 0:
                Assert.Equal("", d.G.ShownBox!.exp);
                break;
            default:
                Assert.Equal(DressingRoom.Text(text), d.G.ShownBox!.exp);
                break;
        }
        Assert.Equal(fetches, d.G.Server.Selects.Contains("getcontestcostume"));
        Assert.Equal(fetches, Window.m_isVisible);
    }

    [Fact]
    public void Entries_draw_like_the_dressing_room_above_the_window_and_an_unknown_item_leaves_only_its_slot_empty()
    {
        // Item 99999 does not exist, while the items in slots 0, 3 and 13 do, so the costume shows
        // whether one bad item spoils the others.
        var odd = Costume((0, 0), (2, 99999), (3, 59), (13, 322));
        using var d = Voting($"getcontestcostume?1&500`Ann`{Costume((0, 0), (2, 120))}&501`Bea`{odd}&502`Cy`{odd}&");
        var cells = Shown();
        var first = cells[0].m_CharSlot!;
        var panel = d.G.H.Get<Panel>(1600)!;
        Assert.Same(panel, first.m_ParentPanel);
        var items = d.G.H.World.Ui.Items.Where(i => i.Renderer is not null && cells.Any(c => i.Renderer.Owner.IsDescendantOf(c.Owner))).ToList();
        Assert.NotEmpty(items);
        // With a panel sorted at 10, every part of a card must draw between 12 and 109.
        Assert.All(items, i => Assert.InRange(i.Sort, panel.Sort + 2, panel.Sort + 99));
        // Each layer keeps its template order, raised by its panel's order + 2, as in the dressing room.
        var heroine = d.Room.m_CharSlot!;
        // Dresses the room's heroine in the first entry's costume, so both figures should be built
        // from the same layers.
        d.Room.SetChar(cells[0].m_pDeckInfo!);
        var inRoom = Layers(heroine).Select(l => (l.Sprite, l.Order - heroine.m_ParentPanel!.Sort)).ToHashSet();
        // Orders are compared relative to each figure's own panel. The card's layers must all
        // occur in the room's set, which may hold more.
        Assert.Subset(inRoom, Layers(first).Select(l => (l.Sprite, l.Order - panel.Sort)).ToHashSet());

        var second = cells[1].m_CharSlot!;
        Assert.Null(second.m_CurSetCostumObj[2]);
        Assert.NotNull(second.m_CurSetCostumObj[0]);
        Assert.NotNull(second.m_CurSetCostumObj[3]);
        Assert.Equal("bg_322", second.m_BgSprite!.SpriteName);
        Assert.Equal("", first.m_BgSprite!.SpriteName);
        // Two entries wear the unknown item, yet it is warned about only once.
        Assert.Single(d.G.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("99999"));
    }

    [Fact]
    public void A_card_shows_its_own_picture_behind_an_entry_without_a_background_after_one_with_one()
    {
        // Five entries are needed so that a vote turns the page and Eve lands in the cell that
        // showed Ann's background.
        using var d = Voting($"getcontestcostume?1&500`Ann`{Costume((2, 120), (13, 322))}&501`B`{Costume((2, 121))}&502`C`{Costume((2, 121))}&"
            + $"503`D`{Costume((2, 121))}&504`Eve`{Costume((2, 122))}&");
        Assert.Equal("bg_322", Shown()[0].m_CharSlot!.m_BgSprite!.SpriteName);
        Vote(d, 0);
        Assert.Equal("Eve", Shown()[0].m_UserNameLabel!.Text);
        // The cell is reused, so Ann's bg_322 would stay behind Eve if filling it did not clear
        // the sprite.
        Assert.Equal("", Shown()[0].m_CharSlot!.m_BgSprite!.SpriteName);
    }
}
