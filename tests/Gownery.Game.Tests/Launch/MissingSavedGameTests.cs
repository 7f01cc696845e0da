/*
 * Plays out a login that fails because the built-in server's data is gone, and checks what the
 * player can do about it. Missing boots a game whose first login gets that failure and sets which
 * backup, if any, the fake saved-game store offers and whether starting over fails. The tests then
 * run time until the box appears, click a choice and read what the store and the server recorded.
 * A choice that works leads to a second login and on to the title.
 */
using Gownery.Engine.Backend;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Launch;

/// <summary>The saved game is gone while its backups remain: the box offers the newest one, or a new game.</summary>
public class MissingSavedGameTests
{
    /// <summary>
    /// Shared with the damaged-save tests, so both use the same backup and time.
    /// </summary>
    private static readonly SavedGameBackup Backup = DamagedSavedGameTests.Backup;

    private static BootedGame Missing(string language, SavedGameBackup? backup = null, string? startOverFault = null) =>
        BootedGame.Boot(b =>
        {
            // Scripts one login only; the next login gets the server's normal answer, which lets
            // the tests reach the title.
            b.Server.Reply("login", HttpReply.BuiltInFailed("the database is missing", BuiltInServerFault.DataMissing));
            b.SavedGame.Backup = backup;
            b.SavedGame.StartOverFault = startOverFault;
        }, language: language);

    /// <summary>
    /// Formatted in local time, as the box shows it, so the expected text holds in any time zone.
    /// </summary>
    private static string When => Backup.TakenAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("en-US", "Your saved game is missing. Restore the backup from {0}, or start over with a new game? If you start over, the old game's backups are kept.", "Restore", "Start over", 401)]
    [InlineData("ko-KR", "저장된 게임 기록을 찾을 수 없어요. {0}에 만든 백업으로 되돌릴까요, 아니면 새로 시작할까요? 새로 시작해도 예전 게임의 백업은 따로 보관해요.", "되돌리기", "새로 시작", 402)]
    [InlineData("en-US", "Your saved game is missing. Restore the backup from {0}, or start over with a new game? If you start over, the old game's backups are kept.", "Restore", "Start over", 402)]
    public void The_backup_or_a_new_game_is_offered_escape_chooses_neither_and_either_choice_logs_in_again(string language, string text, string yes, string no, int click)
    {
        using var g = Missing(language, Backup);
        g.H.Seconds(1);

        Assert.Equal(GameMessageType.RestoreMissingSavedGame, g.ShownBox?.WindowType);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, text, When), g.H.LabelText(405));
        Assert.Equal((yes, no), (g.H.LabelText(20010), g.H.LabelText(20011)));
        g.H.Press(EngineKey.Escape);
        // Escape leaves the box open with nothing restored and nothing started over.
        Assert.Equal((GameMessageType.RestoreMissingSavedGame, 0, 0), (g.ShownBox?.WindowType, g.SavedGame.Restored.Count, g.SavedGame.StartedOver));

        g.H.Click(click);
        g.ToTitle();
        // Button 401 restores exactly the offered backup, while 402 restores nothing and starts
        // over once.
        Assert.Equal(click == 401 ? [Backup] : [], g.SavedGame.Restored);
        Assert.Equal(click == 401 ? 0 : 1, g.SavedGame.StartedOver);
        // The second login follows from the choice itself, as the test sends none.
        Assert.Equal(["login", "login", "getcharinfo"], g.Server.Selects);
        Assert.Null(g.ShownBox);
        Assert.Equal(0, g.Device.Quits);
    }

    [Theory]
    [InlineData("no good backup after all: a new game starts without asking", false, null, null)]
    [InlineData("starting over fails: the one button quits", true, "disk full", 237)]
    public void Without_a_backup_to_offer_it_starts_over_and_a_failed_start_over_says_so(string what, bool hasBackup, string? fault, int? text)
    {
        using var g = Missing("en-US", hasBackup ? Backup : null, fault);
        g.H.Seconds(1);
        // Without a backup there is no question to answer, so nothing is clicked and the new game
        // must begin by itself.
        if (hasBackup)
        {
            g.H.Click(402);
            g.H.Seconds(0.5);
        }
        // The count goes up on the attempt, so it is 1 in the row where starting over fails too.
        Assert.True(g.SavedGame.StartedOver == 1, what);
        // A null text marks the row that succeeds, which skips this block and goes on to the
        // title.
        if (text is { } shown)
        {
            Assert.Equal((GameMessageType.ExitApp, ErrorList.GetErrorText(shown), "Quit"), (g.ShownBox?.WindowType, g.H.LabelText(405), g.H.LabelText(20012)));
            g.H.Click(403);
            Assert.Equal(1, g.Device.Quits);
            return;
        }
        g.ToTitle();
        Assert.Equal((null, 0), (g.ShownBox, g.Device.Quits));
    }
}
