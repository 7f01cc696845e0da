using System.Collections;
using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Routines;
using Gownery.Game.Core;
using Gownery.Game.Platform;

namespace Gownery.Game.Net;

/// <summary>
/// The built-in server cannot open the saved game. Everything the player owns is in that one file,
/// so she is offered its newest good backup (or told there is none) instead of a dead end. Quitting
/// leaves every file as it is.
/// </summary>
internal static class DamagedSavedGame
{
    public const int OfferText = 233, NoBackupText = 234, RestoreFailedText = 235;

    public static IEnumerator Offer() => OfferBackup(GameMessageType.RestoreSavedGame, OfferText, "damaged", NoBackup);

    private static IEnumerator NoBackup()
    {
        Log.Warn("saved game: damaged and no good backup to put back; every file left as it is");
        Main.m_MessageBoxManager.Add_Message(GameMessageType.ExitApp, ErrorList.GetErrorText(NoBackupText), -1);
        yield break;
    }

    /// <summary>
    /// Looks for a good backup (off the frame thread: each is checked) and queues a box of
    /// <paramref name="kind"/> that offers it; <paramref name="none"/> runs when there is none.
    /// </summary>
    internal static IEnumerator OfferBackup(GameMessageType kind, int text, string what, Func<IEnumerator> none)
    {
        var finding = Wait.For(GamePlatform.SavedGame.NewestGoodAsync());
        yield return finding;
        ErrorList.EnsureLoaded();
        if (finding.Error is not null) Log.Warn($"saved game: the backups could not be read ({finding.Error})");
        if (finding.Value is not { } backup)
        {
            yield return none();
            yield break;
        }
        Log.Warn($"saved game: {what}; offering the backup {backup.File}");
        World.Current.State<Offered>().Backup = backup;
        Main.m_MessageBoxManager.Add_Message(kind, ErrorList.Format(text, WhenTaken(backup.TakenAt)), -1);
    }

    /// <summary>What Restore on the box does: puts back the backup it offered.</summary>
    public static IEnumerator RestoreOffered()
    {
        if (World.Current.State<Offered>().Backup is { } backup) return Restore(backup);
        Log.Warn("saved game: no backup was offered; nothing put back");
        return Array.Empty<object>().GetEnumerator();
    }

    private sealed class Offered
    {
        public SavedGameBackup? Backup;
    }

    /// <summary>The backup's time as the player's clock shows it.</summary>
    public static string WhenTaken(DateTimeOffset takenAt) =>
        takenAt.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private static IEnumerator Restore(SavedGameBackup backup) =>
        RestartOn(GamePlatform.SavedGame.RestoreAsync(backup), RestoreFailedText);

    /// <summary>
    /// Waits behind the loading panel for the built-in server to start again on the saved game
    /// <paramref name="restarting"/> puts in place, then logs in; a failure ends in a box that quits.
    /// </summary>
    internal static IEnumerator RestartOn(Task<string?> restarting, int failedText)
    {
        var server = Main.m_PHPServerLayer;
        server.SentPacket();
        var waiting = Wait.For(restarting);
        yield return waiting;
        server.ReceivePacket();
        var fault = waiting.Error ?? waiting.Value;
        if (fault is not null)
        {
            Log.Warn($"saved game: {fault}");
            Main.m_MessageBoxManager.Add_Message(GameMessageType.ExitApp, ErrorList.GetErrorText(failedText), -1);
            yield break;
        }
        Main.m_Stage.SetState(GAMEROOMSTATE.LOGIN);
    }
}
