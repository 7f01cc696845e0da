/*
 * Feeds server frames to the game and checks what each one changes. A frame is a select name, '?',
 * a result code, '&' and then the payload; some tests pass it straight to Dispatch at the title
 * screen, others script it as the login answer so that it travels the normal start-up path. Each
 * test boots its own game and reads the outcome from Main, the shown box and the recorded device
 * and server calls.
 */
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

public class DispatchTests
{
    [Theory]
    [InlineData("login?1?extra&x&")]   // two '?' in the head
    [InlineData("login1&x&")]          // no '?'
    [InlineData("login?1")]            // no '&'
    [InlineData("")]
    [InlineData("Login?1&")]           // selects are case-sensitive
    [InlineData("nosuchselect?1&")]
    public void A_malformed_frame_or_an_unknown_select_gives_0_and_nothing_else(string plain)
    {
        using var g = BootedGame.Boot().ToTitle();
        var jewels = Main.m_UserData.m_HaveJewel;
        // "0" means the frame was not handled, while a handled alert returns an empty string.
        Assert.Equal("0", Main.m_PHPServerLayer.Dispatch(plain));
        // Gives a box that was queued by mistake time to appear before its absence is checked.
        g.H.Frame(2);
        Assert.Null(g.ShownBox);
        Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
    }

    /// <summary>
    /// Only the head has to be well formed: the payload "oops, a?b&amp;" keeps its own '?' and
    /// '&amp;'. A text in two languages is split at the slash, and the English player sees the
    /// second half.
    /// </summary>
    [Theory]
    [InlineData("error?0&oops, a?b&", GameMessageType.NorMessage, "oops, a?b&", 0)]
    [InlineData("error?0&이미 누가 쓰고 있는 닉네임이에요. / That nickname is taken.", GameMessageType.NorMessage, "That nickname is taken.", 0)] // her language only
    [InlineData("banuser?1&3", GameMessageType.ExitApp, "ban user  .3", 1)]
    [InlineData("hackbantime?1&whatever", GameMessageType.ExitApp, "hack detected", 1)]
    [InlineData("keyerror?0&", GameMessageType.ExitApp, "중복로그인", 1)]
    public void The_four_alerts_show_their_box_with_only_OK_and_the_fatal_ones_quit(string plain, GameMessageType kind, string text, int quits)
    {
        using var g = BootedGame.Boot().ToTitle();
        Assert.Equal("", Main.m_PHPServerLayer.Dispatch(plain));
        // Dispatch only queues the box; the next frame shows it.
        g.H.Frame();

        Assert.Equal(kind, g.ShownBox?.WindowType);
        Assert.Equal(text, g.H.LabelText(405));
        Assert.True(g.H.IsVisible(403));
        Assert.False(g.H.IsVisible(401));
        Assert.False(g.H.IsVisible(402));
        g.H.Click(403);
        Assert.Equal(quits, g.Device.Quits);
        Assert.Null(g.ShownBox);
    }

    [Fact]
    public void A_login_answer_with_an_empty_payload_applies_nothing_and_the_flow_stays_in_LOGIN()
    {
        using var g = BootedGame.Boot(b => b.Server.Answer("login", "login?1&"));
        // Long enough to show that the game stays put: no further request follows, and the login
        // key keeps its unset value of -1.
        g.H.Seconds(2);

        Assert.Equal(GAMEROOMSTATE.LOGIN, Main.m_Stage.GetState());
        Assert.Null(Main.m_UserData.m_ID);
        Assert.Equal(-1, Main.m_UserData.iLoginKey);
        Assert.False(Main.m_LoginWindow.m_isVisible);
        Assert.Equal(["login"], g.Server.Selects);
    }

    /// <summary>
    /// The cases fit a comparison as decimal numbers: 8.10 equals 8.1 and 8.09 is less, so neither
    /// asks for an update. Compared part by part, 10 and 9 would both count as newer than 1.
    /// </summary>
    [Theory]
    [InlineData("8.1", false)]
    [InlineData("8.10", false)]
    [InlineData("8.09", false)]
    [InlineData("8.0", false)]
    [InlineData("8.2", true)]
    [InlineData("9", true)]
    public void The_version_field_asks_for_an_update_only_when_newer_else_the_saved_sets_are_requested(string version, bool update)
    {
        using var g = BootedGame.Boot(b => b.Server.Login = b.Server.Login with { Version = version }).ToTitle();
        g.H.Frame(3);

        // The update box takes the place of the request for the saved sets, so exactly one of the
        // two must happen.
        Assert.Equal(update, g.Server.Selects.Contains("getcharinfo") == false);
        Assert.Equal(update ? GameMessageType.UpdateApp : null, g.ShownBox?.WindowType);
        if (!update) return;
        Assert.Equal("Please update the app.", g.H.LabelText(405));
        // OK on this box does two things: it opens the store page and quits the game.
        g.H.Click(403);
        Assert.Equal(["https://store.test/gownery"], g.Device.OpenedUrls);
        Assert.Equal(1, g.Device.Quits);
    }

    [Fact]
    public void A_good_login_fills_the_record_and_the_server_clock_and_loads_the_texts()
    {
        using var g = BootedGame.Boot(b => b.Server.Login = b.Server.Login with { AlbaIndex = "3", AlbaEndTime = "2147483647", ContestReward = "77", TodayAlba = "12" })
            .ToTitle();
        var u = Main.m_UserData;

        Assert.Equal(("Rosalind", "1001", "sec", 4242, 3000L), (u.m_NickName, u.m_ID, u.m_SecurityCode, u.iLoginKey, u.m_HaveJewel));
        Assert.Equal((3, 2147483647L, 77, 12), (u.m_AlbaIndex, u.m_AlbaEndTime, u.m_ContestRewardIndex, u.m_TodayAlbaCnt));
        // The login sets the clock to 1780000000.5 and the frames up to the title move it on, so
        // up to a second more is accepted.
        Assert.InRange(Main.m_ServerTime, 1780000000.5, 1780000001.5);
        Assert.Equal("Can't reach the server. Please check your connection.", ErrorList.GetErrorText(130));
    }
}
