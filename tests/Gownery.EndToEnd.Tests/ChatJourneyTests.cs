/*
 * Follows one player through chat and a change of nickname in a headless DesktopGame with its
 * embedded server. She picks channel 3, sends a line, has one refused, renames herself and sends
 * again, and each step relies on the state the last one left. Waits on the server go through
 * Until, which gives it real time, while answers the game gives at once need only a few frames.
 * The helpers read the static Main, so the collection keeps other games from running alongside.
 */
using Gownery.Engine.Backend;
using Gownery.Game.Core;
using Gownery.Game.Net;

namespace Gownery.EndToEnd.Tests;

/// <summary>Chat and the nickname as a player meets them: the app's own wiring and the real server.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class ChatJourneyTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }

    private static List<string> Lines => Main.m_NormalChatting_Window.ShownLines.Select(l => l.m_pClanChatData!.m_Message).ToList();

    /// <summary>
    /// Throws instead of waiting when no box is up, so the caller steps frames or waits first.
    /// </summary>
    private static string ShownBox() =>
        Main.m_MessageBoxManager is { isShow: true, m_CurWindowInfo: { } box } ? box.exp : throw new Xunit.Sdk.XunitException("no message box shown");

    // Send, not Enter: Enter may show an interstitial one time in ten.
    private static void Send(DesktopGame g, string text)
    {
        // The old text is selected and deleted first, since a refused line stays in the input and
        // would otherwise be joined to the new one. Nothing here waits for the server.
        g.H.Click(2408);
        g.H.Press(EngineKey.SelectAll);
        g.H.Press(EngineKey.Backspace);
        g.H.Type(text);
        g.H.Click(2409);
    }

    [Fact]
    public void A_player_chats_in_channel_3_is_stopped_by_the_filter_renames_herself_and_her_next_line_carries_the_new_name()
    {
        using var g = new DesktopGame(m_DataDir);
        g.Until(() => Main.m_LoginWindow is { m_isVisible: true } && !Main.m_PHPServerLayer.m_isSending, "title shown and login done");
        g.H.Click(101);
        g.Until(() => Main.m_SelectCharWindow.m_isVisible, "dressing room open");
        // Read after login because the shown lines carry this name, and the price of renaming is
        // measured from this balance.
        var nickname = Main.m_UserData.m_NickName!;
        var jewels = Main.m_UserData.m_HaveJewel;

        g.H.Click(735);
        g.Until(() => Main.m_NormalChatting_Window.m_isVisible && !Main.m_PHPServerLayer.m_isSending, "chat open and polled");
        g.H.Click(2403);
        g.H.Press(EngineKey.SelectAll);
        g.H.Type("3");
        g.H.Press(EngineKey.Enter);
        // Choosing a channel adds a notice as the last line, here text 126 filled in with 3.
        Assert.Equal(ErrorList.Format(126, 3), Lines[^1]);

        Send(g, "안녕 everyone");
        g.Until(() => Lines.Contains($"[Ch.3] [{nickname}] 안녕 everyone"), "the sent line back from the server");

        Send(g, "우리 동네 구멍가게");
        // Two frames with no real pause are all the filter gets, so the refusal must come without
        // waiting for a server's answer.
        g.H.Frame(2);
        Assert.Equal(ErrorList.GetErrorText(220), ShownBox());
        Assert.Equal("우리 동네 구멍가게", Main.m_NormalChatting_Window.m_ChatInput!.Value); // kept to be mended
        g.H.Press(EngineKey.Enter);
        g.H.Frame(2);

        g.H.Click(2402);
        g.H.Click(736);
        g.H.Type("Rosalie");
        g.H.Click(2504);
        g.Until(() => Main.m_MessageBoxManager.isShow, "the nickname answer");
        Assert.Equal(ErrorList.GetErrorText(127), ShownBox());
        // The rename takes 1000 jewels, and both the name and the balance must have changed by the
        // time the answer shows.
        Assert.Equal(("Rosalie", jewels - 1000), (Main.m_UserData.m_NickName, Main.m_UserData.m_HaveJewel));
        g.H.Click(403);

        g.H.Click(735);
        g.H.Frame(2);
        Thread.Sleep(2100); // the server takes one line per player every 2 s
        Send(g, "new name, same me");
        g.Until(() => Lines.Contains("[Ch.3] [Rosalie] new name, same me"), "the line under the new name");
        Assert.Empty(g.H.Errors);
    }
}
