/*
 * Checks what the player sees and what state is kept when requests fail. ScriptedServer is given
 * bad replies before boot, and replies queued for one request name are used up one per request,
 * after which its normal answer returns. A failed login keeps the game in the LOGIN state with a
 * retry box, while a failed feature request only shows a notice over the title. In both cases the
 * line must be free again, so that a later request can go out.
 */
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Tests.Support;
using Gownery.Protocol;

namespace Gownery.Game.Tests.Launch;

public class NetworkFailureTests
{
    /// <summary>
    /// Each row holds a label, a script for the first login and the number of the expected error
    /// text. The rows cover answers that cannot be read, HTTP and transport failures, and a
    /// readable refusal. The numeric rows sit just outside what is accepted: 4294967296 is 2 to the
    /// power 32, one more than an unsigned 32-bit value can hold.
    /// </summary>
    public static TheoryData<string, Action<ScriptedServer>, int> BadLogins => new()
    {
        { "garbage", s => s.Reply("login", new HttpReply(true, 200, "<html>502 Bad Gateway</html>", "")), ErrorList.UnreadableAnswer },
        { "empty body", s => s.Reply("login", new HttpReply(true, 200, "", "")), ErrorList.UnreadableAnswer },
        { "wrong key", s => s.Reply("login", new HttpReply(true, 200, AES256.AESEncrypt256("login?1&" + new LoginFields().Record(), "another-key-another-key-another!"), "")), ErrorList.UnreadableAnswer },
        { "HTTP 500", s => s.Reply("login", new HttpReply(false, 500, "Internal Server Error", "HTTP 500")), ErrorList.NoConnection },
        { "HTTP 404: a web server, not the game's endpoint", s => s.Reply("login", new HttpReply(false, 404, "Not Found", "HTTP 404")), ErrorList.NotGameServer },
        { "HTTP 400: the game's endpoint could not decipher the request", s => s.Reply("login", new HttpReply(false, 400, "bad request", "HTTP 400")), ErrorList.KeyRefused },
        { "time-out", s => s.Reply("login", HttpReply.Failed("no answer within 15 s")), ErrorList.NoConnection },
        { "transport fault", s => s.Throw("login"), ErrorList.NoConnection },
        { "the built-in server did not start", s => s.Reply("login", HttpReply.BuiltInFailed("port taken", BuiltInServerFault.DidNotStart)), ErrorList.BuiltInServerDown },
        { "jewels not a number", s => s.Answer("login", "login?1&" + new LoginFields { Jewels = "12x" }.Record()), ErrorList.UnreadableAnswer },
        { "job end above 32 bits", s => s.Answer("login", "login?1&" + new LoginFields { AlbaEndTime = "4294967296" }.Record()), ErrorList.UnreadableAnswer },
        { "server time not a number", s => s.Answer("login", "login?1&" + new LoginFields { ServerTime = "soon" }.Record()), ErrorList.UnreadableAnswer },
        { "version missing", s => s.Answer("login", "login?1&Rosalind`1001`sec`4242`3000``````-1`0`1.5`0`0&"), ErrorList.UnreadableAnswer },
        { "refused", s => s.Answer("login", "login?0&"), ErrorList.TryAgain },
    };

    [Theory]
    [MemberData(nameof(BadLogins))]
    public void A_failed_login_applies_nothing_shows_why_and_its_retry_logs_in_when_the_server_answers(string what, Action<ScriptedServer> script, int text)
    {
        using var g = BootedGame.Boot(b => script(b.Server));
        g.H.Seconds(1);

        Assert.Equal(GAMEROOMSTATE.LOGIN, Main.m_Stage.GetState());
        Assert.Equal(GameMessageType.RetryLogin, g.ShownBox?.WindowType);
        // Without this, an error number with no text would match an empty label on the next check.
        Assert.NotEqual("", ErrorList.GetErrorText(text));
        Assert.Equal(ErrorList.GetErrorText(text), g.H.LabelText(405));
        Assert.Equal("Try again", g.H.LabelText(20012));
        Assert.False(g.H.IsVisible(8900));
        Assert.False(Main.m_PHPServerLayer.isSending());
        var u = Main.m_UserData;
        // Several rows carry a valid id and key beside one bad field. With jewels "12x", for
        // example, the id could be read, yet it must stay null: an answer is applied whole or not
        // at all.
        Assert.True(u.m_ID is null && u.iLoginKey == -1 && u.m_HaveJewel == 0 && u.m_SecurityCode is null && u.m_AlbaIndex == 0, what);
        Assert.False(Main.m_LoginWindow.m_isVisible);
        // One request after a full second shows that the game does not retry by itself.
        Assert.Single(g.Server.Requests);

        // The scripted reply is used up, so this retry gets the normal login answer.
        g.H.Click(403);
        g.ToTitle();
        Assert.Equal(["login", "login", "getcharinfo"], g.Server.Selects);
        Assert.Equal(("1001", 4242, 3000L), (u.m_ID, u.iLoginKey, u.m_HaveJewel));
        Assert.Null(g.ShownBox);
        Assert.DoesNotContain(g.H.Log.Lines, l => l.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_feature_request_shows_the_network_text_once_and_frees_the_line_for_the_next()
    {
        // The login itself succeeds here; the request that follows it is the one that fails.
        using var g = BootedGame.Boot(b => b.Server.Reply("getcharinfo", new HttpReply(false, 503, "", "HTTP 503"))).ToTitle();
        g.H.Frame(3);

        Assert.Equal(GameMessageType.NorMessage, g.ShownBox?.WindowType);
        Assert.Equal("Can't reach the server. Please check your connection.", g.H.LabelText(405));
        Assert.Equal("OK", g.H.LabelText(20012));                       // it only closes: no retry here
        Assert.Equal(GAMEROOMSTATE.TITLE, Main.m_Stage.GetState());
        Assert.False(Main.m_PHPServerLayer.isSending());

        // Holds two sets: 12 with costumes 1, 2 and 3, and 13 with nothing after its separator,
        // which must read as an empty list.
        g.Server.Answer("getcharinfo", "getcharinfo?1&12`1,2,3&13`&");
        Main.m_PHPServerLayer.StartRoutine(Main.m_UserData.REQ_getcharinfo());
        g.H.Frame(3);
        Assert.Equal([12, 13], Main.m_UserData.m_DeckList.Select(d => d.m_id));
        Assert.Equal([1, 2, 3], Main.m_UserData.m_DeckList[0].m_CostumeIndex);
        Assert.Empty(Main.m_UserData.m_DeckList[1].m_CostumeIndex);
    }

    [Fact]
    public void Requests_that_keep_failing_while_the_box_is_up_add_no_second_box()
    {
        using var g = BootedGame.Boot(b =>
        {
            // Five failures cover the whole test: one on the way to the title, three in the loop
            // and one after the box is closed.
            for (var i = 0; i < 5; i++) b.Server.Reply("getcharinfo", new HttpReply(false, 503, "", "HTTP 503"));
        }).ToTitle();
        g.H.Frame(3);
        for (var i = 0; i < 3; i++)
        {
            Main.m_PHPServerLayer.StartRoutine(Main.m_UserData.REQ_getcharinfo());
            g.H.Frame(3);
        }
        Assert.Equal("Can't reach the server. Please check your connection.", g.ShownBox?.exp);
        // The repeated failures were dropped, not queued behind the open box.
        Assert.Empty(Main.m_MessageBoxManager.m_YesNoWindows);
        // Once read and closed, the next failure tells her again.
        g.H.Click(403);
        Main.m_PHPServerLayer.StartRoutine(Main.m_UserData.REQ_getcharinfo());
        g.H.Frame(3);
        Assert.Equal("Can't reach the server. Please check your connection.", g.ShownBox?.exp);
    }

    [Fact]
    public void A_key_of_the_wrong_length_sends_nothing_and_says_so()
    {
        // Five characters cannot form an AES key, so the request fails before anything is sent.
        // The key is set during boot, ahead of the first login.
        using var g = BootedGame.Boot(b => GamePlatform.Settings.tempkey = "short");
        g.H.Seconds(1);
        Assert.Empty(g.Server.Requests);
        Assert.Equal(GameMessageType.RetryLogin, g.ShownBox?.WindowType);
        Assert.Equal("This server needs a key. Please check the key in the settings.", g.H.LabelText(405));
        Assert.Contains(g.H.Log.Lines, l => l.Message.Contains("16, 24 or 32 bytes", StringComparison.Ordinal));
        // The log may state the allowed lengths but must not contain the key.
        Assert.DoesNotContain(g.H.Log.Lines, l => l.Message.Contains("short", StringComparison.Ordinal));
    }
}
