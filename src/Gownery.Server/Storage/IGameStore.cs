namespace Gownery.Server.Storage;

/// <summary>
/// All account state. Every method is one transaction; every balance change inside it is one
/// conditional update, so parallel and replayed requests never lose an update or overdraw.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Applies the schema steps not applied yet, in order, under a lock; gives the versions it applied.</summary>
    Task<IReadOnlyList<int>> MigrateAsync(CancellationToken ct = default);

    /// <summary>The steps recorded as applied, with when; changes nothing (an empty list before the first migration).</summary>
    Task<IReadOnlyList<AppliedMigration>> AppliedMigrationsAsync(CancellationToken ct = default);

    /// <summary>Throws when the database cannot be reached (the health check).</summary>
    Task PingAsync(CancellationToken ct = default);

    /// <summary>
    /// Finds or creates the account of a sign-in id and gives it a fresh login key; null when a new
    /// account would pass the sender's limit.
    /// </summary>
    /// <param name="keySource">Digest of the address the key goes to (<see cref="SecretDigest.KeySource"/>), "" when unknown.</param>
    Task<Account?> LoginAsync(string googleId, string nickname, long startJewels, string loginKeyHash, string securityCode, double now,
        SignupLimit? limit = null, string keySource = "");

    Task<Account?> GetAccountAsync(long id);

    /// <summary>The digest of the address the account's login key was last given to or proved from; null for no such account.</summary>
    Task<string?> GetKeySourceAsync(long id);

    Task RecordKeySourceAsync(long id, string keySource);
    Task<IReadOnlySet<int>> GetOwnedItemsAsync(long id);
    Task<IReadOnlyDictionary<int, int>> GetShopCountsAsync(long id);
    Task<IReadOnlyDictionary<int, int>> GetJobCountsAsync(long id);
    Task<IReadOnlyList<CostumeSet>> GetCostumeSetsAsync(long id);

    /// <summary>Claims the item and takes the price in one transaction; a price of 0 grants it.</summary>
    Task<BuyResult> BuyItemAsync(long id, int item, long price, double now);

    /// <summary>Grants an ad item at no cost, at most once per cooldown.</summary>
    Task<BuyResult> GrantAdItemAsync(long id, int item, double now, double cooldownSeconds);

    Task<SaveResult> SaveCostumeAsync(long id, string costume, int maxSets, double now);
    Task<bool> DeleteCostumeAsync(long id, long setId);

    /// <summary>Grants a store purchase once per token; a known token grants nothing.</summary>
    Task<PurchaseResult> GrantPurchaseAsync(long id, PurchaseGrant grant);

    Task<AdRewardResult> AdRewardAsync(long id, long reward, double now, double cooldownSeconds);

    Task<StartJobResult> StartJobAsync(long id, int job, long endTime, long day, int dailyLimit);
    Task<EndJobResult> EndJobAsync(long id, int job, long now, long reward, int rewardItem);

    Task<ContestRound> GetOrOpenRoundAsync(Func<long, int> prizeForRound, double now);
    /// <summary>False when the account already has an entry in the round.</summary>
    Task<bool> UploadContestAsync(long roundId, long id, string nickname, string costume, double now);
    Task<IReadOnlyList<ContestEntry>> GetEntriesToVoteAsync(long roundId, long voterId, int limit);
    /// <summary>Records a vote and pays the voter; it raises the entry's total only when it <paramref name="counts"/>.</summary>
    Task<VoteResult> VoteAsync(long roundId, long voterId, long entryId, long reward, double now, bool counts = true);
    Task<IReadOnlyList<ContestEntry>> GetRankingAsync(long roundId, int count);
    Task<CloseRoundResult> CloseRoundAsync(Func<long, int> prizeForRound, double now);
    /// <summary>Closes the open round only once it has run <paramref name="roundSeconds"/>; null when it has not.</summary>
    Task<CloseRoundResult?> CloseDueRoundAsync(Func<long, int> prizeForRound, double now, double roundSeconds);

    /// <summary>Stores a line with the second <paramref name="clock"/> reads once the channel is held.</summary>
    Task<ChatOutcome> AddChatAsync(long id, int channel, string message, double now, Func<double> clock, double minIntervalSeconds, double duplicateWindowSeconds);

    /// <summary>A poll: the newest lines after <paramref name="after"/> of the seconds that are complete.</summary>
    Task<ChatPage> PollChatAsync(int channel, long after, int limit, Func<double> clock);

    /// <summary>The newest lines after a time, whatever second they are in (operators and tests).</summary>
    Task<IReadOnlyList<ChatMessage>> GetChatAsync(int channel, long after, int limit);

    /// <summary>Changes for caches in front of the store.</summary>
    StoreChanges Changes { get; }

    /// <summary>Starts receiving the other instances' changes (idempotent).</summary>
    void StartListening();
    /// <summary>Records a report and hides the target's lines from the reporter; bans the target when enough reports count.</summary>
    Task<ReportResult> ReportChatAsync(long reporterId, long targetId, double now, ReportRules rules);
    Task<IReadOnlyList<ChatReport>> ListReportsAsync(long? targetId, int limit);
    /// <summary>Lifts a chat ban; reports before now no longer count.</summary>
    Task<bool> LiftChatBanAsync(long id, double now);

    Task<NicknameResult> ChangeNicknameAsync(long id, string nickname, long price, double now);

    Task<long?> GrantJewelsAsync(long id, long amount, double now);

    /// <summary>
    /// A page (from 0) of the account's jewel ledger, newest first. Every change of the jewels above
    /// writes its ledger row in the transaction that makes it, so the amounts always sum to the jewels.
    /// </summary>
    Task<JewelHistoryPage> GetJewelHistoryAsync(long id, int page, int pageSize);
    Task<bool> SetBanAsync(long id, double bannedUntil, string reason);
    Task<IReadOnlyList<PurchaseRecord>> ListPurchasesAsync(long? id, int limit);
}
