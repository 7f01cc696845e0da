using Gownery.Game.Core;

namespace Gownery.Platform.Desktop.Store;

/// <summary>A product the desktop store sells, in both languages, with its picture sprite.</summary>
public sealed record StoreOffer(string ProductId, string NameKorean, string NameEnglish, string PriceKorean, string PriceEnglish, string Picture)
{
    public string Name(bool korean) => korean ? NameKorean : NameEnglish;
    public string Price(bool korean) => korean ? PriceKorean : PriceEnglish;
}

/// <summary>The desktop store sells what the game's shop table lists, at the table's price texts.</summary>
public static class StoreCatalogue
{
    public static StoreOffer? FromGameTables(string productId)
    {
        if (Main.m_GameTableManager?.m_SHT is not { } rows) return null;
        foreach (var row in rows)
            if (row is not null && row.googlecode == productId && productId.Length > 0)
                return new StoreOffer(productId, row.itemname[0], row.itemname[1], row.NeedPriceText[0], row.NeedPriceText[1], row.ShopImageName);
        return null;
    }
}
