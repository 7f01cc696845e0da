using Gownery.Game.Core;
using Gownery.Game.Net;

namespace Gownery.Game.Shop;

/// <summary>
/// The server's wait between two ad items, learnt from its answers (the wait after a grant, the
/// seconds left of a refusal), so a tap inside it says how long instead of playing an ad for nothing.
/// </summary>
public sealed class AdItemWait
{
    /// <summary>Error texts: the ad cell's word while waiting, the tap's message; {0} the seconds left.</summary>
    public const int CellText = 250, TappedText = 251;

    private double m_DueAt;

    /// <summary>Server time from which the next ad item is granted; 0 when no wait is known.</summary>
    public double DueAt => m_DueAt;

    /// <summary>The next ad item is due <paramref name="seconds"/> from now (0 or less: at once).</summary>
    public void Started(double seconds) => m_DueAt = seconds > 0 ? Main.m_ServerTime + seconds : 0;

    /// <summary>Whole seconds until the server grants the next ad item, rounded up; 0 when due.</summary>
    public int SecondsLeft => m_DueAt <= Main.m_ServerTime ? 0 : (int)Math.Ceiling(m_DueAt - Main.m_ServerTime);

    public string CellWord() => ErrorList.Format(CellText, SecondsLeft);

    public string TappedMessage() => ErrorList.Format(TappedText, SecondsLeft);
}
