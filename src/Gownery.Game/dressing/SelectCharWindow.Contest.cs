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
        var box = Main.m_MessageBoxManager;
        switch (_Result)
        {
            case "0":
                box.Add_Message(GameMessageType.NorMessage, "", -1);
                break;
            case "1":
                // One entry per answer: a second record must not start a second fetch of the list.
                if (PayloadRecords.Split(_text).Count == 0) break;
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(105), -1);
                Main.m_ContestWindow.PreOpenWindow();
                break;
            case "2":
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(116), -1);
                break;
        }
        return _Result;
    }
}
