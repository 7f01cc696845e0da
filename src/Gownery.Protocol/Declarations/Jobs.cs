namespace Gownery.Protocol;

/// <summary>"startalba" and "endalba": the job to start, or the running one to collect.</summary>
public static class AlbaRequest
{
    public static readonly RequestKey<int> AlbaIndex = new("AlbaIndex");
}

/// <summary>The "startalba" record: the account, the job now running, its end (server seconds) and today's count.</summary>
public sealed record StartAlbaAnswer(string UserId, int AlbaIndex, int EndTime, int TodayCount) : IAnswerRecord<StartAlbaAnswer>
{
    public static int FieldCount => 4;

    public static StartAlbaAnswer Read(FieldReader f) => new(f.Text(0), f.Int(1), f.Int(2), f.Int(3));

    public object[] Fields() => [UserId, AlbaIndex, EndTime, TodayCount];
}

/// <summary>The "endalba" record: the account, the job, its count now, the jewels now, the jewels it paid and the item it gave (-1 none).</summary>
public sealed record EndAlbaAnswer(string UserId, int AlbaIndex, int Count, long Jewels, int Paid, int RewardItem) : IAnswerRecord<EndAlbaAnswer>
{
    public static int FieldCount => 6;

    public static EndAlbaAnswer Read(FieldReader f) => new(f.Text(0), f.Int(1), f.Int(2), f.Long(3), f.Int(4), f.Int(5));

    public object[] Fields() => [UserId, AlbaIndex, Count, Jewels, Paid, RewardItem];
}
