using System.Collections;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Jobs;

/// <summary>Starting and collecting a job, and the two answers.</summary>
public sealed partial class AlbaWindow
{
    public IEnumerator REQ_startalba(int _AlbaIndex)
    {
        yield return Main.m_PHPServerLayer.Send(Requests.StartAlba, d => d.Set(AlbaRequest.AlbaIndex, _AlbaIndex));
    }

    public IEnumerator REQ_endalba()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.EndAlba, d => d.Set(AlbaRequest.AlbaIndex, Main.m_UserData.m_AlbaIndex));
    }

    /// <summary>
    /// The collection's interstitial: only the ad (it buys nothing), nothing waits for it, and the end
    /// request goes out whether or not one could be shown; with none ready, no "try again" box.
    /// </summary>
    private static void ShowCollectionAd() => Main.m_AdmobRewardAds?.ShowInterstitialIfReady();

    /// <summary>"1": the job now running, its end time and the day's count (a record naming no job of the table is skipped).</summary>
    public string RES_startalba(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        var user = Main.m_UserData;
        foreach (var (_, index, end, today) in Answer.Records<StartAlbaAnswer>(Requests.StartAlba, _text))
        {
            if (Main.m_GameTableManager.Find_ALB_Table(index) is null)
            {
                Log.Warn($"startalba: job {index} is not in the job table; record dropped");
                continue;
            }
            user.m_AlbaIndex = index;
            user.m_AlbaEndTime = end;
            user.m_TodayAlbaCnt = today;
            UpdateWindow();
            // The dressing room's countdown shows the new job at its next frame, not a second later.
            Main.m_SelectCharWindow.fUpdateAlbaTime = 0;
        }
        return _Result;
    }

    /// <summary>
    /// "1": the collection, in this order: the job's count, the jewels, the reward item (owned,
    /// points recomputed, dressing room list rebuilt, its box), the job cleared, the board opened
    /// afresh, then the payment box. A record naming a job or item the tables lack is dropped whole.
    /// </summary>
    public string RES_endalba(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        var user = Main.m_UserData;
        var tables = Main.m_GameTableManager;
        var box = Main.m_MessageBoxManager;
        foreach (var (_, index, count, jewels, paid, rewardIndex) in Answer.Records<EndAlbaAnswer>(Requests.EndAlba, _text))
        {
            var job = tables.Find_ALB_Table(index);
            var reward = rewardIndex == -1 ? null : tables.Find_ITM_Table(rewardIndex);
            if (job is null || (rewardIndex != -1 && reward is null))
            {
                Log.Warn($"endalba: job {index} or reward item {rewardIndex} is not in the tables; record dropped");
                continue;
            }
            job.m_iCnt = count;
            user.SetJewel(jewels);
            if (reward is not null)
            {
                reward.m_isBuy = 1;
                // Newly reachable jobs unlock at once, not at the next purchase or login.
                Main.m_GoldPanel.UpdatePoint();
                Main.m_SelectCharWindow.UpdateItemList();
                box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(AlbaTexts.RewardItem), rewardIndex);
            }
            user.m_AlbaIndex = -1;
            user.m_AlbaEndTime = 0;
            m_PopUpWindow?.CloseWindow();
            CloseWindow();
            Main.m_AlbaWindow.OpenWindow();
            box.Add_Message(GameMessageType.NorMessage, ErrorList.Format(AlbaTexts.Collected, paid), -1);
            Main.m_SFXManager.PlaySound("jobdone", false, 1);
        }
        return _Result;
    }
}
