/*
 * Shows one shop row and keeps it, so that Buy opens the confirmation popup on the same row; the
 * store purchase starts only from there.
 */
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.StockUi;

namespace Gownery.Game.Shop;

/// <summary>One shop offer: picture, name and the table's own price text, in the player's language.</summary>
public sealed class ShopSlot : PoolCell
{
    public Sprite? m_ItemImageSprite;
    public Label? m_ItemNameLabel;
    public Label? m_NeedPriceLabel;
    public ShopTable? m_pSHT;

    public void SetData(ShopTable _pSHT)
    {
        m_pSHT = _pSHT;
        // Indexes both text arrays below unclamped, so each needs an entry for the selected
        // language.
        var language = Main.m_UserData.m_SelectedLanguageIndex;
        if (m_ItemImageSprite is not null) m_ItemImageSprite.SpriteName = _pSHT.ShopImageName;
        if (m_ItemNameLabel is not null) m_ItemNameLabel.Text = _pSHT.itemname[language];
        if (m_NeedPriceLabel is not null) m_NeedPriceLabel.Text = _pSHT.NeedPriceText[language];
    }

    public void ClickBuyBtn()
    {
        // Before SetData has run there is no offer, and the click does nothing.
        if (m_pSHT is not null) Main.m_ShopPopUpWindow.OpenWindow(m_pSHT);
    }
}
