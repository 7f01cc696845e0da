using System.Collections;
using Gownery.Game.Platform;

namespace Gownery.Game.Net;

/// <summary>
/// The saved game is gone (deleted or moved) while its backups remain. She may have meant it, so
/// she chooses: put the newest good backup back, or start over. Starting over keeps the old game's
/// backups aside, so a wrong tap can still be undone by hand.
/// </summary>
internal static class MissingSavedGame
{
    public const int OfferText = 236, StartOverFailedText = 237;

    public static IEnumerator Offer() =>
        DamagedSavedGame.OfferBackup(GameMessageType.RestoreMissingSavedGame, OfferText, "missing", StartOver);

    /// <summary>What Start over on the box does (and what happens when no backup is good after all).</summary>
    public static IEnumerator StartOver() =>
        DamagedSavedGame.RestartOn(GamePlatform.SavedGame.StartOverAsync(), StartOverFailedText);
}
