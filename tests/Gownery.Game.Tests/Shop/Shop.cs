using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Net;
using Gownery.Game.Shop;
using Gownery.Game.Tests.Dressing;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Shop;

/// <summary>The booted game on the dressing room, with shortcuts for the shop, its popup and the fake store.</summary>
public sealed class Shop : IDisposable
{
    private Shop(DressingRoom room) => D = room;

    public DressingRoom D { get; }
    public BootedGame G => D.G;
    public FakeBilling Store => G.Billing;
    public ShopWindow Window => Main.m_ShopWindow;
    public ShopPopUpWindow PopUp => Main.m_ShopPopUpWindow;

    /// <summary>On the dressing room (the shop closed); <paramref name="arrange"/> scripts the server or the store before boot.</summary>
    public static Shop OnDressingRoom(Action<BootedGame>? arrange = null, string language = "en-US", string shopState = "") =>
        new(DressingRoom.Open(g =>
        {
            if (shopState.Length > 0) g.Server.Login = g.Server.Login with { ShopState = shopState };
            arrange?.Invoke(g);
        }, language: language));

    /// <summary>The shop opened with the dressing room's shop button.</summary>
    public static Shop Open(Action<BootedGame>? arrange = null, string language = "en-US", string shopState = "")
    {
        var s = OnDressingRoom(arrange, language, shopState);
        s.G.H.Click(728);
        s.Settle();
        return s;
    }

    public static ShopTable Row(int index) => Main.m_GameTableManager.Find_SHT_Table(index)!;

    /// <summary>The items that come with a pack, in table order.</summary>
    public static List<ItemTable> PackItems(int pack) => Main.m_GameTableManager.m_ITM.OfType<ItemTable>().Where(i => i.m_BuyType == pack).ToList();

    public List<ShopSlot> Cells => DressingRoom.InUse(Window.m_SlotList);

    /// <summary>Names of the offers listed now, in list order.</summary>
    public List<string> Listed => Cells.Select(c => c.m_pSHT!.googlecode).ToList();

    /// <summary>Taps an offer's card in the list (opens the popup).</summary>
    public void Tap(string product)
    {
        G.H.Seconds(0.2);
        G.H.Click(Cells.Single(c => c.m_pSHT!.googlecode == product).Owner);
        G.H.Frame();
    }

    /// <summary>Presses the popup's Buy and lets the store and the server answer.</summary>
    public void Buy()
    {
        G.H.Click(1803);
        Settle();
    }

    /// <summary>Runs until the store's answers and any request they started are through.</summary>
    public void Settle()
    {
        for (var i = 0; i < 4; i++) D.Settle();
    }

    public List<PostedRequest> Grants => G.Server.Requests.Where(r => r.Select == "buymoneyitem").ToList();

    /// <summary>Queues the server's answer to the next grant.</summary>
    public void Answer(string frame) => G.Server.Answer("buymoneyitem", frame);

    /// <summary>Every queued or shown box's text, the shown one first.</summary>
    public List<string> BoxTexts()
    {
        var boxes = new List<YesNoWindowElement>();
        if (G.ShownBox is { } shown) boxes.Add(shown);
        boxes.AddRange(G.Box.m_YesNoWindows);
        return boxes.Select(b => b.exp).ToList();
    }

    public List<string> Consumes => Store.Calls.Where(c => c.StartsWith("consume", StringComparison.Ordinal)).ToList();

    public void Dispose() => D.Dispose();
}
