namespace Gownery.Server.Rules;

/// <summary>The numbers of the game that the tables do not hold. docs/SERVER.md explains each.</summary>
public sealed record GameRules
{
    public long StartJewels { get; init; } = 3000;
    public int MaxCostumeSets { get; init; } = 60;
    public int CostumeSlots { get; init; } = 20;
    public long NicknamePrice { get; init; } = 1000;
    public double AdItemCooldownSeconds { get; init; } = 60;
    public long AdRewardJewels { get; init; } = 50;
    public double AdRewardCooldownSeconds { get; init; } = 300;
    public int DailyJobLimit { get; init; } = 40;
    /// <summary>How long one minute of a job's table duration lasts. 60 in every real game; a test setting shortens it.</summary>
    public int JobSecondsPerMinute { get; init; } = 60;

    /// <summary>The test setting that shortens jobs: 1 to 59 seconds a minute; 0 or anything else keeps real minutes.</summary>
    public static int JobMinuteFromTestSetting(int seconds) => seconds is >= 1 and < 60 ? seconds : 60;
    public long VoteRewardJewels { get; init; } = 10;
    public int ContestEntriesPerList { get; init; } = 20;
    public int RankingPlaces { get; init; } = 3;
    public int ChatMaxLength { get; init; } = 100;
    public double ChatMinIntervalSeconds { get; init; } = 2;
    public double ChatDuplicateWindowSeconds { get; init; } = 60;
    public int ChatPollLimit { get; init; } = 50;
    public int ChatReportThreshold { get; init; } = 3;
    public double ChatReportWindowSeconds { get; init; } = 86400;
    public double ChatBanSeconds { get; init; } = 86400;
    /// <summary>Failed login key checks allowed per account, and per source address, in each window.</summary>
    public int KeyFailuresPerAccount { get; init; } = 20;
    public int KeyFailuresPerAddress { get; init; } = 50;
    public double KeyFailureWindowSeconds { get; init; } = 60;
    /// <summary>New accounts allowed per source address in each window.</summary>
    public int SignupsPerAddress { get; init; } = 10;
    public double SignupWindowSeconds { get; init; } = 3600;
    /// <summary>Votes and chat reports count only from accounts this old that earned this many points (items beyond the free ones).</summary>
    public double StandingAgeSeconds { get; init; } = 86400;
    public long StandingPoints { get; init; } = 10;
    /// <summary>Chat reports one player may file in a day.</summary>
    public int ReportsPerDay { get; init; } = 10;
}

/// <summary>Days as the players live them: the job count resets at midnight Korean time (UTC+9).</summary>
public static class KoreanDay
{
    public static long Of(double unixSeconds) => (long)Math.Floor((unixSeconds + (9 * 3600)) / 86400);
}
