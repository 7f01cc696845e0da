using System.Collections;
using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Shop;

/// <summary>
/// Where the jewels went: every change of the account's jewels from the server, newest first, a
/// page at a time. Opened from the jewel count; each opening starts again from the newest page,
/// and the next page comes when the list is scrolled to its end.
/// </summary>
public sealed class JewelHistoryWindow : GameWindow
{
    /// <summary>How near the end of the list (0 start, 1 end) the next page is asked for, and how far back she must scroll before a failed page is asked again.</summary>
    public const float LoadAt = 0.92f, RearmBelow = 0.8f;

    public Label? m_TitleLabel;
    public Label? m_BalanceLabel;
    public CellList<JewelHistorySlot>? m_List;
    public SceneObject? m_LoadingRow;
    public Label? m_LoadingLabel;
    public SceneObject? m_EmptyNote;
    public Label? m_EmptyLabel;

    public readonly List<JewelChangeAnswer> m_Entries = [];
    public bool m_HasMore;
    public bool m_Loading;
    /// <summary>The page asked for last; an answer for any other (from before a reopening) is dropped.</summary>
    public int m_AskedPage = -1;
    public int m_NextPage;

    private readonly HashSet<long> m_Shown = [];
    private bool m_Answered;
    private bool m_Failed;
    private bool m_Armed = true;

    public List<JewelHistorySlot> m_SlotList => m_List?.m_SlotList ?? [];

    protected override int PanelId => 4100;

    protected override void Bind()
    {
        Button(4102, nameof(CloseWindow));
        m_TitleLabel = Require<Label>(4103);
        m_BalanceLabel = Require<Label>(4104);
        Main.m_UserData.Jewels.Bind(jewels => m_BalanceLabel?.Text = JewelHistoryTexts.Balance(jewels));
        m_List = RequireList<JewelHistorySlot>(4105, 4106, 4119);
        m_LoadingRow = Require<SceneObject>(4107);
        m_LoadingLabel = Require<Label>(4108);
        m_EmptyNote = Require<SceneObject>(4109);
        m_EmptyLabel = Require<Label>(4110);
        Answers.On(Requests.JewelHistory, RES_jewelhistory);
    }

    /// <summary>Starts from the newest page: what happened since the last opening is at the top.</summary>
    public override void OpenWindow()
    {
        base.OpenWindow();
        if (m_TitleLabel is not null) m_TitleLabel.Text = ErrorList.GetErrorText(JewelHistoryTexts.Title);
        if (m_LoadingLabel is not null) m_LoadingLabel.Text = ErrorList.GetErrorText(JewelHistoryTexts.Loading);
        m_Entries.Clear();
        m_Shown.Clear();
        m_List?.Clear();
        m_HasMore = false;
        m_Answered = false;
        m_Failed = false;
        m_Armed = true;
        m_NextPage = 0;
        AskPage(0);
    }

    public void AskPage(int page)
    {
        m_Loading = true;
        m_AskedPage = page;
        ShowState();
        StartRoutine(REQ_jewelhistory(page));
    }

    protected internal override void Update()
    {
        m_List?.Step(Time.Delta);
        if (!m_isVisible || !m_HasMore || m_Loading || m_List?.m_ScrollList is not { } list) return;
        var at = ListFits(list) ? 1 : list.Progress.Y;
        if (at < RearmBelow) m_Armed = true;
        else if (m_Armed && at >= LoadAt) AskPage(m_NextPage);
    }

    private static bool ListFits(ScrollView list)
    {
        var (_, top, _, bottom) = list.ContentBounds();
        return top - bottom <= list.Size.Y;
    }

    public IEnumerator REQ_jewelhistory(int _Page)
    {
        // In the background: the window shows its own loading row and stays scrollable.
        yield return Main.m_PHPServerLayer.SendInBackground(Requests.JewelHistory, d => d.Set(JewelHistoryPaging.Page, _Page));
        if (m_AskedPage != _Page || !m_Loading) yield break;
        // No answer applied (no connection, a refusal): nothing is asked again until she scrolls back and on.
        m_Loading = false;
        m_Failed = true;
        m_Armed = false;
        ShowState();
    }

    public string RES_jewelhistory(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        var records = PayloadRecords.Split(_text);
        var problem = new RecordProblem(-1, "no record");
        if (records.Count == 0 || !AnswerRecords.TryRead<JewelHistoryHead>(records[0], out var head, out problem))
        {
            Log.Warn($"{Requests.JewelHistory}: no page head ({problem}); answer dropped");
            return _Result;
        }
        var page = head!.Page;
        if (page != m_AskedPage || !m_Loading) return _Result;
        var entries = Answer.Positioned<JewelChangeAnswer>(Requests.JewelHistory, records, skip: 1);
        // The newest change's balance is the jewels now (the ledger is written with them): the count
        // catches up with changes made elsewhere, an operator's grant or another device.
        if (page == 0 && entries is [{ Position: 1 } newest, ..])
            Main.m_UserData.SetJewel(newest.Record.Balance);
        m_Loading = false;
        m_Answered = true;
        m_Failed = false;
        m_HasMore = head.More;
        m_NextPage = page + 1;
        // A change made between two pages pushes the older ones down by one: it is shown once.
        var fresh = entries.Select(e => e.Record).Where(e => m_Shown.Add(e.Id)).ToList();
        m_Entries.AddRange(fresh);
        AddRows(fresh, first: page == 0);
        ShowState();
        return _Result;
    }

    private void AddRows(List<JewelChangeAnswer> entries, bool first)
    {
        var language = Main.m_UserData.m_SelectedLanguageIndex;
        foreach (var entry in entries)
        {
            if (m_List?.Next() is not { } cell) continue;
            cell.Owner.Name = entry.Id.ToString(CultureInfo.InvariantCulture);
            cell.SetData(entry, JewelHistoryTexts.Detail(entry, language, KoreanItemName));
        }
        // The first page shows from the top; a later one grows the list under her finger, where she is.
        if (first) m_List?.Rebuilt();
        else m_List?.m_Grid.Reposition();
    }

    private void ShowState()
    {
        m_LoadingRow?.SetActive(m_Loading);
        var empty = !m_Loading && m_Entries.Count == 0 && (m_Answered || m_Failed);
        m_EmptyNote?.SetActive(empty);
        // A bar over no rows would only say there is nothing to scroll.
        m_List?.m_ScrollList.VerticalBar?.Owner.SetActive(m_Entries.Count > 0);
        if (empty && m_EmptyLabel is not null)
            m_EmptyLabel.Text = ErrorList.GetErrorText(m_Failed ? JewelHistoryTexts.TryAgain : JewelHistoryTexts.Empty);
    }

    // The dressing room's search index holds the Korean names already read.
    private static string? KoreanItemName(int item) => Main.m_SelectCharWindow.Tools.SearchIndex.KoreanName(item);
}
