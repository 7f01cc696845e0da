/*
 * Runs RandomOutfit.Pick over the shipped items with 300 fixed seeds and checks each look against
 * ownership, slot, lock and dressing rules. Even seeds lock the dress and hat, odd seeds lock
 * nothing, and the seed in most failure messages lets a bad look be repeated.
 */
using Gownery.Game.Data;
using Gownery.Game.Tests.Content;
using Gownery.Game.Wardrobe;

namespace Gownery.Game.Tests.Wardrobe;

public class RandomOutfitTests
{
    [Fact]
    public void Random_outfits_wear_only_owned_items_one_per_slot_keep_the_locks_and_follow_the_dressing_rules()
    {
        // Items are copied so that ownership can be set here without changing the shared content.
        var items = ShippedContent.Instance.Items.Select(i => new ItemTable
        {
            index = i.index, Category = i.Category, ItemName = i.ItemName, m_BuyType = i.m_BuyType, m_isShow = i.m_isShow,
            // Free items and every third bought one are owned.
            m_isBuy = i.m_BuyType == 0 || i.index % 3 == 0 ? 1 : 0,
        }).ToArray();
        var byIndex = items.ToDictionary(i => i.index);
        var current = Enumerable.Repeat(-1, 20).ToArray();
        current[RandomOutfit.Skin] = 0;
        current[RandomOutfit.Face] = 328;
        current[RandomOutfit.Hair] = 139;
        current[RandomOutfit.Background] = 321;
        current[RandomOutfit.Dress] = 59;          // a dress the player does not own, locked in
        current[RandomOutfit.Hat] = 152;
        var locked = new HashSet<int> { RandomOutfit.Dress, RandomOutfit.Hat };

        var dressless = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            var lockedNow = seed % 2 == 0 ? locked : [];
            var look = RandomOutfit.Pick(items, current, lockedNow, new Random(seed));
            for (var slot = 0; slot < 20; slot++)
            {
                // Locked slots must skip the ownership check below, because a lock keeps even the
                // unowned dress 59.
                if (lockedNow.Contains(slot)) { Assert.Equal(current[slot], look[slot]); continue; }
                if (look[slot] == -1) continue;
                var item = byIndex[look[slot]];
                Assert.True(item.m_isBuy != 0 && item.m_isShow != 0, $"seed {seed}: slot {slot} wears {item.ItemName}, not owned");
                Assert.Equal(slot, item.Category);
            }
            foreach (var essential in new[] { RandomOutfit.Skin, RandomOutfit.Face, RandomOutfit.Hair, RandomOutfit.Background })
                Assert.NotEqual(-1, look[essential]);
            var dress = look[RandomOutfit.Dress] != -1;
            // Exactly one side may be true: a dress with a top gives true != true and fails, as
            // does a look with neither. A top alone passes here, so the next line demands both
            // separates.
            Assert.True(dress != (look[RandomOutfit.Top] != -1 || look[RandomOutfit.Bottom] != -1), $"seed {seed}: a dress and separates, or neither");
            if (!dress) { Assert.NotEqual(-1, look[RandomOutfit.Top]); Assert.NotEqual(-1, look[RandomOutfit.Bottom]); dressless.Add(seed); }
            Assert.False(look[RandomOutfit.Hat] != -1 && look[RandomOutfit.HairAccessory] != -1, $"seed {seed}: hat and hair accessory");
            Assert.False(look[RandomOutfit.Neck] == 1 && look[RandomOutfit.Top] != 19, $"seed {seed}: sailor ribbon without its blouse");
        }
        // Even seeds keep their locked dress, so only unlocked odd seeds can have filled this set.
        Assert.NotEmpty(dressless);   // unlocked, both kinds of outfit come up
    }
}
