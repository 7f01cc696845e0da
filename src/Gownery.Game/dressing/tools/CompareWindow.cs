using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Game.StockUi;
using Gownery.Game.Wardrobe;

namespace Gownery.Game.Dressing.Tools;

/// <summary>
/// Look A (kept earlier) and look B (worn now) side by side at the dressing room's size. Wear A
/// puts A back on, Keep B closes, New A makes B the look to compare with from now on.
/// </summary>
public sealed class CompareWindow : GameWindow
{
    public CharSlot? m_SlotA;
    public CharSlot? m_SlotB;
    private int[]? m_A;
    private int[]? m_B;

    protected override int PanelId => 4000;

    protected internal override bool InRegistry => false;

    protected override void Bind()
    {
        Button(4001, nameof(CloseWindow));
        Button(4005, nameof(ClickWearA));
        Button(4006, nameof(CloseWindow));
        Button(4007, nameof(ClickNewA));
        m_SlotA = Require<CharSlot>(4003);
        m_SlotB = Require<CharSlot>(4004);
    }

    public void Show(int[] a, int[] b)
    {
        m_A = a;
        m_B = b;
        OpenWindow();
        SetText(4002, WardrobeTexts.CompareTitle);
        SetText(4008, WardrobeTexts.WearA);
        SetText(4009, WardrobeTexts.KeepB);
        SetText(4010, WardrobeTexts.NewA);
        m_SlotA?.SetCostume(new DeckInfo { m_CostumeIndex = (int[])a.Clone() });
        m_SlotB?.SetCostume(new DeckInfo { m_CostumeIndex = (int[])b.Clone() });
    }

    public void ClickWearA()
    {
        if (m_A is { } a) Main.m_SelectCharWindow.Tools.WearLook(a);
        CloseWindow();
    }

    public void ClickNewA()
    {
        var tools = Main.m_SelectCharWindow.Tools;
        if (m_B is { } b) tools.m_CompareA = (int[])b.Clone();
        tools.Refresh();
        CloseWindow();
    }

    private void SetText(int id, int text) => Require<Label>(id).Text = ErrorList.GetErrorText(text);
}
