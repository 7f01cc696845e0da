namespace Gownery.Game.Data;

/// <summary>One shop offer (table "GameTable/SHT"), tied to the store by its googlecode.</summary>
public sealed class ShopTable
{
    public const int ColumnCount = 13;

    public int index;
    /// <summary>Shop tab: 0 item packs, 1 jewel packs.</summary>
    public int Category;
    public readonly string[] itemname = ["", ""];
    public int needpricetype;
    public int needprice;
    /// <summary>Pack number: the items whose m_BuyType equals it come with this offer.</summary>
    public int gettype;
    /// <summary>Jewels a jewel pack grants (read by the server).</summary>
    public int getvalue;
    public string googlecode = "";
    public string ShopImageName = "";
    public int m_UnlockStageIndex;
    public readonly string[] NeedPriceText = ["", ""];

    /// <summary>Run-time: how many times the offer was bought.</summary>
    public int m_BuyCnt;

    private static readonly TableColumns<ShopTable> Columns = new TableColumns<ShopTable>()
        .Int((r, v) => r.index = v).Int((r, v) => r.Category = v).Pair(r => r.itemname).Int((r, v) => r.needpricetype = v)
        .Int((r, v) => r.needprice = v).Int((r, v) => r.gettype = v).Int((r, v) => r.getvalue = v).Text((r, v) => r.googlecode = v)
        .Text((r, v) => r.ShopImageName = v).Int((r, v) => r.m_UnlockStageIndex = v).Pair(r => r.NeedPriceText)
        .Checked(ColumnCount);

    public static ShopTable Fill(TableRow row) => Columns.Fill(row);
}
