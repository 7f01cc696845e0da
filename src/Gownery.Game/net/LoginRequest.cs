using System.Collections;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>The login request and its answer, which fill the player record and open the title.</summary>
public sealed partial class PHPServerLayer
{
    /// <summary>The app's own version; a newer one from the server asks for an update.</summary>
    public static decimal AppVersion => Gownery.Protocol.GameVersion.Number;

    public IEnumerator REQ_Login()
    {
        // The texts come with the app: the loading pill of a slow login, and any box before the
        // answer, speak her language already.
        ErrorList.EnsureLoaded();
        var user = Main.m_UserData;
        yield return Send(Requests.Login, d => d
            .Set(LoginRequest.GoogleId, user.m_GoogleID)
            .Set(LoginRequest.GoogleNickName, user.m_GoogleUserNickName)
            .Set(LoginRequest.NickName, user.m_NickName));
    }

    public string RES_Login(string _Result, string _text)
    {
        if (_Result != "1")
        {
            Log.Warn($"login refused (code {_Result})");
            QueueFailure(ErrorList.TryAgain, login: true);
            return _Result;
        }
        var records = PayloadRecords.Split(_text);
        if (records.Count == 0)
        {
            // An empty answer applies nothing; the flow stays in LOGIN.
            Log.Warn("login answer holds no record");
            return _Result;
        }
        foreach (var fields in records)
        {
            if (!AnswerRecords.TryRead<LoginAnswer>(fields, out var record, out var problem))
            {
                Log.Warn($"login record rejected: {problem}");
                QueueFailure(ErrorList.UnreadableAnswer, login: true);
                continue;
            }
            Apply(record!);
        }
        return _Result;
    }

    private static void Apply(LoginAnswer r)
    {
        var user = Main.m_UserData;
        user.SetNickName(r.NickName);
        user.m_ID = r.UserId;
        user.m_SecurityCode = r.SecurityCode;
        user.iLoginKey = r.LoginKey;
        user.SetJewel(r.Jewels);
        user.LoadBuyItemStateString(r.ItemState);
        user.LoadShopItemBuyStateString(r.ShopState);
        user.LoadAlbaCntStateString(r.AlbaState);
        Main.m_GoldPanel.UpdateBuyState();
        user.m_AlbaIndex = r.AlbaIndex;
        user.m_AlbaEndTime = r.AlbaEndTime;
        Main.m_ServerTime = r.ServerTime;
        user.m_ContestRewardIndex = r.ContestRewardIndex;
        user.m_ContestRound = r.ContestRound;
        user.m_TodayAlbaCnt = r.TodayAlbaCount;

        // Read before the login was sent; read now only when that found nothing.
        ErrorList.EnsureLoaded();
        ErrorList.InitVoidDefaultText();
        Main.m_Stage.SetState(GAMEROOMSTATE.TITLE);

        // Decimal, so 8.1 from the server equals the app's 8.1 exactly.
        if (r.LatestVersion > AppVersion)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.UpdateApp, "Please update the app.", -1);
        else
            Main.m_PHPServerLayer.StartRoutine(user.REQ_getcharinfo());
    }
}
