using System.Collections;
using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Routines;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Chat;

/// <summary>
/// The public chat, split into numbered channels (0 is shared by everybody). While shown it asks
/// every 10 s for the lines newer than the newest it has and appends them, newest at the end; the
/// list scrolls to its end a second after lines arrive. The window keeps the newest
/// <see cref="MaxLines"/> lines: past that, the oldest line is taken for the newest.
/// </summary>
public sealed class NormalChatting_Window : GameWindow
{
    public const int MaxLines = 500;
    public const float OneDaySeconds = 86400;

    public CellList<ClanChatLine>? m_List;
    public TextInput? m_ChatInput;
    private ChatLengthCount? m_LengthCount;
    public TextInput? m_ChannelInput;
    public readonly List<ChatData> m_ChatList = [];
    public long m_LastMessageTime;
    public int m_Channel;
    public string m_LastMyChatMessage = "";
    public bool m_FirstOpen = true;
    public float m_ChatUpdateLeftTime = 10;
    public float m_ChatUpdateTime = 10;
    public float m_ChatUpdateTime2 = 0.5f;

    /// <summary>The draw of 0-99 on each Enter; 9 or less shows an interstitial first.</summary>
    internal Func<int> m_Draw = () => Random.Shared.Next(100);

    // Only an ad that is ready shows: a chat line never waits for one or says there is none.
    internal Action m_ShowInterstitialAd = () => Main.m_AdmobRewardAds?.ShowInterstitialIfReady();

    private SceneObject? m_EmptyNote;
    private bool m_Answered;

    // The lines shown, oldest first; the records of m_ChatList before this index have their line.
    private readonly Queue<ClanChatLine> m_Shown = new();
    private int m_LinedCount;

    public List<ClanChatLine> m_ChatSlotList => m_List?.m_SlotList ?? [];

    /// <summary>The lines in the order shown, oldest first.</summary>
    public IReadOnlyCollection<ClanChatLine> ShownLines => m_Shown;

    protected override int PanelId => 2400;

    protected override void Bind()
    {
        Button(2402, nameof(CloseWindow));
        m_ChannelInput = Require<TextInput>(2403);
        Button(2404, nameof(OnSummitChannel));
        Button(2405, nameof(ClickAllChannel));
        m_List = RequireList<ClanChatLine>(2406, 2407, 2499, ListEnd.End);
        m_ChatInput = Require<TextInput>(2408);
        m_LengthCount = new ChatLengthCount(m_ChatInput, Require<Label>(2412), Require<SceneObject>(2411));
        Button(2409, nameof(ClickSendMessageBtn));
        m_EmptyNote = Require<SceneObject>(2410);
        Answers.On(Requests.AddNormalChat, RES_addnormalchat)
            .On(Requests.GetNormalChat, RES_getnormalchat)
            .On(Requests.BanChat, RES_banchat);
        Boxes.On(GameMessageType.BanChat, () => REQ_banchat(Main.m_MessageBoxManager.m_BanChatUserID));
    }

    public override void OpenWindow()
    {
        base.OpenWindow();
        m_ChatUpdateLeftTime = 0;
        if (m_ChatInput is not null)
        {
            m_ChatInput.Placeholder = ErrorList.GetErrorText(20504);
            m_ChatInput.ModeHint = ErrorList.GetErrorText(20016);
        }
        if (m_ChannelInput is not null)
        {
            m_ChannelInput.Placeholder = ErrorList.GetErrorText(20505);
            m_ChannelInput.Value = m_Channel.ToString(CultureInfo.InvariantCulture);
        }
        m_ChatInput?.Focus();
        if (!m_FirstOpen) return;
        m_FirstOpen = false;
        m_LastMessageTime = (int)(Main.m_ServerTime - OneDaySeconds);
        StartRoutine(REQ_getnormalchat());
    }

    protected internal override void Update()
    {
        if (!m_isVisible) return;
        var dt = (float)Time.Delta;
        m_ChatUpdateLeftTime -= dt;
        if (m_ChatUpdateLeftTime < 0)
        {
            m_ChatUpdateLeftTime = m_ChatUpdateTime;
            StartRoutine(REQ_getnormalchat());
        }
        m_List?.Step(dt);
        m_LengthCount?.Step();
    }

    public void ClickAllChannel() => JoinChannel(0, 125);

    public void OnSummitChannel()
    {
        var typed = m_ChannelInput?.Value ?? "";
        if (!int.TryParse(typed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var channel)) return;
        JoinChannel(channel, 126);
    }

    private void JoinChannel(int channel, int notice)
    {
        m_Channel = channel;
        if (m_ChannelInput is not null) m_ChannelInput.Value = channel.ToString(CultureInfo.InvariantCulture);
        m_ChatList.Add(new ChatData { m_UserID = ChatData.NoticeSender, m_CreateTime = m_LastMessageTime, m_Message = ErrorList.Format(notice, ChannelName(m_Channel)) });
        UpdateWindow();
    }

    // A channel is a name, not an amount: "7770", never grouped like jewels ("7,770").
    private static string ChannelName(int channel) => channel.ToString(CultureInfo.InvariantCulture);

    /// <summary>Enter in the message field: one time in ten an interstitial shows first; the line is sent either way.</summary>
    public void OnSummit()
    {
        if (m_Draw() <= 9) m_ShowInterstitialAd();
        ClickSendMessageBtn();
    }

    public void ClickSendMessageBtn()
    {
        var text = m_ChatInput?.Value ?? "";
        // The field keeps the keyboard after a click on Send, so the next line can be typed at once.
        m_ChatInput?.Focus();
        // Blanks alone are no line: like an empty field, nothing goes (the server would only refuse it).
        if (string.IsNullOrWhiteSpace(text)) return;
        if (CommonFuctions.isContainBadMent(text))
        {
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(220), -1);
            return;
        }
        m_LastMyChatMessage = text;
        StartRoutine(REQ_addnormalchat(text));
        if (m_ChatInput is not null) m_ChatInput.Value = "";
    }

    /// <summary>Gives every record of m_ChatList that has no line yet its line, at the end of the list.</summary>
    public void UpdateWindow()
    {
        var added = false;
        for (; m_LinedCount < m_ChatList.Count; m_LinedCount++)
        {
            if (NextLine() is not { } line) continue;
            line.SetData(m_ChatList[m_LinedCount]);
            m_Shown.Enqueue(line);
            added = true;
        }
        // Only new lines take the list to its end, a second later: an empty poll every 10 s would
        // pull a player reading older lines back down.
        if (added) m_List?.Rebuilt(1);
        else m_List?.m_Grid.Reposition();
        ShowEmptyNote();
    }

    private ClanChatLine? NextLine()
    {
        var line = m_Shown.Count < MaxLines ? GetEmptySlot() : m_Shown.Dequeue();
        // To the end, the newest place: a recycled oldest line, or a free cell that once stood
        // between others (a reported sender's line).
        line?.Owner.SetParent(line.Owner.Parent);
        return line;
    }

    /// <summary>Takes the lines of a reported sender off the list; the server sends her no more of them.</summary>
    private void HideLinesOf(string userId)
    {
        var kept = m_Shown.Where(l => l.m_pClanChatData?.m_UserID != userId).ToList();
        foreach (var line in m_Shown.Except(kept))
        {
            line.m_isUse = false;
            line.Owner.SetActive(false);
        }
        m_Shown.Clear();
        foreach (var line in kept) m_Shown.Enqueue(line);
        m_List?.m_Grid.Reposition();
        ShowEmptyNote();
    }

    /// <summary>The note stands in for the lines once the server said there are none (not while the first poll is out).</summary>
    private void ShowEmptyNote() => m_EmptyNote?.SetActive(m_Answered && m_Shown.Count == 0);

    public ClanChatLine? GetEmptySlot() => m_List?.Next();

    public void ClearList()
    {
        m_List?.Clear();
        m_Shown.Clear();
    }

    /// <summary>Seconds the server wants between two lines of one player, and a little over for the clocks.</summary>
    public const double LineSpacingSeconds = 2.1;

    // Server time from which the next line may go; lines typed faster wait their turn instead of
    // being refused (with a box, and the line gone from the field).
    private double m_NextLineAt;

    public IEnumerator REQ_addnormalchat(string _Message)
    {
        // The server clock is set anew at a login: a turn far ahead of it is from the old clock.
        if (m_NextLineAt > Main.m_ServerTime + 60) m_NextLineAt = 0;
        var at = Math.Max(Main.m_ServerTime, m_NextLineAt);
        m_NextLineAt = at + LineSpacingSeconds;
        if (at > Main.m_ServerTime) yield return Wait.Seconds(at - Main.m_ServerTime);
        // Polls and lines go without the loading panel: it would cover the list and take the
        // player's clicks every ten seconds while she reads and types.
        yield return Main.m_PHPServerLayer.SendInBackground(Requests.AddNormalChat, d =>
        {
            var message = ComposeMessage(m_Channel, Main.m_UserData.m_NickName ?? "", _Message);
            // What she wrote is hers: the log says only that a line went out.
            Log.Info($"chat: a line sent to channel {m_Channel}");
            d.Set(AddChatRequest.Channel, m_Channel).Set(AddChatRequest.Message, message);
        });
    }

    /// <summary>The stored line: "[Ch.3] [Mia] hello" in a numbered channel, "[Mia] hello" in the shared one.</summary>
    public static string ComposeMessage(int channel, string nickname, string message) =>
        channel != 0
            ? string.Format(CultureInfo.InvariantCulture, "[Ch.{0}] [{1}] {2}", channel, nickname, message)
            : string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", nickname, message);

    /// <summary>Seconds between a stored line and the poll that fetches it: the server answers polls with whole seconds only.</summary>
    public const float PollAfterSendSeconds = 1.1f;

    public string RES_addnormalchat(string _Result, string _text)
    {
        if (Answer.Succeeded(_Result)) StartRoutine(PollAfterSend());
        return _Result;
    }

    private IEnumerator PollAfterSend()
    {
        yield return Wait.Seconds(PollAfterSendSeconds);
        yield return REQ_getnormalchat();
    }

    public IEnumerator REQ_getnormalchat()
    {
        yield return Main.m_PHPServerLayer.SendInBackground(Requests.GetNormalChat, d => d.Set(GetChatRequest.After, m_LastMessageTime).Set(GetChatRequest.Channel, m_Channel));
    }

    public string RES_getnormalchat(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        m_ChatList.Clear();
        m_LinedCount = 0;
        var records = Answer.Records<ChatLineAnswer>(Requests.GetNormalChat, _text)
            .Select(l => new ChatData { m_UserID = l.UserId, m_CreateTime = l.CreatedAt, m_Message = l.Message }).ToList();
        for (var i = records.Count - 1; i >= 0; i--)
        {
            m_ChatList.Add(records[i]);
            if (records[i].m_CreateTime > m_LastMessageTime) m_LastMessageTime = records[i].m_CreateTime;
        }
        m_ChatUpdateLeftTime = m_ChatUpdateTime;
        m_Answered = true;
        UpdateWindow();
        return _Result;
    }

    private string m_ReportedUserID = "";

    public IEnumerator REQ_banchat(string _BanChatUserID)
    {
        m_ReportedUserID = _BanChatUserID;
        yield return Main.m_PHPServerLayer.Send(Requests.BanChat, d => d.Set(BanChatRequest.UserId, _BanChatUserID));
    }

    public string RES_banchat(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var _ in Answer.Records<BanChatAnswer>(Requests.BanChat, _text))
        {
            HideLinesOf(m_ReportedUserID);
            Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, ErrorList.GetErrorText(292), -1);
            CloseWindow();
        }
        return _Result;
    }
}
