namespace Gownery.Protocol;

/// <summary>"buyitem": an item bought with jewels, or an ad item after its video.</summary>
public static class BuyItemRequest
{
    public static readonly RequestKey<int> ItemIndex = new("BuyItemIndex");
}

/// <summary>A "buyitem" record under "1": the item now owned, the jewels left and, for an ad item, the seconds until the next one.</summary>
public sealed record BuyItemAnswer(int ItemIndex, long Jewels, int? WaitSeconds = null) : IAnswerRecord<BuyItemAnswer>
{
    public static int FieldCount => 2;

    public static BuyItemAnswer Read(FieldReader f) => new(f.Int(0), f.Long(1), f.Count > 2 ? f.Int(2) : null);

    public object[] Fields() => WaitSeconds is { } wait ? [ItemIndex, Jewels, wait] : [ItemIndex, Jewels];
}

/// <summary>A "buyitem" record under "2": an ad item asked for again inside its wait, and the seconds left.</summary>
public sealed record AdItemWaitAnswer(int ItemIndex, int WaitSeconds) : IAnswerRecord<AdItemWaitAnswer>
{
    public static int FieldCount => 2;

    public static AdItemWaitAnswer Read(FieldReader f) => new(f.Int(0), f.Int(1));

    public object[] Fields() => [ItemIndex, WaitSeconds];
}

/// <summary>"savecostume" (and "uploadcontest"): the costume worn, 20 item indices joined by ",".</summary>
public static class SaveCostumeRequest
{
    public static readonly RequestKey<string> Costume = new("CostumeIndex");
}

/// <summary>The "savecostume" record: the account, the new set's id and the costume as stored.</summary>
public sealed record SaveCostumeAnswer(string UserId, int SetId, int[] Costume) : IAnswerRecord<SaveCostumeAnswer>
{
    public static int FieldCount => 3;

    public static SaveCostumeAnswer Read(FieldReader f) => new(f.Text(0), f.Int(1), f.IntList(2));

    public object[] Fields() => [UserId, SetId, CommaList.Join(Costume)];
}

/// <summary>"deletecostume": the saved set to delete.</summary>
public static class DeleteCostumeRequest
{
    public static readonly RequestKey<long> SetId = new("DeleteCostumeIndex");
}

/// <summary>The "deletecostume" record: the account and the set deleted.</summary>
public sealed record DeleteCostumeAnswer(string UserId, int SetId) : IAnswerRecord<DeleteCostumeAnswer>
{
    public static int FieldCount => 2;

    public static DeleteCostumeAnswer Read(FieldReader f) => new(f.Text(0), f.Int(1));

    public object[] Fields() => [UserId, SetId];
}
