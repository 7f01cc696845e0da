namespace Gownery.Game.Jobs;

/// <summary>The numbered texts of the job board and popup (content/GameTable/ErrorList).</summary>
public static class AlbaTexts
{
    public const int Collected = 112;
    public const int Finished = 115;
    public const int RewardItem = 119;
    public const int AnotherRunning = 120;
    public const int DailyLimit = 123;
    public const int NeedPoints = 124;

    /// <summary>A locked job tapped: {0} the points it needs, {1} hers, and how to get more.</summary>
    public const int LockedTapped = 256;

    /// <summary>The card's count bar: {0} the count, {1} the full count; a tap on it explains it ({0} the client's name).</summary>
    public const int Affection = 257, AffectionTapped = 258;
    public const int Start = 20002;
    public const int Collect = 20003;
    public const int Busy = 20007;
    /// <summary>"Today {0} / {1}": the day's count and the limit.</summary>
    public const int TodayCount = 140;
    /// <summary>"{0} min": a job's duration.</summary>
    public const int Duration = 141;
}
