using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.StockUi;

namespace Gownery.Game.Shop;

/// <summary>
/// The offer's confirmation: the offer in its cell, what an item pack holds, and Buy, which
/// starts the store purchase. Opened from a shop cell and from the dressing room's pack items.
/// </summary>
public sealed class ShopPopUpWindow : GameWindow
{
    public ShopSlot? m_SeletedShopSlot;
    public ShopTable? m_pSHT;

    /// <summary>The pack's contents (scene references): shown for an item pack only.</summary>
    public SceneObject? m_ContentsRoot;
    public Grid? m_ContentsGrid;
    public SceneObject? m_ContentsTemplate;

    /// <summary>The jewels a jewel pack adds (scene references): shown for a jewel pack only.</summary>
    public SceneObject? m_JewelsRoot;
    public Label? m_JewelsLabel;

    private CellPool<ItemListSlot>? m_Contents;

    public List<ItemListSlot> m_ContentsCells => m_Contents?.m_SlotList ?? [];

    protected override int PanelId => 1800;

    protected override void Bind()
    {
        Button(1801, nameof(CloseWindow));
        m_SeletedShopSlot = Require<ShopSlot>(1802);
        Button(1803, nameof(ClickBuyBtn));
        m_ContentsTemplate?.SetActive(false);
        m_Contents = new CellPool<ItemListSlot>(() => m_ContentsTemplate, () => m_ContentsGrid?.Owner);
    }

    /// <summary>Shows the offer; opening again replaces it.</summary>
    public void OpenWindow(ShopTable _pShopTable)
    {
        base.OpenWindow();
        m_pSHT = _pShopTable;
        m_SeletedShopSlot?.SetData(_pShopTable);
        ShowContents(_pShopTable);
    }

    public void ClickBuyBtn()
    {
        if (m_pSHT is not null) Main.m_ShopWindow.ClickConfirmBtn(m_pSHT);
    }

    private void ShowContents(ShopTable offer)
    {
        m_Contents?.ClearList();
        var isPack = Protocol.BuyTypes.IsPack(offer.gettype);
        m_ContentsRoot?.SetActive(isPack);
        m_JewelsRoot?.SetActive(!isPack);
        if (m_JewelsLabel is not null) m_JewelsLabel.Text = string.Format(CultureInfo.CurrentCulture, "+{0:N0}", offer.getvalue);
        if (!isPack) return;
        foreach (var item in Main.m_GameTableManager.m_ITM)
        {
            if (item is null || item.m_BuyType != offer.gettype || m_Contents?.GetEmptySlot() is not { } cell) continue;
            cell.SetData(item);
            // The popup sells them: the cell's how-to-get plate ("Pak") would only repeat it.
            cell.m_PriceRoot?.SetActive(false);
        }
        m_ContentsGrid?.Reposition();
    }
}
