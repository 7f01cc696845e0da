using System.Collections;
using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.Logging;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Protocol;

namespace Gownery.Game.Data;

/// <summary>
/// The client's copy of the player's account. The server owns every value; the login and the
/// feature answers fill it. It also parses the server's per-table state strings.
/// </summary>
public sealed class UserData : Behaviour, IInitGUI
{
    /// <summary>The values the windows bind to: nickname, jewels and point total.</summary>
    public readonly Observable<string?> NickName = new(null);
    public readonly Observable<long> Jewels = new(0);
    public readonly Observable<long> Points = new(0);

    public string? m_NickName => NickName.Value;
    public string? m_ID;
    public string? m_SecurityCode;
    public int iLoginKey = -1;
    public long m_HaveJewel => Jewels.Value;
    public long m_Point => Points.Value;
    public long m_AlbaEndTime;
    public int m_AlbaIndex;
    public int m_TodayAlbaCnt;
    public string m_GoogleID = "";
    public string m_GoogleUserNickName = "";
    public List<DeckInfo> m_DeckList = [];
    public int m_SelectedLanguageIndex = LanguageIndexFor(GamePlatform.Device?.SystemLanguage ?? CultureInfo.CurrentUICulture.Name);
    public int m_ContestRewardIndex;

    /// <summary>The open contest round as the game last heard (login or notice); 0 when the server does not say.</summary>
    public long m_ContestRound;

    /// <summary>0 (Korean) for a Korean system language, 1 (English) for every other.</summary>
    public static int LanguageIndexFor(string? cultureName) =>
        cultureName is not null && (cultureName.Equals("ko", StringComparison.OrdinalIgnoreCase)
            || cultureName.StartsWith("ko-", StringComparison.OrdinalIgnoreCase)
            || cultureName.StartsWith("ko_", StringComparison.OrdinalIgnoreCase)) ? 0 : 1;

    /// <summary>The one way the jewel total changes; the labels bound to <see cref="Jewels"/> follow.</summary>
    public void SetJewel(long _Jewel) => Jewels.Set(_Jewel);

    public void SetNickName(string? _strNickName) => NickName.Set(_strNickName);

    /// <summary>A comma-separated list of 32-bit integers; the empty text is the empty list.</summary>
    public static bool DotSplit(out int[] _pDest, string _Source) => CommaList.TryInts(_Source, out _pDest);

    public void LoadBuyItemStateString(string _ServerStatString) =>
        ApplyStateString("item", _ServerStatString, Main.m_GameTableManager.m_ITM, (r, v) => r.m_isBuy = v);

    public void LoadShopItemBuyStateString(string _ServerStatString) =>
        ApplyStateString("shop", _ServerStatString, Main.m_GameTableManager.m_SHT, (r, v) => r.m_BuyCnt = v);

    public void LoadAlbaCntStateString(string _ServerStatString) =>
        ApplyStateString("job", _ServerStatString, Main.m_GameTableManager.m_ALB, (r, v) => r.m_iCnt = v);

    /// <summary>
    /// One entry per table row, in row order. Rows the string does not cover, and rows whose
    /// piece is not a number, keep their value; both are logged.
    /// </summary>
    internal static void ApplyStateString<T>(string what, string state, T?[] rows, Action<T, int> set) where T : class
    {
        if (state.Length == 0) return;
        var pieces = CommaList.Pieces(state);
        for (var i = 0; i < rows.Length && i < pieces.Length; i++)
        {
            if (rows[i] is not { } row) continue;
            if (pieces[i].Value is { } v) set(row, v);
            else Log.Warn($"{what} state entry {i} '{pieces[i].Text}' is not a number; row left unchanged");
        }
        if (pieces.Length < rows.Length)
            Log.Warn($"{what} state string covers {pieces.Length} of {rows.Length} rows; the rest left unchanged");
    }

    public void InitGUI() => AnswerRoutes.Of(World).On(Requests.GetCharInfo, RES_getcharinfo);

    public IEnumerator REQ_getcharinfo()
    {
        yield return Main.m_PHPServerLayer.Send(Requests.GetCharInfo);
    }

    public string RES_getcharinfo(string _Result, string _text)
    {
        if (!Answer.Succeeded(_Result)) return _Result;
        foreach (var set in Answer.Records<SavedSetAnswer>(Requests.GetCharInfo, _text))
            m_DeckList.Add(new DeckInfo { m_id = set.SetId, m_CostumeIndex = set.Costume });
        return _Result;
    }
}
