using System.Collections;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Engine.Routines;
using Gownery.Game.Core;
using Gownery.Game.Platform;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>
/// The server link: the one endpoint, the key text and the one request in flight. Every
/// request of every window goes through <see cref="Send"/>, which runs the common steps: wait
/// for the line, build the ordered dictionary, encipher, post, show the loading panel, wait,
/// hide it and hand the answer to <see cref="ParseDownloadData"/>.
/// </summary>
public sealed partial class PHPServerLayer : Behaviour, IInitGUI
{
    public string Server1 = "";
    public string tempkey = "";
    public string url = "";
    public PendingResult<HttpReply>? www;
    public SceneObject? m_LoadingPanel;
    public bool m_InitGUI;
    public bool m_isSending;

    /// <summary>The select of the request in flight (or the last one), for failure handling.</summary>
    public string m_CurrentSelect = "";

    /// <summary>What the last finished request ended with, for the game flow's retry.</summary>
    public RequestOutcome m_LastOutcome = RequestOutcome.None;

    public void InitGUI()
    {
        if (m_InitGUI) return;
        m_InitGUI = true;
        m_LoadingPanel = UI_IDManager.Require<SceneObject>(8900, this);
        m_LoadingPanel?.SetActive(false);
        AnswerRoutes.Of(World).On(Requests.Login, RES_Login).On(Requests.ReportHack, RES_ReportHack);
    }

    protected internal override void Start()
    {
        // The app's settings win over the scene's: the embedded server's address and key are only known at run time.
        if (GamePlatform.Settings.Server1.Length > 0) Server1 = GamePlatform.Settings.Server1;
        if (GamePlatform.Settings.tempkey.Length > 0) tempkey = GamePlatform.Settings.tempkey;
        url = Server1;
    }

    public bool isSending() => m_isSending;

    public void SentPacket()
    {
        m_isSending = true;
        m_LoadingPanel?.SetActive(true);
    }

    public void ReceivePacket()
    {
        m_isSending = false;
        m_LoadingPanel?.SetActive(false);
    }

    /// <summary>
    /// The common request steps. The keys are added only once the line is free, so a request
    /// sends the state current when it is built. Yield it from a REQ_ routine.
    /// </summary>
    public IEnumerator Send(string select, Action<RequestDictionary>? addKeys = null) => Send(select, addKeys, showLoading: true);

    /// <summary>
    /// The same steps without the loading panel, for a request the screen has already moved on
    /// from (a contest vote turns the page at once): the panel would only block the next click.
    /// </summary>
    public IEnumerator SendInBackground(string select, Action<RequestDictionary>? addKeys = null) => Send(select, addKeys, showLoading: false);

    private IEnumerator Send(string select, Action<RequestDictionary>? addKeys, bool showLoading)
    {
        while (m_isSending) yield return Wait.Seconds(0.1);

        var user = Main.m_UserData;
        var dictionary = RequestDictionary.For(select);
        if (select != Requests.Login) dictionary.Set(EnvelopeKeys.UserId, user.m_ID);
        addKeys?.Invoke(dictionary);
        // The round the game knows: the server puts a notice ahead of the answer once it has moved on.
        if (user.m_ContestRound > 0 && Notices.CarryKnownRound.Contains(select)) dictionary.Set(Notices.KnownRound, user.m_ContestRound);

        m_CurrentSelect = select;
        if (!AES256.IsValidKey(tempkey))
        {
            Log.Error("server link: the key text is not 16, 24 or 32 bytes; request not sent");
            Fail(RequestOutcome.NotSent);
            yield break;
        }
        var data = AES256.GetEncryptString(dictionary, user.m_ID, user.iLoginKey, tempkey);
        var timeout = TimeSpan.FromSeconds(Math.Clamp(GamePlatform.Settings.RequestTimeoutSeconds, 1, 300));
        www = Wait.For(GamePlatform.Http.PostFormAsync(url, [new(EnvelopeKeys.FormField, data)], timeout));
        if (showLoading) SentPacket();
        else m_isSending = true;
        yield return www;
        ReceivePacket();

        var reply = www.Value;
        if (www.Error is not null || reply is null || !reply.Ok)
        {
            Log.Warn($"server link: {select} failed ({www.Error ?? reply?.Error ?? "no answer"})");
            // Something answered but turned the game's request away (404, 405, a web server's 501 for
            // a form post): not a game server. The game's endpoint answers 400 to a request it cannot
            // decipher, that is to another key. Other failures may pass: no connection.
            Fail(reply switch
            {
                { BuiltInFault: BuiltInServerFault.DataDamaged } => RequestOutcome.BuiltInDataDamaged,
                { BuiltInFault: BuiltInServerFault.DataMissing } => RequestOutcome.BuiltInDataMissing,
                { BuiltInFault: BuiltInServerFault.DidNotStart } => RequestOutcome.BuiltInServerDown,
                { Status: 400 } => RequestOutcome.KeyRefused,
                { Status: (>= 400 and < 500) or 501 } => RequestOutcome.NotGameServer,
                _ => RequestOutcome.NoConnection,
            });
            yield break;
        }
        m_LastOutcome = RequestOutcome.Answered;
        ParseDownloadData();
    }

    private void Fail(RequestOutcome outcome)
    {
        m_LastOutcome = outcome;
        if (outcome == RequestOutcome.BuiltInDataDamaged)
        {
            StartRoutine(DamagedSavedGame.Offer());
            return;
        }
        if (outcome == RequestOutcome.BuiltInDataMissing)
        {
            StartRoutine(MissingSavedGame.Offer());
            return;
        }
        var text = outcome switch
        {
            RequestOutcome.Unreadable => ErrorList.UnreadableAnswer,
            RequestOutcome.NotSent => ErrorList.NeedsServerKey,
            RequestOutcome.NotGameServer => ErrorList.NotGameServer,
            RequestOutcome.KeyRefused => ErrorList.KeyRefused,
            RequestOutcome.BuiltInServerDown => ErrorList.BuiltInServerDown,
            _ => ErrorList.NoConnection,
        };
        QueueFailure(text, m_CurrentSelect == Requests.Login);
    }

    /// <summary>
    /// Tells the player a request failed. A failed login leaves the player nowhere, so it offers
    /// a retry that re-enters LOGIN. The texts may not be loaded yet (they come with the login).
    /// </summary>
    internal static void QueueFailure(int textIndex, bool login)
    {
        ErrorList.EnsureLoaded();
        var (kind, text) = (login ? GameMessageType.RetryLogin : GameMessageType.NorMessage, ErrorList.GetErrorText(textIndex));
        // Polls that keep failing (the chat's every 10 s) would stack one box each behind the one she is reading.
        if (Main.m_MessageBoxManager.Holds(kind, text)) return;
        Main.m_MessageBoxManager.Add_Message(kind, text, -1);
    }
}

/// <summary>How the last request ended.</summary>
public enum RequestOutcome
{
    None,
    Answered,
    NotSent,
    NoConnection,
    Unreadable,

    /// <summary>An HTTP answer that refused the request: the address is not the game's endpoint.</summary>
    NotGameServer,

    /// <summary>The game's endpoint could not decipher the request (HTTP 400): the key is not the server's.</summary>
    KeyRefused,

    /// <summary>The server inside the game did not start.</summary>
    BuiltInServerDown,

    /// <summary>The server inside the game cannot open its database: the saved game is damaged.</summary>
    BuiltInDataDamaged,

    /// <summary>The server inside the game found its database gone while backups of it remain.</summary>
    BuiltInDataMissing,
}
