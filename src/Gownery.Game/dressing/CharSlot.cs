using System.Numerics;
using Gownery.Engine.Core;
using Gownery.Engine.Dyes;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;

namespace Gownery.Game.Dressing;

/// <summary>
/// Draws the heroine wearing one costume: slot 13 names the background sprite, every other slot
/// adds its item's template as a child. A full redraw starts from nothing; the incremental one
/// rebuilds only the slots whose item changed.
/// </summary>
public sealed class CharSlot : Behaviour
{
    public ItemTable?[] m_CurSetItemTable = new ItemTable?[DeckInfo.SlotCount];
    public SceneObject?[] m_CurSetCostumObj = new SceneObject?[DeckInfo.SlotCount];
    /// <summary>The dye of the item worn in each slot (<see cref="Dye.None"/>: as made); a slot whose item changes drops it.</summary>
    public Dye[] m_CurSetDye = NoDyes();
    public Panel? m_ParentPanel;
    public Sprite? m_BgSprite;

    // The card's own picture behind a costume that has no background item (set on the first card draw).
    private string? m_PlainBgSpriteName;

    public void SetCostume(DeckInfo pCurDeckInfo)
    {
        UI_IDManager.ClearSubObj(Owner);
        m_Leaving.Clear();
        Array.Clear(m_CurSetItemTable);
        Array.Clear(m_CurSetCostumObj);
        m_CurSetDye = NoDyes();
        UpdateCharCostume(pCurDeckInfo);
    }

    /// <summary>
    /// Draws the item worn in the slot in the dye's colours (every layer of it that can be dyed);
    /// <see cref="Dye.None"/> draws it as made. Kept until the slot's item changes.
    /// </summary>
    public void SetDye(int slot, Dye dye)
    {
        if (slot < 0 || slot >= DeckInfo.SlotCount) return;
        m_CurSetDye[slot] = dye;
        if (m_CurSetCostumObj[slot] is { } worn)
            foreach (var layer in worn.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) layer.Dye = dye;
    }

    private static Dye[] NoDyes() => Enumerable.Repeat(Dye.None, DeckInfo.SlotCount).ToArray();

    /// <summary>
    /// Full redraw on a card that shows one costume after another (saved sets, contest entries,
    /// ranking places): a costume without a background shows the card's own picture, not the
    /// background of the costume drawn there before.
    /// </summary>
    public void ShowOnCard(DeckInfo pDeckInfo)
    {
        if (m_BgSprite is { } bg)
        {
            m_PlainBgSpriteName ??= bg.SpriteName;
            bg.SpriteName = m_PlainBgSpriteName;
        }
        SetCostume(pDeckInfo);
    }

    public void UpdateCharCostume(DeckInfo pCurDeckInfo)
    {
        m_ParentPanel ??= FindParentPanel();
        var c = pCurDeckInfo.m_CostumeIndex;
        CostumeRules.Apply(c);

        var tables = Main.m_GameTableManager;
        for (var i = 0; i < c.Length && i < DeckInfo.SlotCount; i++)
        {
            if (c[i] == -1)
            {
                m_CurSetDye[i] = Dye.None;
                if (m_CurSetCostumObj[i] is not null)
                {
                    m_CurSetItemTable[i] = null;
                    m_CurSetCostumObj[i]!.Destroy();
                    m_CurSetCostumObj[i] = null;
                }
                Leave(i);
                continue;
            }
            if (m_CurSetItemTable[i] is { } drawn && drawn.index == c[i]) continue;
            var item = tables.Find_ITM_Table(c[i]);
            if (m_CurSetItemTable[i] is not null)
            {
                m_CurSetItemTable[i] = null;
                // The piece taken off stays drawn until the new one's pages are in: no bare frames.
                HandOver(i, m_CurSetCostumObj[i], item is null || i == 13 ? null : item.ResourceFileName);
                m_CurSetCostumObj[i] = null;
            }
            m_CurSetItemTable[i] = item;
            m_CurSetDye[i] = Dye.None;
            if (item is null)
            {
                // Someone else's costume (a contest entry) may name items this build lacks: draw the rest.
                MissingItems.Report(World, c[i], i);
                continue;
            }
            if (i == 13)
            {
                if (m_BgSprite is not null) m_BgSprite.SpriteName = item.ResourceFileName;
                continue;
            }
            var made = World.Resources.Instantiate(item.ResourceFileName, Owner);
            m_CurSetCostumObj[i] = made;
            if (made is null) continue;
            made.LocalPosition = Vector3.Zero;
            made.LocalScale = Vector3.One;
            if (m_ParentPanel is null) continue;
            var raise = m_ParentPanel.Sort + 2;
            foreach (var layer in made.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) layer.Order += raise;
        }
    }

    // Layers taken off whose replacement's pages are still on their way, per slot.
    private readonly Dictionary<int, (SceneObject Old, IReadOnlyList<int> Pages, double Until)> m_Leaving = [];

    /// <summary>How long a piece taken off may wait for its replacement's pages.</summary>
    public const double HandOverSeconds = 1;

    private void HandOver(int slot, SceneObject? old, string? next)
    {
        Leave(slot);
        if (old is null) return;
        var pages = next is null ? [] : World.Resources.Preload([next]);
        if (World.Resources.PagesReady(pages))
        {
            old.Destroy();
            return;
        }
        m_Leaving[slot] = (old, pages, Time.Now + HandOverSeconds);
    }

    private void Leave(int slot)
    {
        if (m_Leaving.Remove(slot, out var leaving)) leaving.Old.Destroy();
    }

    protected internal override void Update()
    {
        if (m_Leaving.Count == 0) return;
        foreach (var (slot, leaving) in m_Leaving.ToArray())
            if (Time.Now >= leaving.Until || World.Resources.PagesReady(leaving.Pages)) Leave(slot);
    }

    protected internal override void OnDestroy()
    {
        foreach (var slot in m_Leaving.Keys.ToArray()) Leave(slot);
    }

    private Panel? FindParentPanel()
    {
        for (var o = Owner.Parent; o is not null; o = o.Parent)
            foreach (var p in o.GetComponents<Panel>())
                if (p.Enabled) return p;
        return null;
    }
}
