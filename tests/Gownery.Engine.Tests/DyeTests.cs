/*
 * Pins down the dye rules: how dye text is parsed and written back, how region shares are packed
 * into one byte, and how a dye recolours a texel. The parts build on each other, since
 * DyeShift.Apply takes such a byte to decide how much of each region's colour change a texel
 * receives. Whatever share is not given to a region counts as fixed art and keeps its colour.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.Dyes;

namespace Gownery.Engine.Tests;

public class DyeTests
{
    /// <summary>
    /// A null in the last column means the text must be refused. Accepted text is written back in
    /// one form, with regions in order, hex digits in capitals and spaces removed, as the third row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("", 4, "")]
    [InlineData("c1=#F4A7B9", 4, "c1=#F4A7B9")]
    [InlineData(" c3 = #ffe000 , c1=#102030", 3, "c1=#102030,c3=#FFE000")]
    [InlineData("c4=#000000", 4, "c4=#000000")]
    [InlineData("c4=#000000", 3, null)]       // the item has three regions
    [InlineData("c1=#FFF", 4, null)]          // short form
    [InlineData("c1=#F4A7B9FF", 4, null)]     // alpha
    [InlineData("c1=F4A7B9", 4, null)]        // no #
    [InlineData("c1=#GGA7B9", 4, null)]       // not hex
    [InlineData("c1=#F4A7B9 x", 4, null)]
    [InlineData("c1=", 4, null)]
    [InlineData("c5=#F4A7B9", 4, null)]
    [InlineData("c0=#F4A7B9", 4, null)]
    [InlineData("hat=#F4A7B9", 4, null)]
    [InlineData("c1=#F4A7B9,c1=#000000", 4, null)]
    [InlineData("c1=#F4A7B9,", 4, null)]
    [InlineData("c1=#F4A7B9", 0, null)]       // an item without colours cannot be dyed
    public void Dyes_parse_only_whole_rrggbb_colours_of_regions_the_item_has(string text, int regions, string? written)
    {
        bool ok = Dye.TryParse(text, regions, out var dye, out var error);
        Assert.Equal(written is not null, ok);
        if (ok)
        {
            Assert.Equal(written, dye.ToString());
            // The written form must parse to an equal dye, so saving and loading again changes
            // nothing.
            Assert.True(Dye.TryParse(dye.ToString(), regions, out var again, out _));
            Assert.Equal(dye, again);
        }
        else
        {
            Assert.NotEmpty(error);
            // A refused text yields no partial dye, even if its first entry was valid.
            Assert.Equal(Dye.None, dye);
        }
    }

    [Fact]
    public void Codes_round_trip_the_shares_that_matter()
    {
        Span<float> back = stackalloc float[4];
        // Pure regions and an even split must come back exactly, other mixes only roughly: 0.97
        // with 0.03 may return as a pure 1 and 0. The buffer is reused, so Decode has to write all
        // four entries.
        foreach (var (share, tolerance) in new (float[], float)[]
        {
            ([0, 0, 0, 0], 0), ([1, 0, 0, 0], 0), ([0, 0, 0, 1], 0), ([0, 0.6f, 0, 0], 1 / 64f),
            ([0.5f, 0.5f, 0, 0], 0), ([0, 0.3f, 0, 0.7f], 1 / 40f), ([0.02f, 0, 0, 0], 0.02f), ([0.97f, 0.03f, 0, 0], 0.03f),
        })
        {
            DyeCode.Decode(DyeCode.Encode(share), back);
            for (int i = 0; i < 4; i++) Assert.True(Math.Abs(share[i] - back[i]) <= tolerance, $"{string.Join(",", share)} came back as {string.Join(",", back.ToArray())}");
        }
        // The counter is an int because a byte would wrap from 255 to 0 and never end the loop.
        // Shares above 1 in total would shift a texel by more than the full dye, and the extra
        // 0.0001 allows for float rounding.
        for (int code = 0; code < 256; code++)
        {
            DyeCode.Decode((byte)code, back);
            Assert.InRange(back[0] + back[1] + back[2] + back[3], 0, 1.0001f);
        }
    }

    [Fact]
    public void A_shift_moves_a_texel_by_its_region_share_and_leaves_fixed_art()
    {
        var own = new[] { new Color32(200, 100, 100), new Color32(50, 50, 50) };
        // Region index 0 is c1. The shift is the new colour minus the item's own, (-100, +100, 0),
        // so (150, 80, 80) becomes (50, 180, 80) and keeps its shading. With half the share it
        // moves by (-50, +50, 0) to (100, 130, 80). Alpha stays 200.
        var shift = DyeShift.Between(own, Dye.None.With(0, new Color32(100, 200, 100)));
        var texel = new Color32(150, 80, 80, 200); // c1 shaded darker
        Assert.Equal(new Color32(50, 180, 80, 200), shift.Apply(texel, 32));            // all c1
        Assert.Equal(texel, shift.Apply(texel, 0));                                     // fixed art
        Assert.Equal(new Color32(100, 130, 80, 200), shift.Apply(texel, 129 + 10));     // half c1, half c2 (undyed)
        Assert.True(DyeShift.Between(own, new Dye(own[0])).IsZero);                     // dyed in its own colour
        // Here the shift is (+55, -100, -100), which would give (310, -100, -100), so channels
        // must be clamped to 0 and 255 rather than wrap round.
        Assert.Equal(new Color32(255, 0, 0), DyeShift.Between(own, new Dye(new Color32(255, 0, 0))).Apply(new Color32(255, 0, 0), 32));
    }
}
