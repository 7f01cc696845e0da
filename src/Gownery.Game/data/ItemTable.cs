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

    private static readonly TableColumns<ItemTable> Columns = new TableColumns<ItemTable>()
        .Int((r, v) => r.index = v).Int((r, v) => r.Category = v).Text((r, v) => r.ItemName = v).Text((r, v) => r.IconFileName = v)
        .Text((r, v) => r.ResourceFileName = v).Int((r, v) => r.m_BuyType = v).Int((r, v) => r.m_isShow = v).Int((r, v) => r.m_isPrice = v)
        .Int((r, v) => r.m_iPoint = v)
        .Checked(ColumnCount);

    public static ItemTable Fill(TableRow row) => Columns.Fill(row);
}
