namespace Gownery.Game.Data;

/// <summary>One costume item (table "GameTable/ITM2").</summary>
public sealed class ItemTable
{
    public const int ColumnCount = 9;

    public int index;
    /// <summary>Costume slot 0-19 and the category tab that lists the item; 13 is the background.</summary>
    public int Category;
    public string ItemName = "";
    public string IconFileName = "";
    /// <summary>Look template name, or the background sprite name for category 13.</summary>
    public string ResourceFileName = "";
    /// <summary>0 free, 1 jewels, 2 job reward, 3 contest prize, 4 advert, 100+ the shop pack with that gettype.</summary>
    public int m_BuyType;
    public int m_isShow;
    public int m_isPrice;
    public int m_iPoint;

    /// <summary>Run-time: 1 once owned.</summary>
    public int m_isBuy;

    /// <summary>Run-time: the dressing-room item cell that last showed this item; null until first listed.</summary>
    public Dressing.ItemListSlot? m_pItemListSlot;

    public static ItemTable Fill(TableRow row) => new()
    {
        index = row.Int(0),
        Category = row.Int(1),
        ItemName = row.Text(2),
        IconFileName = row.Text(3),
        ResourceFileName = row.Text(4),
        m_BuyType = row.Int(5),
        m_isShow = row.Int(6),
        m_isPrice = row.Int(7),
        m_iPoint = row.Int(8),
    };
}
