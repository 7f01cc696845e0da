using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>
/// The one-time list refresh every list window runs 0.1 s after a rebuild: redraw the panel and
/// show the list from its start. The countdown field stays on the window (1e9 = disarmed).
/// </summary>
public static class ListRefresh
{
    public const float Disarmed = 1e9f;
    public const float Delay = 0.1f;

    /// <summary>Lowers the countdown by the frame time; true (and the list reset) when it ran out.</summary>
    public static bool Step(ref float countdown, double delta, Panel? panel, ScrollView? list, ProgressBar? bar)
    {
        countdown -= (float)delta;
        if (countdown >= 0) return false;
        countdown = Disarmed;
        if (panel is not null)
        {
            panel.Alpha = 0.999f;
            panel.Alpha = 1;
        }
        if (bar is not null) bar.Value = 0.01f;
        list?.ResetPosition();
        if (bar is not null) bar.Value = 0;
        return true;
    }
}
