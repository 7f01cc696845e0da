/*
 * Tests start from PlayAndBackUp, which plays two sessions on one data folder to leave a purchase
 * and a backup behind. They then overwrite or delete server.db and start another game, whose box
 * must offer the newest backup. The answer is clicked, the account is checked in the game's
 * statics, and the files left under ServerFolder are checked once that game is disposed. The time
 * the box should show is worked out from the backup's file name by DamagedSavedGameTime.
 */
using System.Globalization;
using Gownery.Engine.Backend;
using Gownery.Game.Core;
using Gownery.Game.Net;

namespace Gownery.EndToEnd.Tests;

/// <summary>The built-in server's backups of the saved game, and putting one back when the database is damaged or missing.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class SavedGameRecoveryEndToEndTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    public SavedGameRecoveryEndToEndTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    private string ServerFolder => Path.Combine(m_DataDir, "server");
    private string Database => Path.Combine(ServerFolder, "server.db");
    /// <summary>
    /// Empty while no backup folder exists. Subfolders are not searched, so copies moved to
    /// "previous" no longer count.
    /// </summary>
    private string[] Backups() => Directory.Exists(Path.Combine(ServerFolder, "backups")) ? Directory.GetFiles(Path.Combine(ServerFolder, "backups")) : [];

    // A fresh folder's first start (no box: nothing to offer), a purchase, and a second start that backs it up.
    private (string UserId, long Jewels, int ItemIndex, string Newest) PlayAndBackUp()
    {
        string userId;
        long jewels;
        int itemIndex;
        using (var game = new DesktopGame(m_DataDir))
        {
            game.Until(() => Main.m_LoginWindow.m_isVisible && !Main.m_PHPServerLayer.isSending(), "title");
            Assert.False(Main.m_MessageBoxManager.isShow);
            var item = Main.m_GameTableManager.m_ITM.First(i => i is { m_BuyType: 1, m_isBuy: 0 } && i.m_isPrice > 0)!;
            Main.m_SelectCharWindow.Purchase.AskToBuy(item);
            game.Until(() => Main.m_MessageBoxManager.isShow, "purchase question");
            game.H.Click(401);
            game.Until(() => item.m_isBuy == 1, "purchase");
            (userId, jewels, itemIndex) = (Main.m_UserData.m_ID!, Main.m_UserData.m_HaveJewel, item.index);
        }
        // Counted after the first game has ended, so the wait below can be met only by a backup
        // made during the second start.
        var before = Backups().Length;
        using (var game = new DesktopGame(m_DataDir))
            game.Until(() => Main.m_LoginWindow.m_isVisible && Backups().Length > before, "a backup of the second start");
        // As the game's exit would: no handle of this process stays on the file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The names carry a year-to-millisecond stamp of fixed width, so the greatest name is also
        // the newest.
        return (userId, jewels, itemIndex, Backups().Max()!);
    }

    [Fact]
    public void A_damaged_saved_game_is_put_back_from_the_newest_backup_with_everything_owned_and_the_damaged_file_kept_aside()
    {
        var (userId, jewels, itemIndex, newest) = PlayAndBackUp();
        // Kept in a variable because the copy set aside must match it byte for byte.
        var damaged = System.Text.Encoding.ASCII.GetBytes("overwritten by something else " + new string('z', 9000));
        File.WriteAllBytes(Database, damaged);

        using (var game = new DesktopGame(m_DataDir))
        {
            game.Until(() => Main.m_MessageBoxManager.isShow, "the offer of the backup");
            var takenAt = File.GetLastWriteTime(newest);
            var shown = game.H.LabelText(405);
            Assert.Equal(ErrorList.Format(233, DamagedSavedGameTime(newest)), shown);
            // Checks the helper against the file's own write time: a wrong time zone would be off
            // by far more. The two-minute margin allows for the seconds dropped from the shown
            // time.
            Assert.True(Math.Abs((DateTime.ParseExact(DamagedSavedGameTime(newest), "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) - takenAt).TotalMinutes) < 2);
            Assert.Equal(("Restore", "Quit"), (game.H.LabelText(20010), game.H.LabelText(20011)));
            // Escape would be No, and No quits: it does nothing here.
            game.H.Press(EngineKey.Escape);
            // The box must still be up and the game running, since the restore below is answered
            // in this same box.
            Assert.True(Main.m_MessageBoxManager.isShow);
            Assert.False(game.Quit);

            game.H.Click(401);
            game.Until(() => Main.m_LoginWindow.m_isVisible && !Main.m_PHPServerLayer.isSending(), "title after the restore");
            Assert.Equal((userId, jewels, 1), (Main.m_UserData.m_ID, Main.m_UserData.m_HaveJewel, Main.m_GameTableManager.Find_ITM_Table(itemIndex)!.m_isBuy));
            Assert.False(Main.m_MessageBoxManager.isShow);
        }
        // Exactly one file is set aside, and it holds the damaged bytes unchanged; the backup used
        // for the restore also stays.
        var aside = Assert.Single(Directory.GetFiles(ServerFolder, "server-damaged-*.db"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(File.Exists(newest));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_saved_game_is_offered_back_and_starting_over_instead_keeps_the_old_copies_aside(bool restore)
    {
        var (userId, jewels, itemIndex, newest) = PlayAndBackUp();
        // Names without folders, because starting over moves the files. Sorted, since GetFiles
        // promises no order.
        var oldCopies = Backups().Select(Path.GetFileName).Order().ToArray();
        File.Delete(Database);

        using (var game = new DesktopGame(m_DataDir))
        {
            game.Until(() => Main.m_MessageBoxManager.isShow, "the offer of the backup");
            // Text 236 is for a missing database, where a damaged one gets 233; here the second
            // button starts over instead of quitting.
            Assert.Equal(ErrorList.Format(236, DamagedSavedGameTime(newest)), game.H.LabelText(405));
            Assert.Equal(("Restore", "Start over"), (game.H.LabelText(20010), game.H.LabelText(20011)));
            // Nothing may be created before the player has chosen, or an empty game would take the
            // place of the missing one.
            Assert.False(File.Exists(Database));

            game.H.Click(restore ? 401 : 402);
            game.Until(() => Main.m_LoginWindow.m_isVisible && !Main.m_PHPServerLayer.isSending(), "title after the choice");
            Assert.False(Main.m_MessageBoxManager.isShow);
            // Read from the table of the game now running, so after starting over it shows the new
            // account's state.
            var owned = Main.m_GameTableManager.Find_ITM_Table(itemIndex)!.m_isBuy == 1;
            if (restore) Assert.Equal((userId, jewels, true), (Main.m_UserData.m_ID, Main.m_UserData.m_HaveJewel, owned));
            else Assert.False(owned);
            // Restoring leaves the old copies in place, so one more is needed; starting over has
            // moved them away, so one is enough. With 2 old copies the wait ends at 3 or at 1.
            game.Until(() => Backups().Length > (restore ? oldCopies.Length : 0), "a backup of the game played now");
        }
        var previous = Path.Combine(ServerFolder, "backups", "previous");
        if (restore) Assert.False(Directory.Exists(previous));
        else Assert.Equal(oldCopies, Directory.GetFiles(previous).Select(Path.GetFileName).Order());
        // Neither choice sets a damaged file aside, as the database was missing and there was
        // nothing to keep.
        Assert.Empty(Directory.GetFiles(ServerFolder, "server-damaged-*"));
    }

    // The time the box shows: the backup's name carries it in UTC, the player reads her own clock.
    private static string DamagedSavedGameTime(string backup)
    {
        var stamp = Path.GetFileNameWithoutExtension(backup)["server-".Length..];
        // The stamp is read as UTC and kept as UTC. Without AdjustToUniversal, parsing would turn
        // it into local time, which does not fit the zero offset given on the next line. For
        // example, 20270105-130309-000 is shown as 2027-01-05 14:03 on a clock one hour ahead of
        // UTC.
        var utc = DateTime.ParseExact(stamp, "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        return new DateTimeOffset(utc, TimeSpan.Zero).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        // Restored before the deletion, so an error in the cleanup cannot leave en-US set for
        // later tests.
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
