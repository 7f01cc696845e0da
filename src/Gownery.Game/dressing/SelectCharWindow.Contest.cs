using System.Collections;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>Entering the worn costume in the contest; an accepted entry opens the voting.</summary>
public sealed partial class SelectCharWindow
{
    private void RegisterContestEntry()
    {
        Answers.On(Requests.UploadContest, RES_uploadcontest);
        Boxes.On(GameMessageType.UploadContest, REQ_uploadcontest);
    }

    public IEnumerator REQ_uploadcontest()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.UploadContest, d => d
            .Set("UserNickName", Main.m_UserData.m_NickName)
            .Set("CostumeIndex", GetCurDeckString()));
    }

    public string RES_uploadcontest(string _Result, string _text)
    {
        if (_Result == "2")
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(116), -1);
            return _Result;
        }
        // One entry per answer: a second record must not start a second fetch of the list.
        if (!Answer.Succeeded(_Result) || PayloadRecords.Split(_text).Count == 0) return _Result;
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(105), -1);
        Main.m_ContestWindow.PreOpenWindow();
        return _Result;
    }
}
