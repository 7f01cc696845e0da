/*
 * Checks what happens to input the game has no taker for: an unknown server answer, a message box
 * of an unknown kind and an answer record that does not parse. Each is fed to a booted game and
 * judged by what the game then holds and by the log, where Count shows that the problem was
 * reported exactly once.
 */
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Tests.Support;
using Gownery.Protocol;

namespace Gownery.Game.Tests.Launch;

public class WiringTests
{
    private static int Count(BootedGame g, string fragment) => g.H.Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void An_answer_no_window_of_this_build_takes_gives_0_and_is_logged_once()
    {
        using var g = BootedGame.Boot().ToTitle();
        // Every request of this build has its window now: the select of a later build stands in.
        Assert.Equal("0", Main.m_PHPServerLayer.Dispatch("giftbox?1&x`1&"));
        // The same answer again still gives "0" but adds no second log line.
        Assert.Equal("0", Main.m_PHPServerLayer.Dispatch("giftbox?1&x`1&"));
        Assert.Equal(1, Count(g, "unknown select 'giftbox'"));
        // Login already has its handler after boot, and a second one for the same request throws
        // instead of replacing it.
        Assert.Throws<InvalidOperationException>(() => AnswerRoutes.Of(g.H.World).On(Requests.Login, (c, _) => c));
    }

    [Fact]
    public void A_box_with_its_own_Yes_runs_it_and_a_kind_no_window_answers_only_closes_logged_once()
    {
        using var g = BootedGame.Boot().ToTitle();
        var yes = 0;
        // Every kind of this build has its window now: a kind from a later build stands in.
        var unanswered = (GameMessageType)99;
        // Only this box carries an action, so pressing 401 on all three must raise the counter to
        // 1.
        g.Box.Add_Message(unanswered, "ban?", -1, () => yes++);
        g.Box.Add_Message(unanswered, "ban?", -1);
        g.Box.Add_Message(unanswered, "ban?", -1);
        for (var i = 0; i < 3; i++)
        {
            g.H.Frame();
            g.H.Click(401);
        }
        g.H.Frame(2);
        Assert.Equal(1, yes);
        Assert.Null(g.ShownBox);
        Assert.Equal(1, Count(g, "no window of this build answers 99 boxes"));
        Assert.Equal(0, g.Device.Quits);
    }

    [Fact]
    public void An_answer_record_that_does_not_parse_is_dropped_whole_with_its_field_named()
    {
        // After the leading 1, & parts the records and the backtick their fields: 5`0,1 then x`0,1
        // then 7`1,a then 8 then 9`2. Records count from 1 and fields from 0, so x is record 2
        // field 0, and only 5 and 9 are kept.
        using var g = BootedGame.Boot(b => b.Server.Answer("getcharinfo", "getcharinfo?1&5`0,1&x`0,1&7`1,a&8&9`2&")).ToTitle();
        g.H.Seconds(1);

        Assert.Equal([5, 9], Main.m_UserData.m_DeckList.Select(s => s.m_id));
        Assert.Equal(1, Count(g, "getcharinfo record 2 field 0: 'x' is not a 32-bit integer; record dropped"));
        Assert.Equal(1, Count(g, "getcharinfo record 3 field 1: '1,a' is not a comma list of 32-bit integers; record dropped"));
        Assert.Equal(1, Count(g, "getcharinfo record 4: 1 fields, needs 2; record dropped"));
    }
}
