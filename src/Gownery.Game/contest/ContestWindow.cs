using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Contest;

/// <summary>
/// The voting window: the entries of other players four to a page, asked of the server at every
/// opening. A vote goes out and the page turns at once, without waiting for the answer; after the
/// last page the window closes. Vote answers set the jewel total, so they still count after the
/// window has closed, and are thanked for with the jewels they earned (<see cref="VoteThanks"/>).
/// </summary>
public sealed class ContestWindow : GameWindow
{
    public const int EntriesPerPage = 4;

    public Label? m_ContestCntLabel;
    public readonly List<DeckInfo> m_ContestList = [];
    public ContestSlot?[] m_ContestSlotList = new ContestSlot?[EntriesPerPage];
    public int m_iPage;

    protected override int PanelId => 1600;

    public readonly VoteThanks Thanks = new();

    /// <summary>Pages for n entries: ceil(n / 4).</summary>
    public static int PageCount(int entries) => (entries + EntriesPerPage - 1) / EntriesPerPage;

    protected override void Bind()
    {
        m_ContestCntLabel = Require<Label>(1601);
        for (var k = 0; k < EntriesPerPage; k++) m_ContestSlotList[k] = Require<ContestSlot>(1610 + k);
        Thanks.Bind(Require<Label>(20401));
        Answers.On(Requests.GetContestCostume, RES_getcontestcostume).On(Requests.ContestVote, RES_contestvote);
    }

    /// <summary>Fetches the entries to vote on; the window opens when they arrive.</summary>
    public void PreOpenWindow() => OpenWindow();

    /// <summary>
    /// Every opening asks the server for the entries (one entered a moment ago is among them); the
    /// window shows when they arrive.
    /// </summary>
    public override void OpenWindow()
    {
        m_ContestList.Clear();
        StartRoutine(REQ_getcontestcostume());
    }

    /// <summary>The first page, or the empty contest message (and nothing opens).</summary>
    private void ShowEntries()
    {
        if (m_ContestList.Count == 0)
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(106), -1);
            return;
        }
        base.OpenWindow();
        Thanks.Begin();
        m_iPage = 0;
        UpdateContestList(0);
    }

    public override void CloseWindow()
    {
        var wasOpen = m_isVisible;
        base.CloseWindow();
        if (wasOpen) Thanks.Closed();
    }

    protected internal override void Update() => Thanks.Step((float)Time.Delta);

    public void UpdateContestList(int _iPage)
    {
        var n = m_ContestList.Count;
        if (m_ContestCntLabel is not null) m_ContestCntLabel.Text = ErrorList.Format(110, _iPage, PageCount(n));
        foreach (var cell in m_ContestSlotList) cell?.Owner.SetActive(false);
        for (var k = 0; k < EntriesPerPage; k++)
        {
            var e = EntriesPerPage * _iPage + k;
            if (e >= n) break;
            if (m_ContestSlotList[k] is not { } cell) continue;
            cell.Owner.SetActive(true);
            cell.SetData(m_ContestList[e]);
        }
        if (EntriesPerPage * _iPage >= n) CloseWindow();
    }

    public void ClickVote(DeckInfo _pDeckInfo)
    {
        StartRoutine(REQ_contestvote(_pDeckInfo.m_id));
        m_iPage++;
        UpdateContestList(m_iPage);
    }

    public IEnumerator REQ_getcontestcostume()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.GetContestCostume);
    }

    public string RES_getcontestcostume(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        m_ContestList.AddRange(Answer.Records<ContestEntryAnswer>(Requests.GetContestCostume, _text)
            .Select(e => new DeckInfo { m_id = e.EntryId, m_UserName = e.NickName, m_CostumeIndex = e.Costume }));
        ShowEntries();
        return _Result;
    }

    public IEnumerator REQ_contestvote(int _voteid)
    {
        Thanks.Sent();
        try
        {
            yield return Main.m_PHPServerLayer.SendInBackground(Requests.ContestVote, d => d.Set(ContestVoteRequest.EntryId, _voteid));
        }
        finally
        {
            Thanks.Ended(m_isVisible);
        }
    }

    /// <summary>Sets the jewel total, whether or not the window is still open, and thanks her for the jewels the vote added.</summary>
    public string RES_contestvote(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var vote in Answer.Records<ContestVoteAnswer>(Requests.ContestVote, _text))
        {
            var before = Main.m_UserData.m_HaveJewel;
            Main.m_UserData.SetJewel(vote.Jewels);
            Thanks.Answered(before, vote.Jewels, m_isVisible);
        }
        return _Result;
    }
}
