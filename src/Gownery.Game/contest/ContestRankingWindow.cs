using System.Collections;
using Gownery.Engine.Core;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Contest;

/// <summary>
/// The contest ranking: the three best entries on a podium and the round's prize. Every opening
/// shows the ranking held from the last answer at once and asks the server for a fresh one.
/// </summary>
public sealed class ContestRankingWindow : GameWindow
{
    public const int Places = 3;

    public ContestRankingListSlot?[] m_RankingSlot = new ContestRankingListSlot?[Places];
    public readonly List<DeckInfo> m_RankingList = [];
    public ItemListSlot? m_RewardItemSlot;
    public float m_UpdateInvenLefeTime = 1e9f;

    /// <summary>Says that nobody is ranked yet; shown only once an answer has said so.</summary>
    public SceneObject? m_EmptyNote;
    private bool m_Answered;

    protected override int PanelId => 1500;

    protected override void Bind()
    {
        Button(1501, nameof(CloseWindow));
        for (var i = 0; i < Places; i++) m_RankingSlot[i] = Require<ContestRankingListSlot>(1502 + i);
        m_RewardItemSlot = Require<ItemListSlot>(1508);
        m_EmptyNote = Require<SceneObject>(1509);
        Answers.On(Requests.ContestRanking, RES_contestranking);
        Answers.On(Notices.ContestRound, ContestRoundNotice.RES_contestround);
    }

    /// <summary>Asks for the fresh ranking and shows the one held meanwhile.</summary>
    public override void OpenWindow()
    {
        StartRoutine(REQ_contestranking());
        UpdateWindow();
        base.OpenWindow();
    }

    /// <summary>
    /// Each held place on its own step of the podium (places after the third have none), then the
    /// prize. A place goes to the step of its number, so a record dropped as unreadable leaves its
    /// step empty instead of moving the others up.
    /// </summary>
    public void UpdateWindow()
    {
        foreach (var cell in m_RankingSlot) cell?.Owner.SetActive(false);
        var shown = 0;
        foreach (var place in m_RankingList)
        {
            var step = place.m_iRanking - 1;
            if (step is < 0 or >= Places || m_RankingSlot[step] is not { } cell) continue;
            cell.SetData(place);
            cell.Owner.SetActive(true);
            shown++;
        }
        m_EmptyNote?.SetActive(m_Answered && shown == 0);
        if (m_RewardItemSlot is not null && Main.m_GameTableManager.Find_ITM_Table(Main.m_UserData.m_ContestRewardIndex) is { } prize)
        {
            m_RewardItemSlot.SetData(prize);
            // The prize row stays hidden until there is a prize to show.
            m_RewardItemSlot.Owner.Parent?.SetActive(true);
        }
    }

    public IEnumerator REQ_contestranking()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.ContestRanking);
    }

    public string RES_contestranking(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        m_Answered = true;
        m_RankingList.Clear();
        // The place is the record's position, whatever was dropped before it.
        m_RankingList.AddRange(Answer.Positioned<RankingAnswer>(Requests.ContestRanking, PayloadRecords.Split(_text)).Select(p =>
            new DeckInfo { m_iRanking = p.Position, m_UserName = p.Record.NickName, m_CostumeIndex = p.Record.Costume, m_iLikeCnt = p.Record.Votes }));
        UpdateWindow();
        return _Result;
    }
}
