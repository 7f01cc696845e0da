/*
 * Drives the nickname card from the dressing room: a test opens the room with a chosen jewel
 * count, control 736 shows the card, and button 2504 or Enter confirms the typed name. The checks
 * then read the requests the test server recorded, the user data in Main and the box on screen.
 * The card is reached through static state in Main, so a room has to be open before W is used. A
 * scripted answer is registered before the confirm, and Settle runs before its effects are read.
 */
using Gownery.Game.Chat;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Tests.Dressing;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Chat;

public class NicknameWindowTests
{
    /// <summary>
    /// Looked up on every use, so it follows the window Main holds now; a stored reference could
    /// outlast the room of an earlier test.
    /// </summary>
    private static CreateNickNameWindow W => Main.m_CreateNickNameWindow;

    /// <summary>
    /// The jewel count goes into the login record while the game is being set up, and the other
    /// login fields keep their values. The caller owns the returned room and disposes it.
    /// </summary>
    private static DressingRoom OpenWith(string jewels, string language = "en-US")
    {
        var d = DressingRoom.Open(g => g.Server.Login = g.Server.Login with { Jewels = jewels }, language: language);
        d.G.H.Click(736);
        return d;
    }

    private static int Sent(DressingRoom d) => d.G.Server.Requests.Count(r => r.Select == "changenickname");

    [Fact]
    public void The_dressing_room_button_opens_the_card_with_the_price_and_the_field_focused()
    {
        using var d = OpenWith("3000", language: "ko-KR");
        Assert.True(W.m_isVisible);
        Assert.Equal("1,000", d.G.H.LabelText(2503));   // grouped like the jewel counter
        Assert.Equal(("닉네임 변경", "새 닉네임"), (d.G.H.LabelText(20550), W.m_MessageInputLabel!.Placeholder));
        Assert.True(W.m_MessageInputLabel.IsFocused);

        d.G.H.Type("Rose");
        W.OpenWindow();  // shown already: nothing changes
        Assert.Equal("Rose", W.m_MessageInputLabel.Value);
        W.CloseWindow();
        W.CloseWindow(); // hidden already: nothing changes
        Assert.False(d.G.H.IsVisible(2500));
        W.OpenWindow();
        Assert.Equal("Rose", W.m_MessageInputLabel.Value); // the field keeps what it held
        Assert.Empty(d.G.H.Errors);
    }

    /// <summary>
    /// The card costs 1,000, yet both 999 and 1000 jewels send one request, so the client does not
    /// compare the balance with the price. An empty name sends none, even with 5000 jewels.
    /// </summary>
    [Theory]
    [InlineData("999", "Rose", 1, -1)]
    [InlineData("1000", "Rose", 1, -1)]
    [InlineData("5000", "", 0, -1)]
    public void Confirm_needs_a_name_and_leaves_the_name_and_the_price_to_the_server(string jewels, string typed, int sent, int box)
    {
        using var d = OpenWith(jewels);
        d.G.H.Type(typed);
        d.G.H.Click(2504);
        d.Settle();
        Assert.Equal(sent, Sent(d));
        if (box >= 0) Assert.Equal(Text(box), d.ShownBox().exp);
        if (sent == 1)
        {
            var data = d.G.Server.Requests.Last().Data;
            // Pins the names and order of the first three fields only; fields after them may
            // change freely.
            Assert.Equal(["select", "UserID", "NickName"], data.Items.Select(i => i.Key).Take(3));
            Assert.Equal(("1001", "Rose"), (data["UserID"], data["NickName"]));
        }
        // Sending takes nothing off locally: a player with 1000 still has 1000 here.
        Assert.Equal(long.Parse(jewels, System.Globalization.CultureInfo.InvariantCulture), Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void A_name_the_server_refuses_is_told_as_such_even_with_too_few_jewels()
    {
        using var d = OpenWith("10");
        // The message carries Korean and English around " / ", and this en-US room must show the
        // second half alone. With 10 jewels, a price check in the client would have stopped the
        // request before this answer could arrive.
        d.G.Server.Answer("changenickname", "error?0&닉네임은 2~12자로 지어 주세요. / Nicknames must be 2 to 12 characters.");
        d.G.H.Type("R");
        d.G.H.Click(2504);
        d.Settle();
        Assert.Equal("Nicknames must be 2 to 12 characters.", d.ShownBox().exp);
        Assert.Equal(10, Main.m_UserData.m_HaveJewel);
    }

    [Fact]
    public void Enter_in_the_field_confirms_as_the_button_does()
    {
        using var d = OpenWith("3000");
        d.G.H.Type("로즈");
        d.G.H.Press(Engine.Backend.EngineKey.Enter);
        d.Settle();
        // Last throws when no request matches, so this also proves that Enter sent one.
        Assert.Equal("로즈", d.G.Server.Requests.Last(r => r.Select == "changenickname").Data["NickName"]);
    }

    [Fact]
    public void An_accepted_name_and_the_new_jewels_come_from_the_answer_then_the_card_closes_and_says_so()
    {
        using var d = OpenWith("3000");
        // The record holds user id, name and jewels. The balance of 40 is deliberately not 3000 -
        // 1000 = 2000, so subtracting the price in the client would fail the test.
        d.G.Server.Answer("changenickname", "changenickname?1&1001`Rose`40&");
        d.G.H.Type("Rose");
        d.G.H.Click(2504);
        d.Settle();
        Assert.Equal(("Rose", 40L), (Main.m_UserData.m_NickName, Main.m_UserData.m_HaveJewel));
        Assert.Equal("Rose", Main.m_GoldPanel.m_NickNameLabel!.Text);
        Assert.False(W.m_isVisible);
        Assert.Equal(Text(127), d.ShownBox().exp);
        d.Ok();
        d.G.H.Click(736);
        Assert.Equal("", W.m_MessageInputLabel!.Value); // the applied name is not offered to be bought again
    }

    [Theory]
    [InlineData("changenickname?1&", null, "en-US")]      // no record: nothing changes
    [InlineData("changenickname?0&", "", "en-US")]        // the empty box
    [InlineData("changenickname?2&", null, "en-US")]      // nothing
    [InlineData("error?0&이미 누가 쓰고 있는 닉네임이에요. / That nickname is taken.", "That nickname is taken.", "en-US")]
    [InlineData("error?0&이미 누가 쓰고 있는 닉네임이에요. / That nickname is taken.", "이미 누가 쓰고 있는 닉네임이에요.", "ko-KR")]
    public void A_refused_name_leaves_the_card_open_with_what_was_typed(string answer, string? box, string language)
    {
        using var d = OpenWith("3000", language);
        d.G.Server.Answer("changenickname", answer);
        d.G.H.Type("Rose");
        d.G.H.Click(2504);
        d.Settle();
        Assert.True(W.m_isVisible);
        Assert.Equal("Rose", W.m_MessageInputLabel!.Value);
        Assert.Equal(("Rosalind", 3000L), (Main.m_UserData.m_NickName, Main.m_UserData.m_HaveJewel));
        // A null box means that none may be shown, while "" means that one is shown with empty
        // text; the two cases must stay apart.
        if (box is null) Assert.Null(d.G.ShownBox);
        else Assert.Equal(box, d.ShownBox().exp);
    }
}
