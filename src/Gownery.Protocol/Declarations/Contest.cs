namespace Gownery.Protocol;

/// <summary>"uploadcontest": the costume entered (the key of "savecostume") and the nickname, which the server replaces with the account's.</summary>
public static class UploadContestRequest
{
    public static readonly RequestKey<string> NickName = new("UserNickName");
    public static readonly RequestKey<string> Costume = SaveCostumeRequest.Costume;
}

/// <summary>The "uploadcontest" record under "1": the round entered. "2": entered before, no record.</summary>
public sealed record UploadContestAnswer(long RoundId) : IAnswerRecord<UploadContestAnswer>
{
    public static int FieldCount => 1;

    public static UploadContestAnswer Read(FieldReader f) => new(f.Long(0));

    public object[] Fields() => [RoundId];
}

/// <summary>A "getcontestcostume" record: an entry to vote on.</summary>
public sealed record ContestEntryAnswer(int EntryId, string NickName, int[] Costume) : IAnswerRecord<ContestEntryAnswer>
{
    public static int FieldCount => 3;

    public static ContestEntryAnswer Read(FieldReader f) => new(f.Int(0), f.Text(1), f.IntList(2));

    public object[] Fields() => [EntryId, NickName, CommaList.Join(Costume)];
}

/// <summary>"contestvote": the entry voted for.</summary>
public static class ContestVoteRequest
{
    public static readonly RequestKey<long> EntryId = new("voteid");
}

/// <summary>The "contestvote" record: the entry and the voter's jewels now.</summary>
public sealed record ContestVoteAnswer(long EntryId, long Jewels) : IAnswerRecord<ContestVoteAnswer>
{
    public static int FieldCount => 2;

    public static ContestVoteAnswer Read(FieldReader f) => new(f.Long(0), f.Long(1));

    public object[] Fields() => [EntryId, Jewels];
}

/// <summary>A "contestranking" record, best first (a place is its record's position): the nickname, the costume and its votes.</summary>
public sealed record RankingAnswer(string NickName, int[] Costume, int Votes) : IAnswerRecord<RankingAnswer>
{
    public static int FieldCount => 3;

    public static RankingAnswer Read(FieldReader f) => new(f.Text(0), f.IntList(1), f.Int(2));

    public object[] Fields() => [NickName, CommaList.Join(Costume), Votes];
}

/// <summary>The "contestround" notice's record: the open round, its prize item and the contest prizes the player owns.</summary>
public sealed record ContestRoundAnswer(long RoundId, int PrizeItem, int[] OwnedPrizes) : IAnswerRecord<ContestRoundAnswer>
{
    public static int FieldCount => 3;

    public static ContestRoundAnswer Read(FieldReader f) => new(f.Long(0), f.Int(1), f.IntList(2));

    public object[] Fields() => [RoundId, PrizeItem, CommaList.Join(OwnedPrizes)];
}
