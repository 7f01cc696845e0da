/*
 * Checks how PageBuilder places sprites on atlas pages, and how RgbaImage spreads colour into
 * clear pixels. The packing tests make blank sprites of seeded random sizes, pack them and look
 * only at the resulting pages: no overlap, nothing outside, little waste, and a page size that
 * depends on the group. The bleed test stands alone and works on one row of pixels.
 */
using Gownery.ContentBuild.Atlas;
using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Tests;

public class PackerTests
{
    [Theory]
    [InlineData(1, 300, 40)]      // many small sprites: one page
    [InlineData(2, 12, 700)]      // big ones spill onto more pages
    [InlineData(3, 3, 2044)]     // the largest that fits with its frame, one per page
    public void Packed_sprites_never_overlap_and_stay_inside_their_page(int seed, int count, int maxSide)
    {
        var random = new Random(seed);
        var sprites = Enumerable.Range(0, count).Select(i =>
        {
            // Random.Next leaves out its upper bound, so a maxSide of 40 gives sides of 1 to 39.
            // The value 2044 switches to a fixed 2044 by 1100, so that every sprite in that case
            // needs its own page.
            int w = maxSide == 2044 ? 2044 : random.Next(1, maxSide), h = maxSide == 2044 ? 1100 : random.Next(1, maxSide);
            return new SpriteImage($"s{i}", "g", new RgbaImage(w, h), 0, 0, w, h, null);
        }).ToList();
        var pages = PageBuilder.Pack("g", sprites);
        Assert.Equal(count, pages.Sum(p => p.Sprites.Count));
        foreach (var page in pages)
        {
            Assert.InRange(page.Width, 1, PageBuilder.MaxSize);
            Assert.InRange(page.Height, 1, PageBuilder.MaxSize);
            // X and Y place the sprite's pixels, not its frame, so the padding is taken off at the
            // left and top and added at the right and bottom. The checks below therefore keep the
            // frames apart too, not just the pixels.
            var framed = page.Sprites.Select(p => (X: p.X - PageBuilder.Padding, Y: p.Y - PageBuilder.Padding, R: p.X + p.Sprite.Pixels.Width + PageBuilder.Padding, B: p.Y + p.Sprite.Pixels.Height + PageBuilder.Padding)).ToList();
            Assert.All(framed, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.R <= page.Width && r.B <= page.Height));
            // Two frames overlap only when all four comparisons hold. They are strict, so frames
            // that just touch are allowed: spans 0 to 10 and 10 to 20 fail on 10 < 10.
            for (int i = 0; i < framed.Count; i++)
                for (int j = i + 1; j < framed.Count; j++)
                    Assert.False(framed[i].X < framed[j].R && framed[j].X < framed[i].R && framed[i].Y < framed[j].B && framed[j].Y < framed[i].B,
                        $"{page.Sprites[i].Sprite.Name} overlaps {page.Sprites[j].Sprite.Name}");
        }
        // The seed doubles as the name of the case, so a changed seed in the data above would
        // silently drop these page counts.
        if (seed == 1) Assert.Single(pages);
        if (seed == 3) Assert.Equal(count, pages.Count);
    }

    [Theory]
    [InlineData("g", 4, 24, 120, 520)]              // a few large trimmed layers
    [InlineData("wardrobe_hair", 4, 24, 120, 520)]  // the same on the smaller garment pages
    [InlineData("wardrobe_tops", 5, 60, 30, 300)]   // a wardrobe group of mixed sizes
    [InlineData("icons_hair", 6, 40, 112, 113)]     // icons, all one size
    public void Every_page_is_mostly_sprite(string group, int seed, int count, int minSide, int maxSide)
    {
        var random = new Random(seed);
        var sprites = Enumerable.Range(0, count).Select(i =>
        {
            // The icon case passes 112 and 113, and since the upper bound is left out every icon
            // is 112 by 112.
            int w = random.Next(minSide, maxSide), h = random.Next(minSide, maxSide);
            return new SpriteImage($"s{i}", "g", new RgbaImage(w, h), 0, 0, w, h, null);
        }).ToList();
        foreach (var page in PageBuilder.Pack(group, sprites))
        {
            // Only the sprites' own pixels count, so padding is waste here as much as empty space.
            // The casts keep the division from being a whole-number one, which would turn any
            // share below 1 into 0.
            double share = page.Sprites.Sum(p => (double)p.Sprite.Pixels.Width * p.Sprite.Pixels.Height) / ((double)page.Width * page.Height);
            Assert.True(share >= 0.8, $"page {page.Number} {page.Width}x{page.Height}: {share:P0} sprites");
        }
    }

    [Fact]
    public void Garments_share_small_pages_and_a_layer_larger_than_one_has_a_page_of_its_own()
    {
        var random = new Random(7);
        var sprites = Enumerable.Range(0, 30).Select(i =>
        {
            // Sprite s0 has a fixed 206 by 844, far taller than the rest, which stay under 240 by
            // 260.
            int w = i == 0 ? 206 : random.Next(60, 240), h = i == 0 ? 844 : random.Next(60, 260);
            return new SpriteImage($"s{i}", "wardrobe_body", new RgbaImage(w, h), 0, 0, w, h, null);
        }).ToList();
        var pages = PageBuilder.Pack("wardrobe_body", sprites);
        var tall = Assert.Single(pages, p => p.Sprites.Any(s => s.Sprite.Name == "s0"));
        Assert.Single(tall.Sprites);
        Assert.All(pages.Where(p => p != tall), p => Assert.True(p.Width <= PageBuilder.GarmentPageSize && p.Height <= PageBuilder.GarmentPageSize, $"{p.Width}x{p.Height}"));
        // The same sprites under an icons group spread onto at least one wider page, which shows
        // that the group passed to Pack sets the limit and not the sizes.
        Assert.Contains(PageBuilder.Pack("icons_body", sprites), p => p.Width > PageBuilder.GarmentPageSize);
    }

    [Fact]
    public void A_sprite_larger_than_a_page_is_refused_by_name()
    {
        // Three pixels wider than the 2044 that the first test packs.
        var big = new SpriteImage("huge", "g", new RgbaImage(2047, 10), 0, 0, 2047, 10, null);
        var error = Assert.Throws<ContentException>(() => PageBuilder.Pack("g", [big]));
        Assert.Contains("huge", error.Message);
    }
}

public class BleedTests
{
    [Fact]
    public void Clear_pixels_near_a_sprite_take_its_colour_but_stay_clear()
    {
        var image = new RgbaImage(6, 1);
        image.Pixels[2 * 4] = 200;
        image.Pixels[2 * 4 + 1] = 40;
        image.Pixels[2 * 4 + 3] = 255;
        // Only pixel 2 has colour, and a reach of 2 carries it to pixels 0, 1, 3 and 4. Pixel 5 is
        // three away and stays black, and the alpha of the clear pixels stays 0.
        image.BleedColourIntoClear(2);
        var pixels = Enumerable.Range(0, 6).Select(x => (image.Pixels[x * 4], image.Pixels[x * 4 + 1], image.Pixels[x * 4 + 3])).ToArray();
        Assert.Equal([((byte)200, (byte)40, (byte)0), (200, 40, 0), (200, 40, 255), (200, 40, 0), (200, 40, 0), (0, 0, 0)], pixels);
    }
}
