using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Shop;

/// <summary>
/// The jewel panel over the dressing room: nickname, jewels (tap for their history), points and the add button. It also
/// derives ownership of free and pack items and keeps the point total.
/// </summary>
public sealed class GoldPanel : GameWindow
{
    public Label? m_NickNameLabel;
    public Label? m_JewelLabel;
    public Label? m_PointLabel;

    protected override int PanelId => 200;

    protected internal override bool ClosesOnBack => false;

    protected override void Bind()
    {
        m_NickNameLabel = Require<Label>(201);
        m_JewelLabel = Require<Label>(202);
        m_PointLabel = Require<Label>(204);
        var user = Main.m_UserData;
        user.NickName.Bind(name => m_NickNameLabel?.Text = string.Format(CultureInfo.CurrentCulture, "{0}", name));
        user.Jewels.Bind(jewels => m_JewelLabel?.Text = Numbers.Grouped(jewels));
        user.Points.Bind(SetPoint);
        Button(203, nameof(ClickAddGoldBtn));
        Button(4101, nameof(ClickJewels));
    }

    public void ClickAddGoldBtn() => Main.m_ShopWindow.OpenWindow();

    /// <summary>The jewel count opens where the jewels went.</summary>
    public void ClickJewels() => Main.m_JewelHistoryWindow?.OpenWindow();

    /// <summary>Free items are owned; pack items are owned once their pack was bought. Never clears a flag.</summary>
    public void UpdateBuyState()
    {
        var tables = Main.m_GameTableManager;
        foreach (var item in tables.m_ITM)
        {
            if (item is null) continue;
            if (item.m_BuyType == BuyTypes.Free) item.m_isBuy = 1;
            else if (BuyTypes.IsPack(item.m_BuyType) && tables.Find_SHT_TableByPackIndex(item.m_BuyType) is { m_BuyCnt: >= 1 })
                item.m_isBuy = 1;
        }
        UpdatePoint();
    }

    /// <summary>The point total: the points of every owned item; the point label follows it.</summary>
    public void UpdatePoint()
    {
        long sum = 0;
        foreach (var item in Main.m_GameTableManager.m_ITM)
            if (item is { m_isBuy: 1 }) sum += item.m_iPoint;
        Main.m_UserData.Points.Set(sum);
    }

    /// <summary>The point label's view of the point total.</summary>
    public void SetPoint(long _iPoint)
    {
        if (m_PointLabel is not null) m_PointLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}", _iPoint);
    }
}
