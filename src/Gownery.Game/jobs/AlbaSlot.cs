using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using Gownery.Game.StockUi;

namespace Gownery.Game.Jobs;

/// <summary>
/// One job on the board: picture, title, duration, pay, reward item, count out of 100, the lock
/// of a job the point total does not reach, and the action with its state (Start, Busy, the
/// countdown of the running job, Collect). The running job's card also shows its client's face,
/// which opens the job popup.
/// </summary>
public sealed class AlbaSlot : PoolCell
{
    public const string IdleButton = "ui_btn_rose";
    public const string RunningButton = "ui_btn_lavender";
    public const string EndedButton = "ui_btn_mint";

    public Sprite? m_ItemImageSprite;
    public Label? m_NeedMinLabel;
    public Label? m_RewardRubyLabel;
    public Label? m_NeedPointLabel;
    public SceneObject? m_LockObj;
    public AlbaTable? m_pALB;
    public Label? m_StateLabel;
    public Button? m_btn;
    public SceneObject? m_RewardItemRoot;
    public ItemListSlot? m_RewardItemSlot;
    public ProgressBar? m_RewardProgressBar;
    public Label? m_TitleLabel;
    public Label? m_CntLabel;
    public float fUpdateTime;

    /// <summary>The action's pill, coloured by the job's state.</summary>
    public Sprite? m_BtnSprite;

    /// <summary>The client's face on the running job's card; it opens the popup.</summary>
    public SceneObject? m_ClientBtnObj;
    public Sprite? m_ClientFaceSprite;

    public void SetData(AlbaTable _pALB)
    {
        fUpdateTime = 0;
        m_pALB = _pALB;
        var user = Main.m_UserData;
        var language = user.m_SelectedLanguageIndex;

        if (m_ItemImageSprite is not null) m_ItemImageSprite.SpriteName = _pALB.m_ImageFileName;
        m_NeedMinLabel?.Text = ErrorList.Format(AlbaTexts.Duration, _pALB.m_NeedMin);
        m_RewardRubyLabel?.Text = _pALB.m_RewardRubyCnt.ToString(CultureInfo.InvariantCulture);

        var running = user.m_AlbaIndex != -1;
        var mine = IsRunningJob;
        m_LockObj?.SetActive(false);
        // The running job is never locked away: the server let it start, so it can always be collected.
        if (user.m_Point < _pALB.m_OpenPoint && !mine)
        {
            m_NeedPointLabel?.Text = ErrorList.Format(AlbaTexts.NeedPoints, _pALB.m_OpenPoint);
            m_LockObj?.SetActive(true);
        }

        m_btn?.Owner.SetActive(!running || mine);
        m_StateLabel?.Text = ErrorList.GetErrorText(running ? AlbaTexts.Busy : AlbaTexts.Start);
        SetButton(IdleButton);
        m_ClientBtnObj?.SetActive(mine);
        if (mine && m_ClientFaceSprite is not null) m_ClientFaceSprite.SpriteName = _pALB.m_BoyFaceSpriteName;

        // A job row naming an item the table lacks shows no reward rather than another item.
        var reward = Main.m_GameTableManager.Find_ITM_Table(_pALB.m_RewardItemIndex);
        m_RewardItemRoot?.SetActive(reward is not null);
        if (reward is not null) m_RewardItemSlot?.SetData(reward);

        if (m_RewardProgressBar is not null) m_RewardProgressBar.Value = _pALB.m_iCnt / (float)AlbaClock.FullCount;
        m_TitleLabel?.Text = _pALB.m_AlbaName[language];
        m_CntLabel?.Text = ErrorList.Format(AlbaTexts.Affection, _pALB.m_iCnt, AlbaClock.FullCount);

        Step(0);
    }

    /// <summary>True while this card's job is the one that runs.</summary>
    public bool IsRunningJob => m_pALB is not null && Main.m_UserData.m_AlbaIndex != -1 && Main.m_UserData.m_AlbaIndex == m_pALB.m_Index;

    protected internal override void Update() => Step(Time.Delta);

    /// <summary>The running job's card shows its state once a second: the countdown, then Collect.</summary>
    public void Step(double delta)
    {
        if (!IsRunningJob || !AlbaClock.Tick(ref fUpdateTime, delta)) return;
        var user = Main.m_UserData;
        var secs = AlbaClock.SecondsLeft(user.m_AlbaEndTime, Main.m_ServerTime);
        m_StateLabel?.Text = secs <= 0 ? ErrorList.GetErrorText(AlbaTexts.Collect) : AlbaClock.CountdownText(secs);
        SetButton(secs <= 0 ? EndedButton : RunningButton);
    }

    public void ClickBtn()
    {
        if (m_pALB is not null) Main.m_AlbaWindow.ClickJob(m_pALB);
    }

    public void ClickPopUpBtn() => Main.m_AlbaWindow.OpenPopUp();

    /// <summary>The lock over a job her points do not reach: what it needs, what she has and how to get more.</summary>
    public void ClickLocked()
    {
        if (m_pALB is { } job)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.Format(AlbaTexts.LockedTapped, job.m_OpenPoint, Main.m_UserData.m_Point), -1);
    }

    /// <summary>The count bar: whose affection it is and how it grows.</summary>
    public void ClickAffection()
    {
        if (m_pALB is { } job)
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage,
                ErrorList.Format(AlbaTexts.AffectionTapped, job.m_BoyName[Main.m_UserData.m_SelectedLanguageIndex], AlbaClock.FullCount), -1);
    }

    private void SetButton(string sprite)
    {
        if (m_BtnSprite is not null) m_BtnSprite.SpriteName = sprite;
    }
}
