using System.Globalization;
using Gownery.Engine.Backend;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Protocol;

namespace Gownery.Game.Shop;

/// <summary>How a change reads in the history: its kind's text and mark, the signed amount, the local time.</summary>
public static class JewelHistoryTexts
{
    public const int Title = 190;
    public const int Empty = 191;
    /// <summary>The shared "Loading…" and "Please try again" texts.</summary>
    public const int Loading = 20015;
    public const int TryAgain = ErrorList.TryAgain;

    /// <summary>Kind → (text index, mark sprite). Anything else (an operator's grant, an opening balance, a kind of a newer server) is an adjustment.</summary>
    private static readonly Dictionary<string, (int Text, string Mark)> s_Kinds = new(StringComparer.Ordinal)
    {
        [JewelKinds.Start] = (192, "ui_kind_start"),
        [JewelKinds.Item] = (193, "ui_kind_item"),
        [JewelKinds.Store] = (194, "ui_kind_store"),
        [JewelKinds.Job] = (195, "ui_kind_job"),
        [JewelKinds.Ad] = (196, "ui_kind_ad"),
        [JewelKinds.Vote] = (197, "ui_kind_vote"),
        [JewelKinds.Nickname] = (198, "ui_kind_nickname"),
    };

    private static readonly (int Text, string Mark) s_Adjustment = (199, "ui_kind_other");

    public static int KindText(string kind) => s_Kinds.TryGetValue(kind, out var k) ? k.Text : s_Adjustment.Text;

    public static string KindMark(string kind) => s_Kinds.TryGetValue(kind, out var k) ? k.Mark : s_Adjustment.Mark;

    /// <summary>Always signed, thousands grouped: "+1,000", "-500".</summary>
    public static string Amount(long amount) => amount.ToString("+#,0;-#,0;0", CultureInfo.InvariantCulture);

    public static string Balance(long balance) => balance.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The moment in the device's own time zone, to the minute.</summary>
    public static string LocalTime(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(unixSeconds, 0, 253402300799)).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Green for jewels got, deep rose for jewels spent; both 5:1 on the row.</summary>
    public static readonly Color32 Gain = new(0x2E, 0x7A, 0x5C);
    public static readonly Color32 Spend = new(0xB4, 0x46, 0x6A);

    /// <summary>
    /// What the reference names, in the player's language: the item bought, the store offer or the
    /// job; empty for the other kinds or a row the tables do not know.
    /// </summary>
    public static string Detail(JewelChangeAnswer e, int language, Func<int, string?> koreanItemName)
    {
        var tables = Main.m_GameTableManager;
        if (e.Reference is < int.MinValue or > int.MaxValue || tables is null) return "";
        var reference = (int)e.Reference;
        var lang = Math.Clamp(language, 0, 1);
        return e.Kind switch
        {
            JewelKinds.Item when tables.Find_ITM_Table(reference) is { } item =>
                lang == 0 && koreanItemName(reference) is { Length: > 0 } korean ? korean : item.ItemName,
            JewelKinds.Store when tables.Find_SHT_Table(reference) is { } offer => offer.itemname[lang],
            JewelKinds.Job when tables.Find_ALB_Table(reference) is { } job => job.m_AlbaName[lang],
            _ => "",
        };
    }
}
