namespace Gownery.Game.Shop;

/// <summary>The shop's two tabs, the values of the shop table's Category column.</summary>
public enum ShopCategory
{
    Item = 0,
    Ruby = 1,
}
