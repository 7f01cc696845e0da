using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.UI;
using Gownery.Game.Core;

namespace Gownery.Game.Net;

/// <summary>Loading the text table from the app's resources and filling the static labels.</summary>
public static partial class ErrorList
{
    public const string ResourceName = "GameTable/ErrorList";
    public const int NoConnection = 130;
    public const int UnreadableAnswer = 131;
    public const int TryAgain = 132;
    public const int NotGameServer = 155;
    public const int NeedsServerKey = 156;
    public const int KeyRefused = 230;
    public const int BuiltInServerDown = 231;
    public const int FirstLabelId = 20000;
    public const int LastLabelId = 20700;

    /// <summary>Appends the records of the named text resource in the player's language.</summary>
    public static void Load_ErrorListFile(string _FileName)
    {
        var text = World.Current.Resources.Text(_FileName);
        if (text is null)
        {
            Log.Error($"{_FileName}: text resource missing");
            return;
        }
        if (LoadFromText(text, Main.m_UserData?.m_SelectedLanguageIndex ?? 1, Log.Warn) == 0)
            Log.Error($"{_FileName}:2: no text could be read (the table is empty, or every row is empty or broken)");
    }

    /// <summary>
    /// Texts are normally loaded by the login answer; a failure before it (no connection) still
    /// needs its message, so load them early in that case.
    /// </summary>
    public static void EnsureLoaded()
    {
        if (m_ErrorList.Count > 0) return;
        Load_ErrorListFile(ResourceName);
        InitVoidDefaultText();
    }

    /// <summary>Every label tagged 20000…20700 gets the text of its id.</summary>
    public static void InitVoidDefaultText()
    {
        for (var id = FirstLabelId; id <= LastLabelId; id++)
        {
            var label = UI_IDManager.FindInID<Label>(id);
            if (label is not null) label.Text = GetErrorText(id);
        }
    }
}
