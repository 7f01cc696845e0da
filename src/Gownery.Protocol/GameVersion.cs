using System.Globalization;
using System.Reflection;

namespace Gownery.Protocol;

/// <summary>
/// The game's version, from the build (Directory.Build.props): the same for the game, the server
/// and the packages.
/// </summary>
public static class GameVersion
{
    /// <summary>As written in the build, "8.1".</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>As the login compares versions: 8.1 equals 8.10.</summary>
    public static decimal Number { get; } =
        decimal.TryParse(Text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) ? n : 0m;
}
