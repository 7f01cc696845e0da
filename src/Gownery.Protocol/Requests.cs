namespace Gownery.Protocol;

/// <summary>
/// The select of every request the client sends and the server routes; an answer comes back
/// under the select of its request. Both sides name them only through these constants.
/// </summary>
public static class Requests
{
    public const string Login = "login";
    public const string GetCharInfo = "getcharinfo";
    public const string BuyItem = "buyitem";
    public const string SaveCostume = "savecostume";
    public const string DeleteCostume = "deletecostume";
    public const string BuyMoneyItem = "buymoneyitem";
    public const string AdsReward = "adsreward";
    public const string StartAlba = "startalba";
    public const string EndAlba = "endalba";
    public const string UploadContest = "uploadcontest";
    public const string GetContestCostume = "getcontestcostume";
    public const string ContestVote = "contestvote";
    public const string ContestRanking = "contestranking";
    public const string GetNormalChat = "getnormalchat";
    public const string AddNormalChat = "addnormalchat";
    public const string BanChat = "banchat";
    public const string ChangeNickname = "changenickname";
    public const string ReportHack = "reporthack";
    /// <summary>A page of the account's jewel changes, newest first (a request of this game's own).</summary>
    public const string JewelHistory = "jewelhistory";

    public static readonly IReadOnlyList<string> All =
    [
        Login, GetCharInfo, BuyItem, SaveCostume, DeleteCostume, BuyMoneyItem, AdsReward, StartAlba, EndAlba,
        UploadContest, GetContestCostume, ContestVote, ContestRanking, GetNormalChat, AddNormalChat, BanChat,
        ChangeNickname, ReportHack, JewelHistory,
    ];
}

/// <summary>
/// Notices the server puts ahead of an answer, as a frame of their own on a line before it. Only a
/// request that carries the key a notice answers gets one, so an older client never sees them.
/// </summary>
public static class Notices
{
    /// <summary>
    /// The contest round moved on since the round a request named in <see cref="KnownRound"/>:
    /// one <see cref="ContestRoundAnswer"/> record.
    /// </summary>
    public const string ContestRound = "contestround";

    /// <summary>The request key naming the contest round the game knows (from its login or the last notice).</summary>
    public static readonly RequestKey<long> KnownRound = new("ContestRound");

    /// <summary>The requests that carry the known round: the contest's, the dressing room's and the chat's.</summary>
    public static readonly IReadOnlySet<string> CarryKnownRound = new HashSet<string>(StringComparer.Ordinal)
    {
        Requests.UploadContest, Requests.GetContestCostume, Requests.ContestVote, Requests.ContestRanking,
        Requests.BuyItem, Requests.SaveCostume, Requests.DeleteCostume,
        Requests.GetNormalChat, Requests.AddNormalChat, Requests.BanChat,
    };
}

/// <summary>The selects of the server's alerts: an answer to any request may be one of these instead.</summary>
public static class Alerts
{
    public const string Error = "error";
    public const string BanUser = "banuser";
    public const string HackBanTime = "hackbantime";
    public const string KeyError = "keyerror";
}

/// <summary>How an item is got (the item table's buy type), the same numbers on both sides.</summary>
public static class BuyTypes
{
    public const int Free = 0, Jewels = 1, Job = 2, Contest = 3, Ad = 4;

    /// <summary>Buy types from here up are pack numbers: the item comes with the shop offer of that pack.</summary>
    public const int PackFirst = 100;

    public static bool IsPack(int buyType) => buyType >= PackFirst;
}
