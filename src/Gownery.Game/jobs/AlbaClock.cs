using System.Globalization;

namespace Gownery.Game.Jobs;

/// <summary>
/// The job countdown on the server clock, shared by the board, the popup and the dressing room:
/// whole seconds left, cut toward zero, and their "hh:mm:ss" text with hours never wrapped.
/// </summary>
public static class AlbaClock
{
    /// <summary>Jobs the server counts in one day before the board refuses every press.</summary>
    public const int DailyLimit = 40;

    /// <summary>A job's count fills its bar at this many.</summary>
    public const int FullCount = 100;

    /// <summary>Whole seconds from the server clock to the end time, truncated toward zero; 0 or less means ended.</summary>
    public static int SecondsLeft(long endTime, double serverTime)
    {
        var left = Math.Truncate(endTime - serverTime);
        if (double.IsNaN(left)) return 0;
        return (int)Math.Clamp(left, int.MinValue, int.MaxValue);
    }

    public static string CountdownText(int secs) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", secs / 3600, secs / 60 % 60, secs % 60);

    /// <summary>Lowers a once-a-second countdown by the frame time; true (and rearmed to 1 s) when it ran out.</summary>
    public static bool Tick(ref float countdown, double delta)
    {
        countdown -= (float)delta;
        if (countdown > 0) return false;
        countdown = 1;
        return true;
    }
}
