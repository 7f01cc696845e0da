using Gownery.Game.Core;
using Gownery.Game.Platform;

namespace Gownery.Platform.Desktop.Sheets;

/// <summary>The sheets speak the player's language: the game's choice once it has one, else the system's.</summary>
public static class SheetLanguage
{
    public static bool Korean =>
        Main.m_UserData is { } user
            ? user.m_SelectedLanguageIndex == 0
            : (GamePlatform.Current?.Device.SystemLanguage ?? "").StartsWith("ko", StringComparison.OrdinalIgnoreCase);

    /// <summary>The Korean or the English text, as the player reads.</summary>
    public static string Pick(string korean, string english) => Korean ? korean : english;
}
