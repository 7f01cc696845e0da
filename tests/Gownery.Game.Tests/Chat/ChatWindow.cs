using Gownery.Game.Chat;
using Gownery.Game.Core;
using Gownery.Game.Tests.Dressing;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Chat;

/// <summary>The booted game with the chat window open, with shortcuts for the chat tests.</summary>
public sealed class ChatWindow : IDisposable
{
    private ChatWindow(DressingRoom room) => D = room;

    public DressingRoom D { get; }
    public BootedGame G => D.G;
    public static NormalChatting_Window W => Main.m_NormalChatting_Window;

    /// <summary>Opens the chat from the dressing room; the first poll's answer can be scripted.</summary>
    public static ChatWindow Open(string? firstPoll = null, string language = "en-US", int draw = 50, bool realAds = false, Action<BootedGame>? arrange = null)
    {
        var c = new ChatWindow(DressingRoom.Open(g =>
        {
            arrange?.Invoke(g);
            g.Server.Login = g.Server.Login with { NickName = "Mia" };
            if (firstPoll is not null) g.Server.Answer("getnormalchat", firstPoll);
        }, language: language));
        W.m_Draw = () => draw;
        if (!realAds) W.m_ShowInterstitialAd = () => c.Ads++;
        c.G.H.Click(735);
        c.D.Settle();
        return c;
    }

    public int Ads { get; private set; }

    public List<PostedRequest> Sent(string select) => G.Server.Requests.Where(r => r.Select == select).ToList();

    /// <summary>The texts of the lines shown, oldest first.</summary>
    public List<string> Lines => W.ShownLines.Select(l => l.m_pClanChatData!.m_Message).ToList();

    /// <summary>A poll answer's payload: records of sender, time and text.</summary>
    public static string Poll(params (string Sender, long Time, string Text)[] records) =>
        "getnormalchat?1&" + string.Concat(records.Select(r => $"{r.Sender}`{r.Time}`{r.Text}&"));

    public void Dispose() => D.Dispose();
}
