/*
 * Boots the game with a login that fails because the built-in server's data is damaged, then
 * follows each choice the player has. With a backup the restore box comes up, and accepting it
 * restores and logs in again; declining quits at once. Without a backup, or when the restore
 * fails, a box with a single quit button gives the reason. The scripted device and saved game
 * record the quits and restores that the tests count.
 */
using Gownery.Engine.Backend;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

/// <summary>The built-in server cannot open the saved game: the box offers its backup, or says there is none.</summary>
public class DamagedSavedGameTests
{
    /// <summary>
    /// Taken at 21:30 UTC. The box shows local time, so the expected text is converted too and the
    /// test holds in any time zone.
    /// </summary>
    internal static readonly SavedGameBackup Backup = new("/data/server/backups/server-20261224-213000-000.db", new DateTimeOffset(2026, 12, 24, 21, 30, 0, TimeSpan.Zero));

    private static BootedGame Damaged(string language, SavedGameBackup? backup, string? restoreFault = null) =>
        BootedGame.Boot(b =>
        {
            // The fault is scripted during boot, before the first login is sent. A null
            // restoreFault lets the restore succeed.
            b.Server.Reply("login", HttpReply.BuiltInFailed("not a database", BuiltInServerFault.DataDamaged));
            b.SavedGame.Backup = backup;
            b.SavedGame.RestoreFault = restoreFault;
        }, language: language);

    [Theory]
    [InlineData("en-US", "Your saved game is damaged and can't be opened. Restore the backup from {0}? The damaged file is kept aside, not deleted.", "Restore", "Quit")]
    [InlineData("ko-KR", "저장된 게임 기록이 손상되어 열 수 없어요. {0}에 만든 백업으로 되돌릴까요? 손상된 파일은 지우지 않고 따로 보관해요.", "되돌리기", "게임 종료")]
    public void The_backup_is_offered_with_its_local_time_escape_does_not_quit_and_restoring_logs_in_again(string language, string text, string yes, string no)
    {
        using var g = Damaged(language, Backup);
        g.H.Seconds(1);

        Assert.Equal(GameMessageType.RestoreSavedGame, g.ShownBox?.WindowType);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, Backup.TakenAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)), g.H.LabelText(405));
        Assert.Equal((yes, no), (g.H.LabelText(20010), g.H.LabelText(20011)));
        g.H.Press(EngineKey.Escape);
        Assert.Equal((GameMessageType.RestoreSavedGame, 0), (g.ShownBox?.WindowType, g.Device.Quits));

        g.H.Click(401);
        g.ToTitle();
        Assert.Equal([Backup], g.SavedGame.Restored);
        // The first login meets the damaged data and the second follows the restore. The saved
        // sets are requested only after that one succeeds.
        Assert.Equal(["login", "login", "getcharinfo"], g.Server.Selects);
        Assert.Null(g.ShownBox);
        Assert.Equal(0, g.Device.Quits);
    }

    /// <summary>
    /// click is the button pressed in the restore box and goes unused without a backup. A null text
    /// means the game quits straight from that box, with no second one to explain.
    /// </summary>
    [Theory]
    [InlineData("No quits", true, null, 402, null)]
    [InlineData("no backup: the one button quits", false, null, 0, 234)]
    [InlineData("the restore fails: the one button quits", true, "disk full", 401, 235)]
    public void Every_other_way_out_quits_and_says_why(string what, bool hasBackup, string? restoreFault, int click, int? text)
    {
        using var g = Damaged("en-US", hasBackup ? Backup : null, restoreFault);
        g.H.Seconds(1);
        if (hasBackup)
        {
            Assert.Equal(GameMessageType.RestoreSavedGame, g.ShownBox?.WindowType);
            g.H.Click(click);
            g.H.Seconds(0.5);
        }
        if (text is { } shown)
        {
            Assert.Equal((GameMessageType.ExitApp, ErrorList.GetErrorText(shown), "Quit"), (g.ShownBox?.WindowType, g.H.LabelText(405), g.H.LabelText(20012)));
            g.H.Click(403);
        }
        Assert.True(g.Device.Quits == 1, what);
        // An attempt is recorded even when it fails, so "disk full" counts one restore and still
        // no second login.
        Assert.Equal(restoreFault is null ? 0 : 1, g.SavedGame.Restored.Count);
        Assert.Equal(["login"], g.Server.Selects);
    }
}
