using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Dressing;
using Gownery.Game.Net;
using Gownery.Game.Tests.Support;

namespace Gownery.Game.Tests.Dressing;

/// <summary>The booted game opened on the dressing room, with shortcuts for the dressing room tests.</summary>
public sealed class DressingRoom : IDisposable
{
    private DressingRoom(BootedGame game) => G = game;

    public BootedGame G { get; }

    public static DressingRoom Open(Action<BootedGame>? arrange = null, string? dataDir = null, string language = "en-US") =>
        new(BootedGame.Boot(arrange, language: language, dataDir: dataDir).ToDressingRoom());

    /// <summary>Login answer carrying these saved sets (id, costume string).</summary>
    public static Action<BootedGame> WithSets(params (int Id, string Costume)[] sets) => g =>
        g.Server.Answer("getcharinfo", "getcharinfo?1&" + string.Concat(sets.Select(s => $"{s.Id}`{s.Costume}&")));

    public SelectCharWindow Room => Main.m_SelectCharWindow;
    public DeckListWindow Sets => Main.m_DeckListWindow;
    public int[] Worn => Room.m_CurDeckInfo.m_CostumeIndex;

    public static ItemTable Item(int index) => Main.m_GameTableManager.Find_ITM_Table(index)!;

    public static string Text(int index) => ErrorList.GetErrorText(index);

    /// <summary>A costume string from slot → item pairs, every other slot -1.</summary>
    public static string Costume(params (int Slot, int Item)[] worn)
    {
        var c = DeckInfo.NewCostume();
        foreach (var (slot, item) in worn) c[slot] = item;
        return DeckInfo.ToCostumeString(c);
    }

    /// <summary>Lets the queued box show, then checks its kind and text.</summary>
    public YesNoWindowElement ShownBox()
    {
        G.H.Frame();
        return G.ShownBox ?? throw new Xunit.Sdk.XunitException("no message box is shown");
    }

    /// <summary>Answers the shown box with Yes (or OK) and runs until any request it started is answered.</summary>
    public void Yes()
    {
        G.H.Click(G.Box.m_CurWindowInfo!.WindowType == GameMessageType.NorMessage ? 403 : 401);
        Settle();
    }

    public void Ok() => G.H.Click(403);

    /// <summary>Runs frames until no request is in flight and the box queue is drained to the one shown.</summary>
    public void Settle()
    {
        G.H.Frame(2);
        G.H.RunUntil(() => !Main.m_PHPServerLayer.m_isSending, 3);
        G.H.Frame(2);
    }

    /// <summary>The cell behaviours of a pool that are in use, in pool order.</summary>
    public static List<T> InUse<T>(List<T> pool) where T : Gownery.Game.StockUi.PoolCell => pool.Where(c => c.m_isUse).ToList();

    /// <summary>Clicks an item cell of the dressing room list through its hit area.</summary>
    public void ClickCell(int itemIndex)
    {
        var cell = InUse(Room.m_SlotList2).First(c => c.m_pITM?.index == itemIndex);
        G.H.Seconds(0.2);
        G.H.Click(cell.Owner.FindChild("Hit")!);
    }

    /// <summary>The sprite renderers of the costume objects a character draws now.</summary>
    public static List<SpriteRenderer> Layers(CharSlot slot) =>
        slot.m_CurSetCostumObj.Where(o => o is not null).SelectMany(o => o!.GetComponentsInChildren<SpriteRenderer>()).ToList();

    public void Dispose() => G.Dispose();
}
