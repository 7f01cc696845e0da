using System.Globalization;

namespace Gownery.Game.Net;

/// <summary>
/// The login answer's record, parsed whole before anything is applied: a record with a field
/// missing or not a number of its type is rejected, so the player record is never half filled.
/// </summary>
public sealed record LoginRecord(
    string NickName,
    string UserId,
    string SecurityCode,
    int LoginKey,
    long Jewels,
    string ItemState,
    string ShopState,
    string AlbaState,
    int AlbaIndex,
    long AlbaEndTime,
    double ServerTime,
    int ContestRewardIndex,
    int TodayAlbaCount,
    decimal LatestVersion)
{
    public const int FieldCount = 14;

    public static bool TryParse(string[] f, out LoginRecord? record, out string problem)
    {
        record = null;
        problem = "";
        if (f.Length < FieldCount)
        {
            problem = $"{f.Length} fields, {FieldCount} needed";
            return false;
        }
        var inv = CultureInfo.InvariantCulture;
        const NumberStyles Int = NumberStyles.AllowLeadingSign;
        if (!int.TryParse(f[3], Int, inv, out var key)) return Bad(3, out problem);
        if (!long.TryParse(f[4], Int, inv, out var jewels)) return Bad(4, out problem);
        if (!int.TryParse(f[8], Int, inv, out var albaIndex)) return Bad(8, out problem);
        // The server sends end times as 32-bit values.
        if (!int.TryParse(f[9], Int, inv, out var albaEnd)) return Bad(9, out problem);
        if (!double.TryParse(f[10], NumberStyles.Float, inv, out var serverTime) || !double.IsFinite(serverTime)) return Bad(10, out problem);
        if (!int.TryParse(f[11], Int, inv, out var contest)) return Bad(11, out problem);
        if (!int.TryParse(f[12], Int, inv, out var today)) return Bad(12, out problem);
        if (!decimal.TryParse(f[13], NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, inv, out var version)) return Bad(13, out problem);
        record = new LoginRecord(f[0], f[1], f[2], key, jewels, f[5], f[6], f[7], albaIndex, albaEnd, serverTime, contest, today, version);
        return true;
    }

    private static bool Bad(int field, out string problem)
    {
        problem = $"field {field} does not parse";
        return false;
    }
}
