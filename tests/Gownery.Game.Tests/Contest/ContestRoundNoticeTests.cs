using Gownery.Game.Core;
using Gownery.Game.Dressing.Entry;
using Gownery.Game.Net;
using Gownery.Game.Tests.Core;
using Gownery.Game.Tests.Dressing;
using Gownery.Game.Wardrobe;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Contest;

/// <summary>A round closing while she plays: the running game hears of it ahead of its next contest, dressing-room or chat answer.</summary>
public class ContestRoundNoticeTests
{
    private const int NewPrize = 245, Won = 157, Hair = 123;

    private static DressingRoom Room() => Open(g =>
        g.Server.Login = g.Server.Login with { ContestReward = "157", ContestRound = "7" });

    [Fact]
    public void A_round_won_while_playing_is_told_once_the_prize_owned_the_points_counted_and_the_new_prize_shown()
    {
        using var d = Room();
        var points = Main.m_UserData.Points.Value;
        Assert.Equal(0, Item(Won).m_isBuy);

        // A jewel purchase: the notice comes ahead of its answer, and the answer still counts.
        d.G.Server.AnswerWithNotices("buyitem", $"buyitem?1&{Hair}`2900&", $"contestround?1&8`{NewPrize}`{Won}&");
        d.Room.ClickItem(Item(Hair));
        d.ShownBox();
        d.Yes();
        Assert.Equal("7", d.G.Server.Requests.Last(r => r.Select == "buyitem").Data["ContestRound"]);
        Assert.Equal((1, 1, 2900L), (Item(Hair).m_isBuy, Item(Won).m_isBuy, Main.m_UserData.m_HaveJewel));
        Assert.Equal(points + Item(Won).m_iPoint + Item(Hair).m_iPoint, Main.m_UserData.Points.Value);
        var box = d.ShownBox();
        Assert.Equal((ErrorList.GetErrorText(ContestEntry.ContestWonText), Won), (box.exp, box.m_ShowItemIndex));
        d.Ok();
        Assert.Equal((8L, NewPrize), (Main.m_UserData.m_ContestRound, Main.m_UserData.m_ContestRewardIndex));

        // The next request names the new round; a repeated notice of it tells nothing again.
        d.G.Server.AnswerWithNotices("getnormalchat", "getnormalchat?1&", $"contestround?1&8`{NewPrize}`{Won}&");
        Main.m_NormalChatting_Window.StartRoutine(Main.m_NormalChatting_Window.REQ_getnormalchat());
        d.Settle();
        Assert.Equal("8", d.G.Server.Requests.Last(r => r.Select == "getnormalchat").Data["ContestRound"]);
        Assert.Null(d.G.ShownBox);

        // The next visit does not tell it again either.
        Assert.Contains(Won.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Main.m_FileIO.readStringFromFile(WardrobeMarks.OwnedFile)!.Split(','));
        Assert.Empty(d.G.H.Errors);
    }

    [Fact]
    public void A_login_without_the_round_sends_none_and_a_damaged_notice_leaves_the_answer_whole()
    {
        using var d = Open();
        d.G.Server.AnswerWithNotices("buyitem", $"buyitem?1&{Hair}`2900&", "contestround?1&x`y`z&");
        d.Room.ClickItem(Item(Hair));
        d.ShownBox();
        d.Yes();
        Assert.False(d.G.Server.Requests.Last(r => r.Select == "buyitem").Data.ContainsKey("ContestRound"));
        Assert.Equal((1, 0, 0L), (Item(Hair).m_isBuy, Item(Won).m_isBuy, Main.m_UserData.m_ContestRound));
    }
}
