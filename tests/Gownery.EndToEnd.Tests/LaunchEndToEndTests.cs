/*
 * Plays the desktop game against its built-in server, first from an empty data folder and then
 * from one holding a damaged database. Each test makes a DesktopGame on m_DataDir, steps it with
 * Until, clicks objects by number and reads the outcome from the statics in Main. Disposing the
 * game stops its server, so a second DesktopGame on the same folder acts as a restart. The statics
 * and the current culture outlive a single game, which is why the tests run in the OneGameAtATime
 * collection and Dispose puts the culture back.
 */
using System.Globalization;
using Gownery.Game.Core;

namespace Gownery.EndToEnd.Tests;

/// <summary>The statics of the game are process-wide: one game at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneGameAtATime
{
    /// <summary>
    /// A constant because attribute arguments must be; the definition and the classes that join it
    /// have to use the same name.
    /// </summary>
    public const string Name = "one game at a time";
}

[Collection(OneGameAtATime.Name)]
public sealed class LaunchEndToEndTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the culture from before
    /// en-US is set.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// The jewel label is compared with "3,000", whose comma depends on the culture.
    /// </summary>
    public LaunchEndToEndTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    [Fact]
    public void A_fresh_player_reaches_the_dressing_room_buys_and_a_second_start_is_the_same_account()
    {
        // Declared outside the first game's block because the second start is compared with them.
        string userId;
        long jewels;
        Game.Data.ItemTable item;
        using (var game = new DesktopGame(m_DataDir))
        {
            // The saved sets are still being fetched when the title opens; the loading panel blocks Start until then.
            game.Until(() => Main.m_LoginWindow.m_isVisible && !Main.m_PHPServerLayer.isSending(), "title with the line free");
            Assert.True(File.Exists(Path.Combine(m_DataDir, "profile.json")));
            Assert.Equal(GAMEROOMSTATE.TITLE, Main.m_Stage.GetState());
            userId = Main.m_UserData.m_ID!;
            Assert.False(string.IsNullOrEmpty(userId));
            Assert.NotEqual(-1, Main.m_UserData.iLoginKey);

            game.H.Click(101);
            game.Until(() => Main.m_GoldPanel.m_isVisible && Main.m_SelectCharWindow.m_isVisible, "dressing room");
            Assert.False(Main.m_LoginWindow.m_isVisible);
            Assert.Equal(Main.m_UserData.m_NickName, game.H.LabelText(201));
            Assert.False(string.IsNullOrEmpty(game.H.LabelText(201)));
            Assert.Equal(3000, Main.m_UserData.m_HaveJewel);
            Assert.Equal("3,000", game.H.LabelText(202));
            Assert.Equal(Main.m_UserData.m_Point.ToString(CultureInfo.InvariantCulture), game.H.LabelText(204));
            Assert.True(Main.m_UserData.m_Point > 0);
            // Gives null when no box is up; otherwise the failure message prints which box was in
            // the way.
            Assert.Null(Main.m_MessageBoxManager.isShow ? Main.m_MessageBoxManager.m_CurWindowInfo : null);

            // A purchase, so the second start can show it is the same account and not a fresh one.
            item = Main.m_GameTableManager.m_ITM.First(i => i is { m_BuyType: 1, m_isBuy: 0 } && i.m_isPrice > 0)!;
            // Only asks: the purchase goes to the server after the question is answered with the
            // click on 401.
            Main.m_SelectCharWindow.Purchase.AskToBuy(item);
            game.Until(() => Main.m_MessageBoxManager.isShow, "purchase question");
            game.H.Click(401);
            game.Until(() => item.m_isBuy == 1, "purchase");
            jewels = Main.m_UserData.m_HaveJewel;
            // The price comes off the 3,000 checked above, so an item at 600 would leave 2,400.
            Assert.Equal(3000 - item.m_isPrice, jewels);
            Assert.Empty(game.H.Errors);
        }

        using (var again = new DesktopGame(m_DataDir))
        {
            again.Until(() => Main.m_LoginWindow.m_isVisible, "title on the second start");
            Assert.Equal(userId, Main.m_UserData.m_ID);
            Assert.Equal(jewels, Main.m_UserData.m_HaveJewel);
            // Looked up again by index, because the item object belongs to the first game's table
            // and would still say bought.
            Assert.Equal(1, Main.m_GameTableManager.Find_ITM_Table(item.index)!.m_isBuy);
            Assert.Empty(again.H.Errors);
        }
    }

    [Fact]
    public void A_damaged_saved_game_without_a_backup_is_told_as_such_not_as_a_network_fault_offers_only_quitting_and_is_left_untouched()
    {
        // No game has run in this folder yet, so the server's directory is made by hand before the
        // file is planted.
        var database = Path.Combine(m_DataDir, "server", "server.db");
        Directory.CreateDirectory(Path.GetDirectoryName(database)!);
        // Plain text without SQLite's header, so it cannot open as a database. The bytes are kept
        // for the comparison at the end.
        var damaged = System.Text.Encoding.ASCII.GetBytes("not a database: a half-copied or overwritten file\n" + new string('x', 5000));
        File.WriteAllBytes(database, damaged);

        using (var game = new DesktopGame(m_DataDir))
        {
            game.Until(() => Main.m_MessageBoxManager.isShow, "the failure's message");
            Assert.Equal(Game.Net.ErrorList.GetErrorText(234), game.H.LabelText(405));
            // Button 20012 is the box's one choice here, and the window type confirms that it
            // leads out of the game.
            Assert.Equal(("Quit", Game.Net.GameMessageType.ExitApp), (game.H.LabelText(20012), Main.m_MessageBoxManager.m_CurWindowInfo!.WindowType));
            Assert.Contains(game.H.Log.Lines, l => l.Message.Contains(database, StringComparison.Ordinal));
            Assert.Equal(GAMEROOMSTATE.LOGIN, Main.m_Stage.GetState());
            game.H.Click(403);
            // Set by the quit callback that DesktopGame hands to the platform; the process itself
            // keeps running.
            Assert.True(game.Quit);
        }
        // Read after the game is disposed, so the server's shutdown is covered as well as its
        // start.
        Assert.Equal(damaged, File.ReadAllBytes(database));
        // The folder holds server.db and no other file: no journal, no copy set aside.
        Assert.Equal([database], Directory.GetFiles(Path.GetDirectoryName(database)!));
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        try
        {
            Directory.Delete(m_DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
