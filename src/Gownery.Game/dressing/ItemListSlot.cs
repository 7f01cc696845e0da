using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Dressing;

/// <summary>
/// One item cell: icon, points, and for an unowned item how it is obtained: the jewel price, or a
/// mark and a word in the player's language (pack, job reward, contest prize, ad). Used by the
/// dressing room list, the message box, jobs and ranking.
/// </summary>
public sealed class ItemListSlot : PoolCell
{
    // Words under the marks (content/GameTable/ErrorList).
    public const int PackWord = 150, JobWord = 151, ContestWord = 152, AdWord = 153;

    public Sprite? m_ItemImageSprite;
    public SceneObject? m_PriceRoot;
    public Label? m_BuyPriceLabel;
    public ItemTable? m_pITM;
    public Label? m_PointLabel;
    public SceneObject? m_AdsRoot;
    public SceneObject? m_RubyRoot;

    /// <summary>The mark of a way other than jewels or an ad (pack, job, contest).</summary>
    public Sprite? m_WayMark;

    /// <summary>Shown while the dressing room's heroine wears the item (optional).</summary>
    public SceneObject? m_WornRoot;

    public void SetData(ItemTable _pITM)
    {
        m_pITM = _pITM;
        if (m_ItemImageSprite is not null) m_ItemImageSprite.SpriteName = _pITM.IconFileName;
        m_PriceRoot?.SetActive(false);
        m_AdsRoot?.SetActive(false);
        m_RubyRoot?.SetActive(false);
        m_WayMark?.Owner.SetActive(false);
        if (_pITM.m_BuyType > 0 && _pITM.m_isBuy == 0)
        {
            m_PriceRoot?.SetActive(true);
            var t = _pITM.m_BuyType;
            if (BuyTypes.IsPack(t)) SetWay("ui_icon_shop", PackWord);
            else if (t == BuyTypes.Jewels)
            {
                m_RubyRoot?.SetActive(true);
                SetPrice(Numbers.Grouped(_pITM.m_isPrice));
            }
            else if (t == BuyTypes.Job) SetWay("ui_icon_jobs", JobWord);
            else if (t == BuyTypes.Contest) SetWay("ui_icon_contest", ContestWord);
            else if (t == BuyTypes.Ad)
            {
                m_AdsRoot?.SetActive(true);
                var wait = Main.m_AdmobRewardAds?.m_AdItemWait;
                SetPrice(wait is { SecondsLeft: > 0 } ? wait.CellWord() : ErrorList.GetErrorText(AdWord));
            }
        }
        if (m_PointLabel is not null) m_PointLabel.Text = _pITM.m_iPoint.ToString(CultureInfo.InvariantCulture);
    }

    public void SetWorn(bool worn) => m_WornRoot?.SetActive(worn);

    public void ClickBtn()
    {
        if (m_pITM is not null) Main.m_SelectCharWindow?.ClickItem(m_pITM);
    }

    private void SetWay(string mark, int word)
    {
        if (m_WayMark is not null)
        {
            m_WayMark.SpriteName = mark;
            m_WayMark.Owner.SetActive(true);
        }
        SetPrice(ErrorList.GetErrorText(word));
    }

    private void SetPrice(string text)
    {
        if (m_BuyPriceLabel is not null) m_BuyPriceLabel.Text = text;
    }
}
