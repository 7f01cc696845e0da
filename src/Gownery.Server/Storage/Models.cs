namespace Gownery.Server.Storage;

/// <summary>A schema step recorded in schema_migrations, with its UTC time of application (ISO 8601).</summary>
public sealed record AppliedMigration(int Version, string AppliedAt);

public sealed record Account(
    long Id,
    string GoogleId,
    string Nickname,
    long Jewels,
    string LoginKeyHash,
    string SecurityCode,
    int AlbaIndex,
    long AlbaEnd,
    long AlbaDay,
    int AlbaToday,
    double BannedUntil,
    string BanReason,
    double ChatBannedUntil,
    double CreatedAt = 0,
    string ChatHidden = "",
    string KeySource = "")
{
    /// <summary>The players whose chat lines this account no longer sees (it reported them).</summary>
    public IReadOnlySet<long> HiddenInChat => ChatHidden.Length == 0 ? s_none : ParseHidden(ChatHidden).ToHashSet();

    private static readonly IReadOnlySet<long> s_none = new HashSet<long>();

    /// <summary>The stored list: ids separated by commas, oldest first.</summary>
    public static IEnumerable<long> ParseHidden(string text) => Gownery.Protocol.CommaList.Longs(text).Where(v => v != 0);

    /// <summary>The id as answers write it.</summary>
    public string IdText => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Jobs counted on the given Korean calendar day (the count resets at midnight there).</summary>
    public int JobsOn(long day) => AlbaDay == day ? AlbaToday : 0;
}

public sealed record CostumeSet(long Id, string Costume);

public sealed record ContestRound(long Id, int PrizeItem)
{
    public double OpenedAt { get; init; }
}

public sealed record ContestEntry(long Id, long AccountId, string Nickname, string Costume, int Votes);

public sealed record ChatMessage(long AccountId, long CreatedAt, string Message);

/// <summary>
/// A poll's answer: the lines of the complete seconds before <see cref="Cutoff"/>, and whether a
/// line at or after it was already stored (then the answer grows when the second is over).
/// </summary>
public sealed record ChatPage(IReadOnlyList<ChatMessage> Lines, long Cutoff, bool NewerWaiting);

public sealed record PurchaseRecord(string OrderId, long AccountId, string ProductId, int ShopIndex, double GrantedAt);

/// <summary>What a store purchase grants, worked out from the shop table before storage is asked.</summary>
public sealed record PurchaseGrant(string Token, string OrderId, string ProductId, int ShopIndex, long Jewels, IReadOnlyList<int> Items, double Now);

public enum BuyOutcome { Bought, AlreadyOwned, NotEnoughJewels, TooSoon, NoAccount }

/// <summary>A purchase's outcome; for an ad item refused as too soon, the seconds until the next one is given.</summary>
public sealed record BuyResult(BuyOutcome Outcome, long Jewels, double WaitSeconds = 0);

public enum SaveOutcome { Saved, TooMany, Duplicate }

public sealed record SaveResult(SaveOutcome Outcome, long SetId);

public enum PurchaseOutcome { Granted, AlreadyGranted }

public sealed record PurchaseResult(PurchaseOutcome Outcome, long Jewels);

public sealed record AdRewardResult(bool Granted, long Jewels);

public enum StartJobOutcome { Started, AnotherRunning, DailyLimit }

public sealed record StartJobResult(StartJobOutcome Outcome, long EndTime, int Today);

public enum EndJobOutcome { Collected, NotRunning, NotFinished }

public sealed record EndJobResult(EndJobOutcome Outcome, int Count, long Jewels, int RewardItem);

public enum VoteOutcome { Voted, AlreadyVoted, NoSuchEntry, OwnEntry }

public sealed record VoteResult(VoteOutcome Outcome, long Jewels);

public enum ChatOutcome { Posted, Duplicate, TooFast, Banned }

public enum NicknameOutcome { Changed, Unchanged, Taken, NotEnoughJewels }

public sealed record NicknameResult(NicknameOutcome Outcome, string Nickname, long Jewels);

public enum ReportOutcome { Recorded, TooMany }

public sealed record ReportResult(ReportOutcome Outcome, bool BanStarted);

/// <summary>How a report is weighed: whether it counts towards a ban, and the bounds it must keep.</summary>
public sealed record ReportRules(bool Counts, int Threshold, double WindowSeconds, double BanSeconds, int PerReporterPerDay, int HiddenKept = 100,
    double KeepSeconds = 30 * 86400);

public sealed record ChatReport(long TargetId, long ReporterId, double CreatedAt, bool Counts);

/// <summary>At most Max new accounts per sender (a digest of its address) within the window.</summary>
public sealed record SignupLimit(string Source, int Max, double WindowSeconds);

/// <summary>The winner of a closed round and the round that follows it.</summary>
public sealed record CloseRoundResult(ContestRound Closed, ContestEntry? Winner, bool PrizeGranted, ContestRound Next);

/// <summary>One change of an account's jewels: when, by how much (signed), the balance after it, what did it and a reference (item, shop row, job or entry).</summary>
public sealed record JewelEntry(long Id, double At, long Amount, long Balance, string Kind, long Reference);

/// <summary>A page of an account's jewel changes, newest first, and whether older ones follow.</summary>
public sealed record JewelHistoryPage(IReadOnlyList<JewelEntry> Entries, bool More);
