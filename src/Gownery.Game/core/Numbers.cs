using System.Globalization;

namespace Gownery.Game.Core;

/// <summary>Numbers as the player reads them: prices, jewels and rewards grouped alike ("2,200").</summary>
public static class Numbers
{
    public static string Grouped(long value) => value.ToString("N0", CultureInfo.CurrentCulture);
}
