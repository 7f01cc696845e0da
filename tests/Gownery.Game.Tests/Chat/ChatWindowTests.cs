/*
 * Plays through the chat window of a booted game against a scripted server: polling, showing
 * lines, sending, changing channel and reporting a sender. ChatWindow.Open does the setup and
 * settles the first poll, whose answer a test can pass in. Later lines arrive either through a
 * scripted answer and enough seconds for the next poll, or at once through Dispatch. An answer
 * lists its newest record first and the window adds records from last to first, which is why many
 * tests write theirs in reverse.
 */
using Gownery.Engine.Backend;
using Gownery.Game.Chat;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Tests.Support;
using static Gownery.Game.Tests.Chat.ChatWindow;

namespace Gownery.Game.Tests.Chat;

public class ChatWindowTests
{
    [Fact]
    public void The_first_opening_reaches_one_day_back_and_polls_again_every_ten_seconds_only_while_shown()
    {
        using var c = Open();
        var polls = c.Sent("getnormalchat");
        Assert.True(polls.Count >= 1);
        // One day is 86,400 seconds. The casts drop the fraction, since the request carries whole
        // seconds.
        var start = (long)(int)(Main.m_ServerTime - 86400);
        // The server time moves on between the request and this check, so a small spread is
        // allowed.
        Assert.InRange(long.Parse(polls[0].Data["LastMessageTime"]!, System.Globalization.CultureInfo.InvariantCulture), start - 2, start + 1);
        // The order of the posted fields is checked too, not only their values.
        Assert.Equal(["select", "UserID", "LastMessageTime", "Channel"], polls[0].Data.Items.Select(i => i.Key).Take(4));
        Assert.Equal("0", polls[0].Data["Channel"]);

        var before = c.Sent("getnormalchat").Count;
        // Nine seconds stay short of the ten-second countdown; the next 1.5 go past it.
        c.G.H.Seconds(9);
        Assert.Equal(before, c.Sent("getnormalchat").Count);
        c.G.H.Seconds(1.5);
        Assert.Equal(before + 1, c.Sent("getnormalchat").Count);

        // A poll held by the server never covers the list with the loading panel.
        c.G.Server.Hold("getnormalchat");
        // The countdown runs out during this wait, so one poll is sent and then stays unanswered.
        c.G.H.Seconds(10.5);
        Assert.True(Main.m_PHPServerLayer.m_isSending);
        Assert.False(c.G.H.IsVisible(8900));
        c.G.Server.Release();
        c.D.Settle();
        // Takes in the poll seen before the hold; the held one is the "+ 1" in the next count.
        before += 1;

        // Closes the window. In 25 seconds an open one would have polled twice more.
        c.G.H.Click(2402);
        c.G.H.Seconds(25);
        Assert.Equal(before + 1, c.Sent("getnormalchat").Count);
        // Every later opening polls on its next frame, from the newest time seen.
        c.G.H.Click(735);
        c.D.Settle();
        Assert.Equal(before + 2, c.Sent("getnormalchat").Count);
        Assert.Empty(c.G.H.Errors);
    }

    [Fact]
    public void Records_become_lines_last_to_first_and_the_newest_time_is_the_largest_seen()
    {
        // The times are out of order on purpose: lines follow the reversed record order, not the
        // time, and the newest time 1780000500 comes from the middle record.
        using var c = Open(Poll(("7", 1780000300, "[Ann] C"), ("8", 1780000500, "[Bea] B"), ("7", 1780000100, "[Ann] A")));
        Assert.Equal(["[Ann] A", "[Bea] B", "[Ann] C"], c.Lines);
        Assert.Equal(1780000500, W.m_LastMessageTime);
        Assert.Equal(10, W.m_ChatUpdateLeftTime, 0.5);

        // An empty answer adds nothing and sets the countdown to 10 s again.
        c.G.Server.Answer("getnormalchat", "getnormalchat?1&");
        c.G.H.Seconds(10.5);
        c.D.Settle();
        Assert.Equal(3, c.Lines.Count);
        Assert.InRange(W.m_ChatUpdateLeftTime, 9, 10);
        // The empty answer must not move the time back, or the next poll would fetch old lines
        // again.
        Assert.Equal("1780000500", c.Sent("getnormalchat").Last().Data["LastMessageTime"]);
        // A record that does not parse is dropped alone.
        c.G.Server.Answer("getnormalchat", Poll(("9", 1780000600, "[Cat] D")) + "9`soon`[Cat] E&");
        // The bad record stands last in the answer and is therefore read first, so "[Cat] D" only
        // shows if reading goes on after it.
        c.G.H.Seconds(10.5);
        c.D.Settle();
        Assert.Equal("[Cat] D", c.Lines[^1]);
    }

    [Theory]
    [InlineData("en-US", "No messages yet. Why not say hello?")]
    [InlineData("ko-KR", "아직 아무 말도 없어요. 먼저 인사해 볼까요?")]
    public void A_channel_without_lines_says_so_until_the_first_line_comes(string language, string note)
    {
        using var c = Open(language: language);
        Assert.True(c.G.H.IsVisible(2410));
        Assert.Equal(note, c.G.H.LabelText(20508));
        // Dispatch handles an answer on the spot, so the note must vanish without waiting for a
        // poll or a frame.
        Main.m_PHPServerLayer.Dispatch(Poll(("8", 1780000100, "[Bea] hi")));
        Assert.False(c.G.H.IsVisible(2410));
    }

    [Fact]
    public void Own_lines_sit_on_the_right_in_pink_and_others_on_the_left_with_the_report_button()
    {
        // Sender 1001 is the player. Her record comes last in the answer, so her line is shown
        // first.
        using var c = Open(Poll(("8", 1780000200, "[Bea] " + new string('가', 90)), ("1001", 1780000100, "[Mia] hi")));
        var (mine, theirs) = (W.ShownLines.First(), W.ShownLines.Last());
        Assert.Equal(("ui_bubble_mine", false), (mine.m_Bubble!.SpriteName, mine.m_BanBtn!.ActiveSelf));
        Assert.Equal(("ui_bubble", true), (theirs.m_Bubble!.SpriteName, theirs.m_BanBtn!.ActiveSelf));
        // The list is centred on X = 0, so the sign of X tells the side.
        Assert.True(mine.m_Bubble.Owner.LocalPosition.X > 0 && theirs.m_Bubble.Owner.LocalPosition.X < 0);
        // A long line wraps: its bubble and its row grow, and the next row starts below it.
        Assert.True(theirs.m_Bubble.Size.Y > 2 * mine.m_Bubble.Size.Y);
        // Y falls down the list. The gap has to exceed the height of the first bubble, or the two
        // would overlap.
        Assert.True(theirs.Owner.LocalPosition.Y < mine.Owner.LocalPosition.Y - mine.m_Bubble.Size.Y);
        // Markup stays off so that brackets in a message show as they were typed.
        Assert.False(theirs.m_MessageLabel!.Markup);
    }

    [Fact]
    public void A_second_after_lines_arrive_the_list_shows_its_end()
    {
        var many = Enumerable.Range(0, 30).Select(i => ("8", 1780000000L + i, $"[Bea] line {i}")).Reverse().ToArray();
        using var c = Open(Poll(many));
        var list = W.m_List!.m_ScrollList;
        // Moves the list to its top, so that the later jump to the end can be seen.
        list.Scroll = System.Numerics.Vector2.Zero;
        list.ResetPosition();
        c.G.H.Seconds(0.5);
        Assert.Equal(0, list.Progress.Y, 2);
        // Together with the half second above this makes 1.2 seconds, just past the one-second
        // delay.
        c.G.H.Seconds(0.7);
        Assert.Equal(1, list.Progress.Y, 2);
        Assert.Equal(1, list.VerticalBar!.Value, 2);
        // The end really is the newest line: it is drawn inside the list's clip.
        var newest = W.ShownLines.Last().m_MessageLabel!;
        Assert.Contains(c.G.H.World.Ui.Items, i => i.Widget == newest);

        // A player reading older lines stays there through polls that bring nothing.
        list.ResetPosition();
        // Twelve seconds hold at least one poll, and its empty answer must not move the list.
        c.G.H.Seconds(12);
        Assert.Equal(0, list.Progress.Y, 2);
    }

    /// <summary>
    /// Channel 0 adds no tag. A tag typed by the player stays as part of the text, after the real
    /// tag and the nickname.
    /// </summary>
    [Theory]
    [InlineData(3, "hello", "[Ch.3] [Mia] hello")]
    [InlineData(0, "hello", "[Mia] hello")]
    [InlineData(12, "[Ch.1] 안녕", "[Ch.12] [Mia] [Ch.1] 안녕")]
    public void A_sent_message_carries_the_channel_tag_and_the_nickname(int channel, string typed, string value)
    {
        using var c = Open();
        if (channel != 0)
        {
            ReplaceField(c, 2403, channel.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Enter in the channel field switches the channel, without the button beside it.
            c.G.H.Press(EngineKey.Enter);
        }
        c.G.H.TypeInto(2408, typed);
        c.G.H.Click(2409);
        c.D.Settle();
        var post = c.Sent("addnormalchat").Single();
        Assert.Equal(["select", "UserID", "Channel", "Message"], post.Data.Items.Select(i => i.Key).Take(4));
        Assert.Equal((channel.ToString(System.Globalization.CultureInfo.InvariantCulture), value), (post.Data["Channel"], post.Data["Message"]));
        // The field is emptied once the line is sent, while the typed text without tags is kept in
        // m_LastMyChatMessage.
        Assert.Equal("", W.m_ChatInput!.Value);
        Assert.Equal(typed, W.m_LastMyChatMessage);
        // The player's log says a line went out, never what it says.
        Assert.Contains(c.G.H.Log.Lines, l => l.Message == $"chat: a line sent to channel {channel}");
        Assert.DoesNotContain(c.G.H.Log.Lines, l => l.Message.Contains(typed, StringComparison.Ordinal));
        // The line comes back through the poll the answer starts (the server answers in whole seconds).
        var polls = c.Sent("getnormalchat").Count;
        c.G.H.Seconds(NormalChatting_Window.PollAfterSendSeconds + 0.2);
        Assert.Equal(polls + 1, c.Sent("getnormalchat").Count);
    }

    [Fact]
    public void Lines_typed_faster_than_the_server_takes_them_go_out_in_turn_instead_of_being_refused()
    {
        using var c = Open();
        // Three lines go in a few frames apart, much faster than LineSpacingSeconds lets them out.
        foreach (var line in new[] { "one", "two", "three" })
        {
            c.G.H.Type(line);
            c.G.H.Press(EngineKey.Enter);
            c.G.H.Frame();
        }
        c.D.Settle();
        // Only the first line has gone out; the other two wait in the window.
        Assert.Equal(["[Mia] one"], c.Sent("addnormalchat").Select(r => r.Data["Message"]));
        Assert.Equal("", W.m_ChatInput!.Value); // each line left the field as she pressed Enter
        // Each further spacing releases one waiting line, so the count goes from 1 to 2 to 3.
        c.G.H.Seconds(NormalChatting_Window.LineSpacingSeconds + 0.1);
        Assert.Equal(2, c.Sent("addnormalchat").Count);
        c.G.H.Seconds(NormalChatting_Window.LineSpacingSeconds + 0.1);
        Assert.Equal(["[Mia] one", "[Mia] two", "[Mia] three"], c.Sent("addnormalchat").Select(r => r.Data["Message"]));
        // Frame numbers must rise strictly, which shows that no two lines were posted in the same
        // frame.
        var times = c.Sent("addnormalchat").Select(r => r.Frame).ToList();
        Assert.True(times[1] > times[0] && times[2] > times[1]);
    }

    /// <summary>
    /// Replaces what a field holds. Typing alone would add to the old text, so everything is
    /// selected and deleted first.
    /// </summary>
    private static void ReplaceField(ChatWindow c, int id, string text)
    {
        c.G.H.Click(id);
        c.G.H.Press(EngineKey.SelectAll);
        c.G.H.Press(EngineKey.Backspace);
        c.G.H.Type(text);
    }

    [Fact]
    public void Near_the_limit_the_field_counts_its_characters_and_at_the_limit_the_count_turns_rose()
    {
        using var c = Open();
        c.G.H.TypeInto(2408, new string('a', 60));
        c.G.H.Frame();
        Assert.False(c.G.H.IsVisible(2411));
        // 60 + 25 = 85 characters. A Hangul syllable counts as one, whatever its size in bytes.
        c.G.H.Type(new string('가', 25));
        c.G.H.Frame();
        Assert.True(c.G.H.IsVisible(2411));
        Assert.Equal("85 / 100", c.G.H.LabelText(2412));
        // 85 + 30 would be 115, but the field stops at 100 and drops the rest.
        c.G.H.Type(new string('b', 30));
        c.G.H.Frame();
        Assert.Equal("100 / 100", c.G.H.LabelText(2412));
        Assert.Equal(new Engine.Backend.Color32(0xD2, 0x46, 0x6E), Game.Core.UI_IDManager.FindInID<Engine.UI.Label>(2412)!.Color);
        ReplaceField(c, 2408, "hi");
        c.G.H.Frame();
        Assert.False(c.G.H.IsVisible(2411));
    }

    [Fact]
    public void Empty_and_filtered_messages_are_not_sent_and_a_filtered_one_stays_in_the_field()
    {
        using var c = Open();
        // Tries an empty field, then one with only spaces. Both are ignored without a box.
        c.G.H.Click(2409);
        c.G.H.TypeInto(2408, "   ");
        c.G.H.Click(2409);
        c.D.Settle();
        Assert.Null(c.G.ShownBox);
        // Clears the spaces, so that the next message holds just the filtered text.
        c.G.H.Press(EngineKey.SelectAll);
        c.G.H.Press(EngineKey.Backspace);
        c.G.H.TypeInto(2408, "우리 동네 구멍가게");
        c.G.H.Click(2409);
        c.D.Settle();
        Assert.Empty(c.Sent("addnormalchat"));
        Assert.Equal(ErrorList.GetErrorText(220), c.D.ShownBox().exp);
        // The text stays so that the player can change it instead of typing it again.
        Assert.Equal("우리 동네 구멍가게", W.m_ChatInput!.Value);

        // Enter answers the box, not the field under it; the field has the keyboard again after.
        c.G.H.Press(EngineKey.Enter);
        c.G.H.Frame(2);
        Assert.Null(c.G.ShownBox);
        // If Enter had also reached the field, the message would have been refused again and a
        // second box would be waiting.
        Assert.Empty(c.G.Box.m_YesNoWindows);
        Assert.True(W.m_ChatInput.IsFocused);
    }

    /// <summary>
    /// Draws below 10 show the ad, so 9 and 10 are the two sides of the limit and 0 and 99 the ends
    /// of the range.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 0)]
    [InlineData(99, 0)]
    public void Enter_shows_an_ad_one_time_in_ten_and_sends_either_way(int draw, int ads)
    {
        using var c = Open(draw: draw);
        c.G.H.Type("hello");
        c.G.H.Press(EngineKey.Enter);
        c.D.Settle();
        Assert.Equal(ads, c.Ads);
        Assert.Single(c.Sent("addnormalchat"));
        Assert.True(W.m_ChatInput!.IsFocused); // the next line can be typed at once
    }

    [Theory]
    [InlineData(FakeAdLoad.Succeeds, 1)]
    [InlineData(FakeAdLoad.Never, 0)] // no ad ready: the line goes without one, and without a box
    public void The_ad_on_Enter_is_the_interstitial_of_the_ad_service_when_one_is_ready(FakeAdLoad load, int shown)
    {
        // A draw of 3 always asks for an ad, so only the loading result decides whether one shows.
        // It is set through arrange so that it is in place before the dressing room opens.
        using var c = Open(draw: 3, realAds: true, arrange: g => g.Ads.Loads = load);
        // Gives the ad service time to load before Enter asks for an ad.
        c.G.H.Seconds(1);
        c.G.H.Type("hello");
        c.G.H.Press(EngineKey.Enter);
        c.D.Settle();
        Assert.Equal(shown, c.G.Ads.Calls.Count(call => call == "interstitial show"));
        Assert.Single(c.Sent("addnormalchat"));
        // Showing this ad must not post a purchase to the server.
        Assert.Empty(c.Sent("buyitem"));
        Assert.Null(c.G.ShownBox);
    }

    [Fact]
    public void Changing_the_channel_adds_exactly_one_line_the_notice_and_keeps_the_time()
    {
        using var c = Open(Poll(("8", 1780000300, "[Bea] a"), ("8", 1780000200, "[Bea] b"), ("8", 1780000100, "[Bea] c")));
        ReplaceField(c, 2403, "7770");
        c.G.H.Click(2404);
        // The three lines already shown stay, and the notice is the fourth.
        Assert.Equal(4, c.Lines.Count);
        Assert.Equal("You joined channel 7770.", c.Lines[^1]); // a name: not grouped like an amount
        Assert.Equal(7770, W.m_Channel);
        // Changing the channel keeps the newest time, so the next poll goes on from there instead
        // of a day back.
        Assert.Equal(1780000300, W.m_LastMessageTime);
        // This button returns to channel 0 and writes "0" into the channel field as well.
        c.G.H.Click(2405);
        Assert.Equal((0, "You joined the All channel (Ch.0).", "0"), (W.m_Channel, c.Lines[^1], W.m_ChannelInput!.Value));
        // Not a number: nothing changes.
        ReplaceField(c, 2403, "");
        c.G.H.Click(2404);
        // Five lines are the three messages and two notices; the empty field added none.
        Assert.Equal((0, 5), (W.m_Channel, c.Lines.Count));
        c.G.H.Seconds(10.5);
        Assert.Equal(("0", "1780000300"), (c.Sent("getnormalchat").Last().Data["Channel"], c.Sent("getnormalchat").Last().Data["LastMessageTime"]));
    }

    [Fact]
    public void The_report_button_asks_about_the_line_then_reports_its_sender_hides_her_lines_and_closes()
    {
        using var c = Open(Poll(("9", 1780000150, "[Cat] hi"), ("8", 1780000100, "[Bea] rude words")));
        c.G.H.Click(2405); // a notice line
        var notice = W.ShownLines.Last();
        // A notice has no sender to report, so pressing its button opens no box.
        notice.ClickBanBtn();
        c.G.H.Frame();
        Assert.Null(c.G.ShownBox);

        // Waits until the list has made its jump to the end, one second after new lines, before a
        // button in it is clicked.
        c.G.H.Seconds(1.2);
        // The last record is shown first, so this is the line from "[Bea]", sender 8.
        c.G.H.Click(W.ShownLines.First().m_BanBtn!);
        var box = c.D.ShownBox();
        Assert.Equal((GameMessageType.BanChat, ErrorList.Format(219, "[Bea] rude words")), (box.WindowType, box.exp));
        // Scripted before Yes is pressed, because that press sends the report. The answer names
        // the sender whose lines are to go.
        c.G.Server.Answer("banchat", "banchat?1&8&");
        c.D.Yes();
        Assert.Equal("8", c.Sent("banchat").Single().Data["BanUserID"]);
        Assert.Equal(ErrorList.GetErrorText(292), c.D.ShownBox().exp);
        Assert.False(W.m_isVisible);

        // Her lines are gone at once, and the next line still comes last, on screen too.
        Assert.DoesNotContain(c.Lines, l => l.StartsWith("[Bea]", StringComparison.Ordinal));
        Assert.Contains("[Cat] hi", c.Lines);
        // The window is closed by now, yet an answer still adds its line.
        Main.m_PHPServerLayer.Dispatch(Poll(("9", 1780000200, "[Cat] later")));
        Assert.Equal("[Cat] later", c.Lines.Last());
        // Compares the last line with the last active child of the grid, so the order in the list
        // and the order on screen agree even after lines were hidden.
        Assert.Same(W.ShownLines.Last().Owner, W.m_List!.m_Grid.Owner.Children.Last(ch => ch.ActiveSelf));
    }

    [Theory]
    [InlineData("getnormalchat?0&")]
    [InlineData("addnormalchat?0&")]
    [InlineData("banchat?0&")]
    public void A_failed_chat_answer_shows_the_empty_box_and_changes_nothing(string frame)
    {
        using var c = Open(Poll(("8", 1780000100, "[Bea] x")));
        // Dispatch returns the status field of the answer, "0" for a failure.
        Assert.Equal("0", Main.m_PHPServerLayer.Dispatch(frame));
        Assert.Equal("", c.D.ShownBox().exp);
        // The line shown and the newest time both stay, so the next poll asks for the same span
        // again.
        Assert.Equal((1, 1780000100L), (c.Lines.Count, W.m_LastMessageTime));
    }

    [Fact]
    public void Past_five_hundred_lines_the_oldest_line_becomes_the_newest()
    {
        using var c = Open();
        var t = 1780000000L;
        for (var batch = 0; batch < 6; batch++)
        {
            var records = Enumerable.Range(0, 100).Select(i => ("8", t + batch * 100 + i, $"[Bea] {batch * 100 + i}")).Reverse().ToArray();
            Main.m_PHPServerLayer.Dispatch(Poll(records));
        }
        Assert.Equal(NormalChatting_Window.MaxLines, c.Lines.Count);
        // The number of slots stops at the limit too, as the oldest slot is used again for the
        // newest line.
        Assert.Equal(NormalChatting_Window.MaxLines, W.m_ChatSlotList.Count);
        Assert.Equal(("[Bea] 100", "[Bea] 599"), (c.Lines[0], c.Lines[^1]));
        // Shown in that order on screen, one under the other.
        var ys = W.ShownLines.Select(l => l.Owner.LocalPosition.Y).ToList();
        // Y must fall from line to line, so a slot that is used again has to move to the bottom of
        // the grid.
        Assert.Equal(ys.OrderByDescending(y => y), ys);
    }
}
