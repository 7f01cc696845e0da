namespace Gownery.Game.Net;

/// <summary>Message box kinds: which buttons show and what Yes or OK does.</summary>
public enum GameMessageType
{
    NorMessage = 0,
    ExitGame = 1,
    ExitApp = 2,
    UpdateApp = 3,
    LoadDeck = 4,
    DeleteDeck = 5,
    BuyItem = 6,
    SaveDeck = 7,
    UploadContest = 8,
    BanChat = 9,

    /// <summary>The login failed: OK tries again (re-enters LOGIN) instead of leaving the player stuck.</summary>
    RetryLogin = 10,

    /// <summary>The saved game is damaged: Yes puts a backup back, No quits; Escape does neither.</summary>
    RestoreSavedGame = 11,

    /// <summary>The saved game is missing: Yes puts a backup back, No starts over; Escape does neither.</summary>
    RestoreMissingSavedGame = 12,

    /// <summary>The gallery's delete question: each box carries the photo it asks about in its own Yes.</summary>
    DeletePhoto = 13,
}

/// <summary>One queued box.</summary>
public sealed class YesNoWindowElement
{
    public GameMessageType WindowType;
    public string exp = "";
    public int m_ShowItemIndex = -1;

    /// <summary>Yes of this box only; null runs the kind's registered action.</summary>
    public Action? OnYes;
}
