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

    public static ShopTable Fill(TableRow row)
    {
        var r = new ShopTable
        {
            index = row.Int(0),
            Category = row.Int(1),
            needpricetype = row.Int(4),
            needprice = row.Int(5),
            gettype = row.Int(6),
            getvalue = row.Int(7),
            googlecode = row.Text(8),
            ShopImageName = row.Text(9),
            m_UnlockStageIndex = row.Int(10),
        };
        row.Pair(2, r.itemname);
        row.Pair(11, r.NeedPriceText);
        return r;
    }
}
