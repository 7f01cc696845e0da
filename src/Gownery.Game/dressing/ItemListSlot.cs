using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>
/// One item cell: icon, points, and for an unowned item how it is obtained (jewel price, ad
/// mark, "Pak", "Alb", "1st"). Used by the dressing room list, the message box, jobs and ranking.
/// </summary>
public sealed class ItemListSlot : PoolCell
{
    public Sprite? m_ItemImageSprite;
    public SceneObject? m_PriceRoot;
    public Label? m_BuyPriceLabel;
    public ItemTable? m_pITM;
    public Label? m_PointLabel;
    public SceneObject? m_AdsRoot;
    public SceneObject? m_RubyRoot;

    /// <summary>Shown while the dressing room's heroine wears the item (optional).</summary>
    public SceneObject? m_WornRoot;

    public void SetData(ItemTable _pITM)
    {
        m_pITM = _pITM;
        if (m_ItemImageSprite is not null) m_ItemImageSprite.SpriteName = _pITM.IconFileName;
        m_PriceRoot?.SetActive(false);
        m_AdsRoot?.SetActive(false);
        m_RubyRoot?.SetActive(false);
        if (_pITM.m_BuyType > 0 && _pITM.m_isBuy == 0)
        {
            m_PriceRoot?.SetActive(true);
            var t = _pITM.m_BuyType;
            if (BuyTypes.IsPack(t)) SetPrice("Pak");
            else if (t == BuyTypes.Jewels)
            {
                m_RubyRoot?.SetActive(true);
                SetPrice(_pITM.m_isPrice.ToString(CultureInfo.InvariantCulture));
            }
            else if (t == BuyTypes.Job) SetPrice("Alb");
            else if (t == BuyTypes.Contest) SetPrice("1st");
            else if (t == BuyTypes.Ad)
            {
                m_AdsRoot?.SetActive(true);
                // The ad mark says it all; an old price must not show through.
                SetPrice("");
            }
        }
        if (m_PointLabel is not null) m_PointLabel.Text = _pITM.m_iPoint.ToString(CultureInfo.InvariantCulture);
    }

    public void SetWorn(bool worn) => m_WornRoot?.SetActive(worn);

    public void ClickBtn()
    {
        if (m_pITM is not null) Main.m_SelectCharWindow?.ClickItem(m_pITM);
    }

    private void SetPrice(string text)
    {
        if (m_BuyPriceLabel is not null) m_BuyPriceLabel.Text = text;
    }
}
