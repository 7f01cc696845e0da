namespace Gownery.Game.Chat;

/// <summary>One chat message, or a notice the game makes itself (sender "-1").</summary>
public sealed class ChatData
{
    public const string NoticeSender = "-1";

    public string m_UserID = "";
    public int m_ClanIndex;

    /// <summary>The message's time as the server gives it, seconds on the server clock.</summary>
    public long m_CreateTime;

    /// <summary>The text shown, as stored: with its channel tag and the sender's nickname.</summary>
    public string m_Message = "";

    public bool IsNotice => m_UserID == NoticeSender;
}
