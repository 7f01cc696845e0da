using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>Which end of a list a refresh shows: its start (top or left) or its end (a chat's newest line).</summary>
public enum ListEnd
{
    Start,
    End,
}

/// <summary>
/// The one-time list refresh every list window runs 0.1 s after a rebuild: redraw the panel and
/// show the list from its start, or at its end. The countdown field stays on the window (1e9 = disarmed).
/// </summary>
public static class ListRefresh
{
    public const float Disarmed = 1e9f;
    public const float Delay = 0.1f;

    /// <summary>Lowers the countdown by the frame time; true (and the list shown at <paramref name="keep"/>) when it ran out.</summary>
    public static bool Step(ref float countdown, double delta, Panel? panel, ScrollView? list, ProgressBar? bar, ListEnd keep = ListEnd.Start)
    {
        countdown -= (float)delta;
        if (countdown >= 0) return false;
        countdown = Disarmed;
        if (panel is not null)
        {
            panel.Alpha = 0.999f;
            panel.Alpha = 1;
        }
        var atEnd = keep == ListEnd.End;
        if (bar is not null) bar.Value = atEnd ? 0.99f : 0.01f;
        if (atEnd) list?.ShowEnd();
        else list?.ResetPosition();
        if (bar is not null) bar.Value = atEnd ? 1 : 0;
        return true;
    }
}
