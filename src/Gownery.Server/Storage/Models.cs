namespace Gownery.Server.Storage;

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
    double ChatBannedUntil)
{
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

public sealed record BuyResult(BuyOutcome Outcome, long Jewels);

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

public sealed record ReportResult(bool Recorded, bool BanStarted);

/// <summary>The winner of a closed round and the round that follows it.</summary>
public sealed record CloseRoundResult(ContestRound Closed, ContestEntry? Winner, bool PrizeGranted, ContestRound Next);
