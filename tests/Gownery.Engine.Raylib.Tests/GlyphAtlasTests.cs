/*
 * Checks the page that packs glyph bitmaps: placement, growth, refusal when full, clearing and the
 * tracking of changed rows. The atlases are small, so they fill within a few placements and their
 * contents can be checked directly.
 */
using Gownery.Engine.Raylib.Text;

namespace Gownery.Engine.Raylib.Tests;

public sealed class GlyphAtlasTests
{
    [Fact]
    public void Places_glyphs_without_overlap_growing_and_keeping_what_was_written()
    {
        var atlas = new GlyphAtlas(initialSide: 64, maxSide: 256);
        var placed = new List<(int X, int Y, int W, int H)>();
        // The fixed seed repeats the same sizes on each run under the same runtime.
        var rng = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            int w = rng.Next(3, 20), h = rng.Next(8, 20);
            // Stopping at the first refusal keeps the index in placed equal to i, which the pixel
            // check below relies on.
            if (!atlas.TryPlace(w, h, out var x, out var y)) break;
            // The fill runs from 1 to at most 200 here, so it differs for each glyph and is never
            // the zero of an empty page.
            atlas.Write(x, y, w, h, Enumerable.Repeat((byte)(i % 250 + 1), w * h).ToArray());
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 100);
        Assert.Equal(256, atlas.Side);
        // Two bytes per pixel: 256 × 256 × 2 is 131,072.
        Assert.Equal(256L * 256 * 2, atlas.Bytes);
        for (var i = 0; i < placed.Count; i++)
        {
            var a = placed[i];
            Assert.True(a.X + a.W <= atlas.Side && a.Y + a.H <= atlas.Side);
            for (var j = i + 1; j < placed.Count; j++)
            {
                var b = placed[j];
                // Two rectangles overlap only if they cross on both axes; sharing an edge is
                // allowed.
                Assert.False(a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H, $"{a} overlaps {b}");
            }
            // Pixels survive the page doubling: white, alpha = coverage.
            var at = (a.Y * atlas.Side + a.X) * 2;
            // The offset uses the final side, so a glyph written on a smaller page is found only
            // if growth moved its rows to the new width.
            Assert.Equal((255, i % 250 + 1), (atlas.Pixels[at], atlas.Pixels[at + 1]));
        }
    }

    [Fact]
    public void A_full_page_at_its_largest_refuses_and_clear_starts_over()
    {
        var atlas = new GlyphAtlas(initialSide: 32, maxSide: 32);
        var count = 0;
        while (atlas.TryPlace(15, 15, out _, out _)) count++;
        // Two 15-pixel squares fit across a 32-pixel page and two fit down, which makes four.
        Assert.Equal(4, count);
        // Wider than the largest page, so it could not fit even when empty.
        Assert.False(atlas.TryPlace(40, 4, out _, out _));
        var generation = atlas.Generation;
        atlas.Clear();
        // A changed generation lets holders of old positions notice that these no longer apply.
        Assert.NotEqual(generation, atlas.Generation);
        Assert.True(atlas.TryPlace(15, 15, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
    }

    [Fact]
    public void Dirty_rows_cover_every_write_once()
    {
        var atlas = new GlyphAtlas(initialSide: 64, maxSide: 64);
        atlas.Write(0, 10, 2, 3, new byte[6]);
        atlas.Write(5, 4, 2, 2, new byte[4]);
        // The writes touch rows 10 to 12 and 4 to 5. The result is one span from the first row to
        // one past the last, so 4 to 13, with the untouched rows between included.
        Assert.Equal((4, 13), atlas.TakeDirtyRows());
        // Taking the span resets it, and an empty span reads as (0, 0).
        Assert.Equal((0, 0), atlas.TakeDirtyRows());
    }
}
