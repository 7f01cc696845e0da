using System.Globalization;
using System.Numerics;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.StockUi;

namespace Gownery.Game.Jobs;

/// <summary>
/// The running job with its client: the job's animation, his face, name, line and affection
/// gauge, the duration, the pay and the time left. Finish shows once the job has ended and
/// collects it exactly as the board's card does. It opens only while a job runs.
/// </summary>
public sealed class AlbaPopUpWindow : GameWindow
{
    public AlbaTable? m_pALB;
    public SceneObject? m_AlbaAniImageRoot;
    public Sprite? m_BoyImageSprite;
    public ProgressBar? m_BoyLovePointSlider;
    public Label? m_BoyNameLabel;
    public Label? m_AlbaTimeLabel;
    public Label? m_RewardJewelLabel;
    public Label? m_BoyTalkLabel;
    public SceneObject? m_EndAlbaBtnObj;
    public Label? m_AlbaLeftTimeLabel;
    public Label? m_RewardJewelLabel2;
    public float fUpdateTime = 1;

    /// <summary>The job's title in the title bar.</summary>
    public Label? m_TitleLabel;

    protected override int PanelId => 2100;

    protected internal override bool InRegistry => false;

    protected override void Bind()
    {
        Button(2101, nameof(CloseWindow));
        m_AlbaAniImageRoot = Require<SceneObject>(2102);
        m_BoyImageSprite = Require<Sprite>(2103);
        m_BoyLovePointSlider = Require<ProgressBar>(2104);
        m_BoyNameLabel = Require<Label>(2105);
        m_AlbaTimeLabel = Require<Label>(2106);
        m_RewardJewelLabel = Require<Label>(2107);
        m_BoyTalkLabel = Require<Label>(2108);
        m_TitleLabel = Require<Label>(2109);
        m_EndAlbaBtnObj = Require<SceneObject>(2110);
        Button(2110, nameof(ClickEndAlbaBtn));
        m_AlbaLeftTimeLabel = Require<Label>(2111);
        m_RewardJewelLabel2 = Require<Label>(2112);
    }

    /// <summary>Shows the running job; with no job running there is nothing to show and it stays closed.</summary>
    public override void OpenWindow()
    {
        m_pALB = Main.m_GameTableManager.Find_ALB_Table(Main.m_UserData.m_AlbaIndex);
        if (Main.m_UserData.m_AlbaIndex == -1 || m_pALB is null) return;
        base.OpenWindow();
        UpdateWindow();
    }

    public void UpdateWindow()
    {
        if (m_pALB is not { } job) return;
        if (m_AlbaAniImageRoot is { } root)
        {
            UI_IDManager.ClearSubObj(root);
            // The animation templates are drawn in UI units; the root's own scale sizes them here.
            if (World.Resources.Instantiate(job.m_AlbaAniFileName, root) is { } ani)
            {
                ani.LocalPosition = Vector3.Zero;
                ani.LocalScale = Vector3.One;
            }
            else Log.Warn($"job {job.m_Index}: animation {job.m_AlbaAniFileName} not found");
        }
        var language = Main.m_UserData.m_SelectedLanguageIndex;
        if (m_BoyImageSprite is not null) m_BoyImageSprite.SpriteName = job.m_BoyFaceSpriteName;
        if (m_BoyLovePointSlider is not null) m_BoyLovePointSlider.Value = job.m_BoyMaxLovePoint > 0 ? job.m_iCnt / (float)job.m_BoyMaxLovePoint : 0;
        m_BoyNameLabel?.Text = job.m_BoyName[language];
        m_BoyTalkLabel?.Text = job.m_BoyTalk[language];
        m_TitleLabel?.Text = job.m_AlbaName[language];
        m_AlbaTimeLabel?.Text = ErrorList.Format(AlbaTexts.Duration, job.m_NeedMin);
        var pay = job.m_RewardRubyCnt.ToString(CultureInfo.InvariantCulture);
        m_RewardJewelLabel?.Text = pay;
        m_RewardJewelLabel2?.Text = pay;
        fUpdateTime = 0;
        Step(0);
    }

    protected internal override void Update()
    {
        if (m_isVisible) Step(Time.Delta);
    }

    /// <summary>Once a second: the time left while the job runs; once it has ended, Finish and the "finished" text.</summary>
    public void Step(double delta)
    {
        if (m_pALB is null || !AlbaClock.Tick(ref fUpdateTime, delta)) return;
        var user = Main.m_UserData;
        // Collected (or replaced) meanwhile: this popup has no job left to show.
        if (user.m_AlbaIndex != m_pALB.m_Index)
        {
            CloseWindow();
            return;
        }
        var secs = AlbaClock.SecondsLeft(user.m_AlbaEndTime, Main.m_ServerTime);
        m_EndAlbaBtnObj?.SetActive(secs <= 0);
        m_AlbaLeftTimeLabel?.Text = secs <= 0 ? ErrorList.GetErrorText(AlbaTexts.Finished) : AlbaClock.CountdownText(secs);
    }

    public void ClickEndAlbaBtn()
    {
        if (m_pALB is not null) Main.m_AlbaWindow.ClickJob(m_pALB);
    }
}
