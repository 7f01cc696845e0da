namespace Gownery.Protocol;

/// <summary>
/// What changed an account's jewels, as the jewel ledger stores it and the history answer names it.
/// A kind the client does not know is shown as an adjustment.
/// </summary>
public static class JewelKinds
{
    /// <summary>The jewels a new account starts with.</summary>
    public const string Start = "start";
    /// <summary>An item bought with jewels (reference: the item index).</summary>
    public const string Item = "item";
    /// <summary>A store purchase of jewels (reference: the shop row).</summary>
    public const string Store = "store";
    /// <summary>A part-time job's pay (reference: the job index).</summary>
    public const string Job = "job";
    /// <summary>The reward for watching an ad.</summary>
    public const string Ad = "ad";
    /// <summary>The reward for a contest vote (reference: the entry voted for).</summary>
    public const string Vote = "vote";
    /// <summary>The price of a nickname change.</summary>
    public const string Nickname = "nickname";
    /// <summary>Jewels an operator added or took away.</summary>
    public const string Grant = "grant";
    /// <summary>The balance an account held when the ledger began.</summary>
    public const string Opening = "opening";
}

/// <summary>The "jewelhistory" request and answer: a head record (page, more pages 1/0), then one record per change.</summary>
public static class JewelHistoryPaging
{
    public static readonly RequestKey<int> Page = new("Page");
    public const int PageSize = 20;
    /// <summary>Pages past this are refused: a number that large is no player scrolling.</summary>
    public const int MaxPage = 5000;
}

/// <summary>The head record of a "jewelhistory" answer: the page and whether an older page follows.</summary>
public sealed record JewelHistoryHead(int Page, bool More) : IAnswerRecord<JewelHistoryHead>
{
    public static int FieldCount => 2;

    public static JewelHistoryHead Read(FieldReader f) => new(f.Int(0), f.Flag(1));

    public object[] Fields() => [Page, More ? 1 : 0];
}

/// <summary>A change record of a "jewelhistory" answer: id, time (whole unix seconds), signed amount, balance after, kind, reference.</summary>
public sealed record JewelChangeAnswer(long Id, long At, long Amount, long Balance, string Kind, long Reference) : IAnswerRecord<JewelChangeAnswer>
{
    public static int FieldCount => 6;

    public static JewelChangeAnswer Read(FieldReader f) => new(f.Long(0), f.Long(1), f.Long(2), f.Long(3), f.Text(4), f.Long(5));

    public object[] Fields() => [Id, At, Amount, Balance, Kind, Reference];
}
