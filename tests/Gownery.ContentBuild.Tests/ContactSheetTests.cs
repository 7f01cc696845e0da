/*
 * Draws 300 outfits from a made-up wardrobe with a fixed seed, so a failure repeats, and tests the
 * slot rules of ContactSheets.RandomOutfit on each one.
 */
using Gownery.ContentBuild.Contact;
using Gownery.ContentBuild.Looks;

namespace Gownery.ContentBuild.Tests;

public class ContactSheetTests
{
    private static LookEntry Item(int index, int category) => new("f", 1, index, category, "n", 0, 0, 2, 1, "x/y", [], "none");

    [Fact]
    public void Random_outfits_are_complete_and_follow_the_wearing_rules()
    {
        int[] categories = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19];
        // Each category gets two items, so category 4 holds 1008 and 1009. Items 1 and 19 are
        // added because the ribbon rule below ties those exact indexes together.
        var entries = categories.SelectMany(c => new[] { Item(1000 + c * 2, c), Item(1001 + c * 2, c) })
            .Append(Item(1, 5)).Append(Item(19, 4)).ToList();
        var random = new Random(4);
        bool sawRibbon = false;
        for (int n = 0; n < 300; n++)
        {
            var c = ContactSheets.RandomOutfit(entries, random);
            Assert.Equal(20, c.Length);
            Assert.All(new[] { 0, 1, 2, 13 }, slot => Assert.NotEqual(-1, c[slot]));
            Assert.True(c[3] == -1 ^ (c[4] == -1 && c[6] == -1), "a dress, or a top with a bottom");
            if (c[5] == 1) Assert.Equal(19, c[4]);
            sawRibbon |= c[5] == 1;
            for (int slot = 0; slot < 20; slot++)
                if (c[slot] >= 0) Assert.Equal(slot, entries.First(e => e.Index == c[slot]).Category);
        }
        // Without this the ribbon rule could pass only because item 1 was never drawn.
        Assert.True(sawRibbon);
    }
}
