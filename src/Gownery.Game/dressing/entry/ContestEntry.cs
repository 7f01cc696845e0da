using System.Collections;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Wardrobe;
using Gownery.Protocol;

namespace Gownery.Game.Dressing.Entry;

/// <summary>Entering the worn costume in the contest (an accepted entry opens the voting), and the rounds won while away.</summary>
public sealed class ContestEntry(SelectCharWindow room)
{
    /// <summary>Text: she won a contest round; the box shows the prize.</summary>
    public const int ContestWonText = 128;

    public void Bind()
    {
        AnswerRoutes.Of(room.World).On(Requests.UploadContest, RES_uploadcontest);
        BoxActions.Of(room.World).On(GameMessageType.UploadContest, REQ_uploadcontest);
    }

    /// <summary>The entry button: previews come off, then the question whose Yes sends the entry.</summary>
    public void AskToEnter() => room.Tools.WithOwnedItemsOnly(() =>
        Main.m_MessageBoxManager.Add_Message(GameMessageType.UploadContest, ErrorList.GetErrorText(111), -1));

    public IEnumerator REQ_uploadcontest()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.UploadContest, d => d
            .Set(UploadContestRequest.NickName, Main.m_UserData.m_NickName)
            .Set(UploadContestRequest.Costume, room.GetCurDeckString()));
    }

    public string RES_uploadcontest(string _Result, string _text)
    {
        if (_Result == "2")
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(116), -1);
            return _Result;
        }
        // One entry per answer: a second record must not start a second fetch of the list.
        if (!Answer.Succeeded(_Result) || Answer.Records<UploadContestAnswer>(Requests.UploadContest, _text).Count == 0) return _Result;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(105), -1);
        Main.m_ContestWindow.PreOpenWindow();
        return _Result;
    }

    /// <summary>
    /// A contest prize owned since the last visit was won while she was away (the server grants it
    /// when a round closes and says nothing else): she hears of it here, with the prize.
    /// </summary>
    public static void TellWins(WardrobeMarks marks)
    {
        foreach (var item in Main.m_GameTableManager.m_ITM)
            if (item is { m_BuyType: BuyTypes.Contest, m_isBuy: not 0 } && marks.New.Contains(item.index))
                Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(ContestWonText), item.index);
    }
}
