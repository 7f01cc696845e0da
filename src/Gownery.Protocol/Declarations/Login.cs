using System.Globalization;

namespace Gownery.Protocol;

/// <summary>"login": the signed-in player's ids and names; sent without "UserID".</summary>
public static class LoginRequest
{
    public static readonly RequestKey<string> GoogleId = new("GoogleID");
    public static readonly RequestKey<string> GoogleNickName = new("GoogleUserNickName");
    public static readonly RequestKey<string> NickName = new("UserNickName");
}

/// <summary>
/// The login answer's one record: the account, its state strings (comma lists, one entry per
/// table row), the running job, the server clock (seconds, three decimals), the contest prize,
/// today's job count, the latest app version and the open contest round (field 14, optional: a game
/// names it back on contest, dressing-room and chat requests to hear when the round moves on).
/// </summary>
public sealed record LoginAnswer(
    string NickName,
    string UserId,
    string SecurityCode,
    int LoginKey,
    long Jewels,
    string ItemState,
    string ShopState,
    string AlbaState,
    int AlbaIndex,
    int AlbaEndTime,
    double ServerTime,
    int ContestRewardIndex,
    int TodayAlbaCount,
    decimal LatestVersion,
    long ContestRound = 0) : IAnswerRecord<LoginAnswer>
{
    public static int FieldCount => 14;

    public static LoginAnswer Read(FieldReader f) => new(f.Text(0), f.Text(1), f.Text(2), f.Int(3), f.Long(4), f.Text(5), f.Text(6), f.Text(7),
        f.Int(8), f.Int(9), f.Double(10), f.Int(11), f.Int(12), f.Decimal(13), f.Count > FieldCount ? f.Long(14) : 0);

    public object[] Fields() => [NickName, UserId, SecurityCode, LoginKey, Jewels, ItemState, ShopState, AlbaState, AlbaIndex, AlbaEndTime,
        ServerTime.ToString("0.000", CultureInfo.InvariantCulture), ContestRewardIndex, TodayAlbaCount, LatestVersion, ContestRound];
}

/// <summary>A "getcharinfo" record: one saved costume set.</summary>
public sealed record SavedSetAnswer(int SetId, int[] Costume) : IAnswerRecord<SavedSetAnswer>
{
    public static int FieldCount => 2;

    public static SavedSetAnswer Read(FieldReader f) => new(f.Int(0), f.IntList(1));

    public object[] Fields() => [SetId, CommaList.Join(Costume)];
}
