namespace Gownery.Game.Platform;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IDeviceFacts
{
    /// <summary>A stable id of this device (and profile); never a raw hardware id.</summary>
    string UniqueId { get; }

    /// <summary>The system language as a culture name, e.g. "ko-KR" or "en-US".</summary>
    string SystemLanguage { get; }

    /// <summary>Quits the app at the end of the current frame.</summary>
    void Quit();

    /// <summary>Opens a web address in the user's browser; false when that failed.</summary>
    bool OpenUrl(string url);
}
