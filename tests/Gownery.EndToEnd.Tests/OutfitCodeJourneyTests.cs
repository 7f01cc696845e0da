/*
 * Follows an outfit code from Ana's copy button, through chat, to Bora's purchase. The test starts
 * one server, then two Player objects, each with a queue of steps served by its own thread.
 * Journey hands them blocks in turn through Do, which waits for the step to end, so the test steps
 * one game at a time while the server runs beside them. The code string returned by Ana's block is
 * what Bora's block looks for in the chat.
 */
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Gownery.Engine.Backend;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.OutfitCodes;
using Gownery.Server;

namespace Gownery.EndToEnd.Tests;

/// <summary>
/// Two players on one server, each a desktop game on a thread of its own (a game's world and
/// registry belong to its thread): one shares her look through chat, the other wears it from the
/// line's Try on and buys what she lacks.
/// </summary>
[Collection(OneGameAtATime.Name)]
public sealed class OutfitCodeJourneyTests : IDisposable
{
    /// <summary>
    /// The server and both players must hold the same key: it goes into the server's options and
    /// into each game's GOWNERY_KEY.
    /// </summary>
    private const string Key = "outfit-code-journey-key-32-bytes";
    /// <summary>
    /// Holds one folder each for the server, Ana and Bora, so the players have separate accounts
    /// and files.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(m_Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A game run on its own thread; every step is handed to that thread and waited for.</summary>
    private sealed class Player : IDisposable
    {
        private readonly BlockingCollection<Action> m_Steps = [];
        private readonly Thread m_Thread;
        /// <summary>
        /// Assigned by the first step, on the player's own thread.
        /// </summary>
        private DesktopGame? m_Game;

        public Player(string dataDir, Uri server)
        {
            // The loop sleeps while the queue is empty and ends once CompleteAdding was called and
            // the queue is drained. As a background thread it cannot keep the test process alive
            // if a step hangs.
            m_Thread = new Thread(() => { foreach (var step in m_Steps.GetConsumingEnumerable()) step(); }) { IsBackground = true };
            m_Thread.Start();
            // Even the constructor runs as a step, since the world it creates belongs to the
            // thread that makes it.
            Do(() => m_Game = new DesktopGame(dataDir, args: ["--server", server.ToString()], vars: new Dictionary<string, string> { ["GOWNERY_KEY"] = Key }));
        }

        /// <summary>
        /// Meant for use inside a step; touching the game from the test's thread would reach the
        /// wrong world.
        /// </summary>
        public DesktopGame G => m_Game!;

        /// <summary>
        /// Queues the step, blocks until it has run, then returns its result or rethrows its
        /// exception here. Must not be called from inside a step of the same player: that thread
        /// would wait for a step only it can run.
        /// </summary>
        public T Do<T>(Func<T> step)
        {
            T result = default!;
            ExceptionDispatchInfo? failure = null;
            using var done = new ManualResetEventSlim();
            m_Steps.Add(() =>
            {
                // Catching everything keeps the thread's loop alive for later steps, among them
                // the game's disposal, and the finally releases the caller even after a failure.
                try { result = step(); }
                catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
                finally { done.Set(); }
            });
            done.Wait();
            // Rethrows with the stack trace of the step, so a failed assertion points at its own
            // line.
            failure?.Throw();
            return result;
        }

        public void Do(Action step) => Do(() => { step(); return 0; });

        public void ToDressingRoom() => Do(() =>
        {
            // The pattern also covers a window that is still null in the first frames.
            G.Until(() => Main.m_LoginWindow is { m_isVisible: true } && !Main.m_PHPServerLayer.m_isSending, "title shown and login done");
            G.H.Click(101);
            G.Until(() => Main.m_SelectCharWindow.m_isVisible, "dressing room open");
        });

        public void Dispose()
        {
            // The game is disposed on its own thread and before CompleteAdding, after which a
            // queued step would be refused.
            if (m_Game is not null) Do(() => m_Game.Dispose());
            m_Steps.CompleteAdding();
            m_Thread.Join();
        }
    }

    [Fact]
    public async Task A_look_shared_in_chat_is_worn_by_another_player_who_buys_what_she_lacks()
    {
        // Declared first and so disposed last: both games are gone before their server stops.
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { Key = Key, DataFolder = Path.Combine(m_Root, "server") });
        using var ana = new Player(Path.Combine(m_Root, "ana"), server.GameUrl);
        using var bora = new Player(Path.Combine(m_Root, "bora"), server.GameUrl);
        Journey(ana, bora);
    }

    private static void Journey(Player ana, Player bora)
    {
        ana.ToDressingRoom();
        bora.ToDressingRoom();

        // Ana buys a hair (123, 600 jewels) and wears it, then copies her look's code and sends it in chat.
        var code = ana.Do(() =>
        {
            var hair = Main.m_GameTableManager.Find_ITM_Table(123)!;
            // On a hair she does not own this click asks the price; the same click further down,
            // once it is bought, puts it on.
            Main.m_SelectCharWindow.ClickItem(hair);
            ana.G.Until(() => Main.m_MessageBoxManager.isShow, "the price asked");
            ana.G.H.Click(401);
            ana.G.Until(() => hair.m_isBuy == 1 && !Main.m_PHPServerLayer.m_isSending, "the hair bought");
            Main.m_SelectCharWindow.ClickItem(hair);
            // Slot 2 of the costume is where hair 123 lands; the same slot is checked on Bora's
            // side and in her saved file.
            Assert.Equal(123, Main.m_SelectCharWindow.m_CurDeckInfo.m_CostumeIndex[2]);

            ana.G.H.Click(752);
            ana.G.H.Click(4305);
            var copied = ana.G.H.Clipboard.GetText()!;
            ana.G.H.Click(4302);
            ana.G.H.Click(735);
            ana.G.Until(() => Main.m_NormalChatting_Window.m_isVisible && !Main.m_PHPServerLayer.m_isSending, "chat open and polled");
            ana.G.H.Click(2408);
            ana.G.H.Type("my look ");
            // Puts the code on the clipboard again, so that Paste inserts it whatever the clicks
            // in between did.
            ana.G.H.Clipboard.SetText(copied);
            ana.G.H.Press(EngineKey.Paste);
            ana.G.H.Click(2409);
            // Waits for a shown line whose m_Code was recognised, which proves the code survived
            // between the typed words and the trip to the server.
            ana.G.Until(() => Main.m_NormalChatting_Window.ShownLines.Any(l => l.m_Code == copied), "her line back from the server");
            return copied;
        });
        Assert.StartsWith(OutfitCode.Prefix + "-", code);

        // Bora sees the line with Try on, wears the look in try-on and buys the hair with Buy all.
        bora.Do(() =>
        {
            var g = bora.G;
            var hair = Main.m_GameTableManager.Find_ITM_Table(123)!;
            // She must start without the hair, or wearing it would be no preview and there would
            // be nothing to buy.
            Assert.Equal(0, hair.m_isBuy);
            g.H.Click(735);
            g.Until(() => Main.m_NormalChatting_Window.ShownLines.Any(l => l.m_Code == code), "Ana's line with its code");
            g.H.Seconds(1.5);
            var line = Main.m_NormalChatting_Window.ShownLines.Single(l => l.m_Code == code);
            Assert.True(line.m_TryOnBtn!.ActiveSelf);
            g.H.Click(line.m_TryOnBtn);

            var room = Main.m_SelectCharWindow;
            Assert.False(Main.m_NormalChatting_Window.m_isVisible);
            Assert.Equal(123, room.m_CurDeckInfo.m_CostumeIndex[2]);
            // The look needs just one piece she lacks; the list is empty again after the purchase.
            Assert.Equal([123], room.Tools.PreviewItems().Select(i => i.index));
            var jewels = Main.m_UserData.m_HaveJewel;

            room.ClickBuyAll();
            g.Until(() => Main.m_MessageBoxManager.isShow, "Buy all asked");
            g.H.Click(401);
            // The hair turning owned is not enough: the flag must drop too, so the checks run
            // after Buy all has finished.
            g.Until(() => hair.m_isBuy == 1 && !room.Tools.m_BuyingPreviews, "the hair bought");
            Assert.Equal(jewels - hair.m_isPrice, Main.m_UserData.m_HaveJewel);
            Assert.Empty(room.Tools.PreviewItems());
            // The saved costume is a comma-separated list by slot, so the third entry must now be
            // the bought hair.
            Assert.Equal("123", Main.m_FileIO.readStringFromFile(SelectCharWindow.CostumeFileName)!.Split(',')[2]);
            Assert.Empty(g.H.Errors);
        });
        ana.Do(() => Assert.Empty(ana.G.H.Errors));
    }
}
