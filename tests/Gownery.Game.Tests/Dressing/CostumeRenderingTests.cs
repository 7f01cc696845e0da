/*
 * Checks how a character is drawn from a costume array of 20 slots: which scene objects are built,
 * kept or destroyed, and how their sprites sort. SetCostume redraws everything, while
 * UpdateCharCostume touches only the slots that differ from what is drawn. Worn items become child
 * objects held per slot, except the background in slot 13, which only changes a sprite. Tests run
 * a frame before they check that old objects are gone.
 */
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Dressing;

public class CostumeRenderingTests
{
    [Fact]
    public void The_incremental_redraw_rebuilds_only_the_changed_slots()
    {
        using var d = Open();
        var heroine = d.Room.m_CharSlot!;
        var deck = new DeckInfo { m_CostumeIndex = DeckInfo.NewCostume() };
        deck.m_CostumeIndex[0] = 0;
        deck.m_CostumeIndex[2] = 139;
        deck.m_CostumeIndex[13] = 321;
        heroine.SetCostume(deck);
        d.G.H.Frame();
        // A copy, so that later updates to the live collection cannot change what is compared.
        var before = heroine.m_CurSetCostumObj.ToArray();
        Assert.Equal("bg_321", heroine.m_BgSprite!.SpriteName);
        Assert.Null(before[13]);

        heroine.UpdateCharCostume(deck);
        Assert.Equal(before, heroine.m_CurSetCostumObj);

        // The same deck object is edited in place, so the change has to be found against what the
        // character last drew, not by comparing deck references.
        deck.m_CostumeIndex[2] = 120;
        deck.m_CostumeIndex[13] = -1;
        heroine.UpdateCharCostume(deck);
        d.G.H.Frame();
        Assert.True(before[2]!.IsDestroyed);
        Assert.NotSame(before[2], heroine.m_CurSetCostumObj[2]);
        Assert.Equal("item_120", heroine.m_CurSetCostumObj[2]!.Name);
        Assert.Same(before[0], heroine.m_CurSetCostumObj[0]);
        Assert.False(before[0]!.IsDestroyed);
        // An empty background slot keeps the picture; another background changes it and makes no object.
        Assert.Equal("bg_321", heroine.m_BgSprite.SpriteName);
        deck.m_CostumeIndex[13] = 322;
        heroine.UpdateCharCostume(deck);
        Assert.Equal("bg_322", heroine.m_BgSprite.SpriteName);
        Assert.Null(heroine.m_CurSetCostumObj[13]);
        // The two children belong to slots 0 and 2. Objects still waiting to be destroyed are left
        // out of the count.
        Assert.Equal(2, heroine.Owner.Children.Count(c => !c.IsDestroying));
    }

    [Fact]
    public void A_full_redraw_removes_every_child_and_raises_layers_above_the_panel()
    {
        using var d = Open();
        var heroine = d.Room.m_CharSlot!;
        _ = new SceneObject("stray", heroine.Owner);
        heroine.SetCostume(new DeckInfo { m_CostumeIndex = [0, 328, 139, -1, 19, -1, -1, -1, -1, -1, -1, -1, -1, 321, -1, -1, -1, -1, -1, -1] });
        d.G.H.Frame();
        Assert.DoesNotContain(heroine.Owner.Children, c => c.Name == "stray");
        // Five items are worn, but background 321 makes no object, which leaves those of slots 0,
        // 1, 2 and 4.
        Assert.Equal(4, heroine.Owner.Children.Count);

        // The heroine's panel (the dressing room's picture area) sorts at 200: every layer at 202 + its template order.
        var panel = heroine.m_ParentPanel!;
        Assert.Equal(200, panel.Sort);
        var raised = Layers(heroine);
        Assert.NotEmpty(raised);
        var template = d.G.H.World.Resources.Instantiate("item_139", null)!;
        // This copy stands outside the panel and keeps its own orders, so adding 202 gives the
        // expected ones: an order of 5 would become 207.
        var own = template.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Order + 202);
        Assert.Equal(own, heroine.m_CurSetCostumObj[2]!.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Order));
        Assert.All(raised, r => Assert.InRange(r.Order, 202, 301));
    }

    [Fact]
    public void A_character_without_a_panel_keeps_the_template_orders()
    {
        using var d = Open();
        var loose = new SceneObject("Loose");
        var slot = loose.AddComponent<CharSlot>();
        var deck = new DeckInfo();
        deck.m_CostumeIndex[2] = 139;
        // Here the incremental path does the first draw, with nothing drawn before it.
        slot.UpdateCharCostume(deck);
        Assert.Null(slot.m_ParentPanel);
        var template = d.G.H.World.Resources.Instantiate("item_139", null)!;
        Assert.Equal(template.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Order), Layers(slot).Select(r => r.Order));
    }

    [Theory]
    [InlineData(5, 1, -1)]
    [InlineData(-1, 1, -1)]
    [InlineData(19, 1, 1)]
    [InlineData(5, 2, 2)]
    public void Item_1_in_slot_5_is_only_worn_with_item_19_in_slot_4(int slot4, int slot5, int drawn5)
    {
        using var d = Open();
        var heroine = d.Room.m_CharSlot!;
        var deck = new DeckInfo();
        deck.m_CostumeIndex[4] = slot4;
        deck.m_CostumeIndex[5] = slot5;
        heroine.SetCostume(deck);
        // The rule is written back into the deck passed in: with 5 in slot 4, the 1 in slot 5
        // becomes -1 in the caller's own array. Item 2 in slot 5 is not affected.
        Assert.Equal(drawn5, deck.m_CostumeIndex[5]);
        Assert.Equal(drawn5, heroine.m_CurSetItemTable[5]?.index ?? -1);
        Assert.Equal(drawn5 != -1, heroine.m_CurSetCostumObj[5] is not null);
    }
}
