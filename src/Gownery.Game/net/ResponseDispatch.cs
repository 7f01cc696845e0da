using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>Decoding an answer and routing it by its select to the handler its window registered.</summary>
public sealed partial class PHPServerLayer
{
    /// <summary>
    /// Deciphers the answer in <see cref="www"/> and dispatches it. Returns the handler's result,
    /// the empty text for an alert, or "0" for a malformed frame or an unknown select.
    /// </summary>
    public string ParseDownloadData()
    {
        var lines = (www?.Value?.Body ?? "").Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // Notices come first, each a frame of its own line; the answer is the last line.
        for (var i = 0; i < lines.Length - 1; i++)
        {
            if (AES256.TryDecrypt256(lines[i], tempkey, out var notice)) Dispatch(notice);
            else Log.Warn($"server link: a notice ahead of the {m_CurrentSelect} answer does not decipher; dropped");
        }
        var body = lines.Length > 0 ? lines[^1] : "";
        if (!AES256.TryDecrypt256(body, tempkey, out var plain))
        {
            Log.Warn($"server link: the {m_CurrentSelect} answer does not decipher; dropped");
            Fail(RequestOutcome.Unreadable);
            return "0";
        }
        return Dispatch(plain);
    }

    /// <summary>Routes one deciphered frame (the text after deciphering).</summary>
    public string Dispatch(string plain)
    {
        if (!ResponseFrame.TryParse(plain, out var frame))
        {
            Log.Warn("server link: malformed answer frame; dropped");
            return "0";
        }
        if (ShowAlert(frame.Select, frame.Payload)) return "";
        return AnswerRoutes.Of(World).Handle(frame.Select, frame.Code, frame.Payload);
    }

    /// <summary>The four alert selects become message boxes; their payload is not split.</summary>
    private static bool ShowAlert(string select, string payload)
    {
        var box = Main.m_MessageBoxManager;
        switch (select)
        {
            case Alerts.Error:
                box.Add_Message(GameMessageType.NorMessage, ServerText.InLanguage(payload, Main.m_UserData?.m_SelectedLanguageIndex ?? 1), -1);
                return true;
            case Alerts.BanUser:
                box.Add_Message(GameMessageType.ExitApp, "ban user  ." + payload, -1);
                return true;
            case Alerts.HackBanTime:
                box.Add_Message(GameMessageType.ExitApp, "hack detected", -1);
                return true;
            case Alerts.KeyError:
                box.Add_Message(GameMessageType.ExitApp, "중복로그인", -1);
                return true;
            default:
                return false;
        }
    }

    public string RES_ReportHack(string _Result, string _text) => _Result;
}
