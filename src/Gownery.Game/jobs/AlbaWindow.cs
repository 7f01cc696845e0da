using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Jobs;

/// <summary>
/// The part-time job board: every job of the table on its own card, locked ones under their lock,
/// and the day's count. A press starts a job, collects the ended one, or says why not; the
/// requests run on this window, so they finish even when the board closes meanwhile.
/// </summary>
public sealed partial class AlbaWindow : GameWindow
{
    public CellList<AlbaSlot>? m_List;
    public Label? m_AlbaCntLabel;
    public bool m_SentBuyGoldPacket;

    /// <summary>The popup that shows the running job (a scene reference).</summary>
    public AlbaPopUpWindow? m_PopUpWindow;

    public List<AlbaSlot> m_SlotList => m_List?.m_SlotList ?? [];

    protected override int PanelId => 1900;

    protected override void Bind()
    {
        Button(1901, nameof(CloseWindow));
        m_List = RequireList<AlbaSlot>(1906, 1907, 1999);
        m_AlbaCntLabel = Require<Label>(1908);
        Answers.On(Requests.StartAlba, RES_startalba).On(Requests.EndAlba, RES_endalba);
        // The locks open by the point total: while the board is open they follow it.
        Main.m_UserData.Points.Bind(_ =>
        {
            if (m_isVisible) UpdateItemList();
        });
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        UpdateWindow();
    }

    public void UpdateWindow()
    {
        UpdateItemList();
        if (m_AlbaCntLabel is not null) m_AlbaCntLabel.Text = ErrorList.Format(AlbaTexts.TodayCount, Main.m_UserData.m_TodayAlbaCnt, AlbaClock.DailyLimit);
    }

    /// <summary>Every job of the table in row order, locked ones included; the list shows from its start 0.1 s later.</summary>
    public void UpdateItemList()
    {
        ClearList();
        var jobs = Main.m_GameTableManager.m_ALB;
        for (var i = 0; i < jobs.Length; i++)
        {
            if (jobs[i] is not { } job || GetEmptySlot() is not { } cell) continue;
            cell.Owner.Name = i.ToString(CultureInfo.InvariantCulture);
            cell.Owner.SetActive(true);
            cell.SetData(job);
        }
        m_List?.Rebuilt();
    }

    public void ClearList() => m_List?.Clear();

    public AlbaSlot? GetEmptySlot() => m_List?.Next();

    protected internal override void Update() => m_List?.Step(Time.Delta);

    /// <summary>
    /// A press on a job (its card, or the popup's Finish), tested in this order: the day's limit
    /// (even for collecting), no job runs → start it, this job runs → nothing until it has ended,
    /// then the interstitial and the end request, another job runs → say so. The point total is
    /// the server's to check.
    /// </summary>
    public void ClickJob(AlbaTable job)
    {
        var user = Main.m_UserData;
        var box = Main.m_MessageBoxManager;
        if (user.m_TodayAlbaCnt >= AlbaClock.DailyLimit)
        {
            box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(AlbaTexts.DailyLimit), -1);
            return;
        }
        if (user.m_AlbaIndex == -1)
        {
            StartRoutine(REQ_startalba(job.m_Index));
            return;
        }
        if (user.m_AlbaIndex == job.m_Index)
        {
            if (AlbaClock.SecondsLeft(user.m_AlbaEndTime, Main.m_ServerTime) > 0) return;
            ShowCollectionAd();
            StartRoutine(REQ_endalba());
            return;
        }
        box.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(AlbaTexts.AnotherRunning), -1);
    }

    /// <summary>The running job's popup; nothing when no job runs.</summary>
    public void OpenPopUp() => m_PopUpWindow?.OpenWindow();
}
