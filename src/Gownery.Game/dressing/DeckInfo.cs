namespace Gownery.Game.Dressing;

/// <summary>
/// One costume: 20 item indices, one per slot (slot = item category, 13 the background),
/// -1 for an empty slot. Shared by reference between the dressing room, saved sets and contest.
/// </summary>
public sealed class DeckInfo
{
    public const int SlotCount = 20;

    public int m_id;
    public int m_iRanking;
    public int m_iLikeCnt;
    public string m_UserName = "";
    public int[] m_CostumeIndex = NewCostume();

    public static int[] NewCostume()
    {
        var c = new int[SlotCount];
        Array.Fill(c, -1);
        return c;
    }

    /// <summary>The costume string: entries joined by "," as signed decimal text.</summary>
    public static string ToCostumeString(int[] costume) => Gownery.Protocol.CommaList.Join(costume);
}
