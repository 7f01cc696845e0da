/*
 * Checks what the client sends and when. The scripted server records each request with its JSON,
 * its fields in order and the frame it came in, and the tests compare these records with exact
 * values. The login and set requests come from booting to the title; the others are started by
 * hand as routines, which need frames to run before anything is recorded.
 */
using Gownery.Game.Core;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

public class RequestTests
{
    [Fact]
    public void The_login_sends_its_keys_in_order_with_no_user_id_and_key_minus_one_then_the_sets_follow_with_the_issued_key()
    {
        using var g = BootedGame.Boot().ToTitle();

        // Sign-in answers a frame after the nickname was copied, so the first login sends it empty.
        Assert.Equal("""{"select":"login","GoogleID":"gp-player-77","GoogleUserNickName":"Signed Player","UserNickName":"","UserIDLoginKey":null,"LoginKey":"-1"}""",
            g.Server.Requests[0].Json);
        // The id 1001 and key 4242 come from the login answer and replace the null and -1 sent
        // before it.
        Assert.Equal("""{"select":"getcharinfo","UserID":"1001","UserIDLoginKey":"1001","LoginKey":"4242"}""", g.Server.Requests[1].Json);
    }

    [Fact]
    public void A_feature_request_puts_select_and_user_id_first_then_its_own_keys_then_the_envelope_keys()
    {
        using var g = BootedGame.Boot().ToTitle();
        var window = Main.m_SelectCharWindow;
        window.StartRoutine(window.Purchase.REQ_buyitem(Main.m_GameTableManager.Find_ITM_Table(5)!));
        g.H.Frame(2);

        // Single also fails if the purchase was sent twice.
        var buy = g.Server.Requests.Single(r => r.Select == "buyitem");
        Assert.Equal(["select", "UserID", "BuyItemIndex", "UserIDLoginKey", "LoginKey"], buy.Data.Items.Select(i => i.Key));
        Assert.Equal("5", buy.Data["BuyItemIndex"]);
    }

    [Fact]
    public void Two_requests_started_in_one_frame_go_one_after_the_other_and_the_loading_panel_shows_while_one_is_out()
    {
        using var g = BootedGame.Boot().ToTitle();
        // Lets the requests made on the way to the title finish, so they do not disturb the count
        // taken below.
        g.H.Frame(3);
        var link = Main.m_PHPServerLayer;
        var before = g.Server.Requests.Count;
        // With the first request left unanswered, the line stays busy for the whole two seconds
        // and the second one has to wait.
        g.Server.Hold("getcharinfo");
        link.StartRoutine(Main.m_UserData.REQ_getcharinfo());
        link.StartRoutine(Main.m_UserData.REQ_getcharinfo());
        g.H.Seconds(2);

        Assert.Equal(before + 1, g.Server.Requests.Count);
        Assert.True(link.isSending());
        Assert.True(g.H.IsVisible(8900));

        g.Server.Release();
        // The frame in which the line is freed, from which the second request's delay is measured.
        var released = g.H.World.Time.FrameCount;
        Assert.True(g.H.RunUntil(() => g.Server.Requests.Count == before + 2, 1));
        var second = g.Server.Requests[^1];
        // The waiting request polls every 0.1 s: it goes within about three frames of the line freeing.
        Assert.InRange(second.Frame - released, 1, 5);
        g.H.Frame(2);
        Assert.False(link.isSending());
        Assert.False(g.H.IsVisible(8900));
    }
}
