using Gownery.Game.Data;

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
        var r = new TableRow(f);
        // The server sends end times as 32-bit values.
        var parsed = new LoginRecord(r.Text(0), r.Text(1), r.Text(2), r.Int(3), r.Long(4), r.Text(5), r.Text(6), r.Text(7),
            r.Int(8), r.Int(9), r.Double(10), r.Int(11), r.Int(12), r.Decimal(13));
        if (r.FailedColumn >= 0)
        {
            problem = $"field {r.FailedColumn} does not parse";
            return false;
        }
        record = parsed;
        return true;
    }
}
