using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Protocol;

namespace Gownery.Game.Net;

/// <summary>Decoding an answer and routing it by its select.</summary>
public sealed partial class PHPServerLayer
{
    /// <summary>Select → owner slot in the registry and handler name. Exact, case-sensitive.</summary>
    public static readonly IReadOnlyDictionary<string, (string Slot, string Handler)> DispatchTable =
        new Dictionary<string, (string, string)>(StringComparer.Ordinal)
        {
            ["login"] = ("m_PHPServerLayer", "RES_Login"),
            ["getcharinfo"] = ("m_UserData", "RES_getcharinfo"),
            ["buyitem"] = ("m_SelectCharWindow", "RES_buyitem"),
            ["savecostume"] = ("m_SelectCharWindow", "RES_savecostume"),
            ["deletecostume"] = ("m_DeckListWindow", "RES_deletecostume"),
            ["buymoneyitem"] = ("m_ShopWindow", "RES_BuyMoneyItem"),
            ["adsreward"] = ("m_SelectCharWindow", "RES_adsreward"),
            ["startalba"] = ("m_AlbaWindow", "RES_startalba"),
            ["endalba"] = ("m_AlbaWindow", "RES_endalba"),
            ["uploadcontest"] = ("m_SelectCharWindow", "RES_uploadcontest"),
            ["getcontestcostume"] = ("m_ContestWindow", "RES_getcontestcostume"),
            ["contestvote"] = ("m_ContestWindow", "RES_contestvote"),
            ["contestranking"] = ("m_ContestRankingWindow", "RES_contestranking"),
            ["getnormalchat"] = ("m_NormalChatting_Window", "RES_getnormalchat"),
            ["addnormalchat"] = ("m_NormalChatting_Window", "RES_addnormalchat"),
            ["banchat"] = ("m_NormalChatting_Window", "RES_banchat"),
            ["changenickname"] = ("m_CreateNickNameWindow", "RES_changenickname"),
            ["reporthack"] = ("m_PHPServerLayer", "RES_ReportHack"),
        };

    /// <summary>
    /// Deciphers the answer in <see cref="www"/> and dispatches it. Returns the handler's result,
    /// the empty text for an alert, or "0" for a malformed frame or an unknown select.
    /// </summary>
    public string ParseDownloadData()
    {
        var body = www?.Value?.Body ?? "";
        if (!AES256.TryDecrypt256(body.Trim(), tempkey, out var plain))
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
        if (!DispatchTable.TryGetValue(frame.Select, out var target))
        {
            Log.Warn($"server link: unknown select '{frame.Select}'");
            return "0";
        }
        if (!RegistryCall.TryInvoke(target.Slot, target.Handler, [frame.Code, frame.Payload], out var result)) return "0";
        return result as string ?? frame.Code;
    }

    /// <summary>The four alert selects become message boxes; their payload is not split.</summary>
    private static bool ShowAlert(string select, string payload)
    {
        var box = Main.m_MessageBoxManager;
        switch (select)
        {
            case "error":
                box.Add_Message(GameMessageType.NorMessage, payload, -1);
                return true;
            case "banuser":
                box.Add_Message(GameMessageType.ExitApp, "ban user  ." + payload, -1);
                return true;
            case "hackbantime":
                box.Add_Message(GameMessageType.ExitApp, "hack detected", -1);
                return true;
            case "keyerror":
                box.Add_Message(GameMessageType.ExitApp, "중복로그인", -1);
                return true;
            default:
                return false;
        }
    }

    public string RES_ReportHack(string _Result, string _text) => _Result;
}
