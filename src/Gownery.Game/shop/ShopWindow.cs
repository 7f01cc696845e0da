using System.Globalization;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Platform;
using Gownery.Game.StockUi;
using Gownery.Protocol;

namespace Gownery.Game.Shop;

/// <summary>
/// The shop: item packs and jewel packs sold through the store, one tab each. The client grants
/// nothing itself: a purchase the store reports goes to the server, and is consumed at the store
/// only after the server's answer, so an unconsumed one is sent again at the next inventory query.
/// </summary>
public sealed partial class ShopWindow : GameWindow
{
    /// <summary>The developer payload every purchase starts with.</summary>
    public const string PurchasePayload = "payload that gets stored and returned";

    /// <summary>Every product the inventory query asks for, in this order.</summary>
    public static readonly IReadOnlyList<string> ProductIds =
    [
        "jpcd_1000", "jpcd_3300", "jpcd_16500", "pack_01", "pack_02", "pack_03", "pack_04", "pack_05", "pack_06",
        "pack_07", "pack_08", "pack_09", "pack_10", "pack_11",
    ];

    public CellList<ShopSlot>? m_List;
    public int m_iCurCategory = (int)ShopCategory.Item;
    public bool m_SentBuyGoldPacket;

    /// <summary>The app's public key for the store (a scene setting); the desktop store signs with the install's own key and needs none.</summary>
    public string key = "";

    /// <summary>The selected look of each tab (scene references), shown on the tab in view.</summary>
    public SceneObject? m_ItemTabOn;
    public SceneObject? m_RubyTabOn;


    // Where the list stood before a purchase rebuilt it; the refresh puts it back there instead of at the start.
    private System.Numerics.Vector2? m_KeepPlace;
    private IBillingService? m_Billing;

    public List<ShopSlot> m_SlotList => m_List?.m_SlotList ?? [];

    protected override int PanelId => 900;

    protected override void Bind()
    {
        Button(901, nameof(CloseWindow));
        Button(903, nameof(ClickITemTab));
        Button(904, nameof(ClickRubyTab));
        m_List = RequireList<ShopSlot>(906, 907, 999);
        Answers.On(Requests.BuyMoneyItem, RES_BuyMoneyItem);
        SubscribeBilling();
        // Ready at boot too, so a purchase started from the dressing room works before the shop was opened.
        m_Billing?.Initialise(key);
    }

    /// <summary>Opens on the Item tab and asks the store for unconsumed purchases, which then go to the server.</summary>
    public override void OpenWindow()
    {
        base.OpenWindow();
        m_Billing?.Initialise(key);
        m_Billing?.QueryInventory(ProductIds);
        m_iCurCategory = (int)ShopCategory.Item;
        UpdateItemList();
    }

    public void ClickITemTab() => ShowTab(ShopCategory.Item);

    public void ClickRubyTab() => ShowTab(ShopCategory.Ruby);

    private void ShowTab(ShopCategory tab)
    {
        m_iCurCategory = (int)tab;
        UpdateItemList();
    }

    /// <summary>The rows of the tab in view, in table order; a bought item pack is left out, jewel packs never are.</summary>
    public void UpdateItemList()
    {
        m_KeepPlace = null;
        ClearList();
        var rows = Main.m_GameTableManager.m_SHT;
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } row || row.Category != m_iCurCategory) continue;
            if (row.Category == (int)ShopCategory.Item && row.m_BuyCnt > 0) continue;
            if (GetEmptySlot() is not { } cell) continue;
            cell.Owner.Name = i.ToString(CultureInfo.InvariantCulture);
            cell.Owner.SetActive(true);
            cell.SetData(row);
        }
        m_ItemTabOn?.SetActive(m_iCurCategory == (int)ShopCategory.Item);
        m_RubyTabOn?.SetActive(m_iCurCategory == (int)ShopCategory.Ruby);
        m_List?.Rebuilt();
    }

    public void ClearList() => m_List?.Clear();

    public ShopSlot? GetEmptySlot() => m_List?.Next();

    /// <summary>The list rebuilt after a purchase, left where she was (a bought pack leaves it shorter).</summary>
    private void UpdateItemListInPlace()
    {
        var place = m_List?.m_ScrollList.Scroll;
        UpdateItemList();
        m_KeepPlace = place;
    }

    protected internal override void Update()
    {
        if (m_List is not { } list || !list.Step(Time.Delta)) return;
        if (m_KeepPlace is { } place) list.m_ScrollList.Scroll = place;
        m_KeepPlace = null;
    }
}
