/*
 * Checks how Letterbox.Fit scales and centres the 720x1280 design frame in a window, and how the
 * map it returns converts points and rectangles both ways. No window is opened; each test builds
 * its own map from a width and a height.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Render;

namespace Gownery.Engine.Raylib.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.75f, 0, 0)]        // the default window: exact fit
    [InlineData(720, 1280, 1f, 0, 0)]
    [InlineData(1000, 960, 0.75f, 230, 0)]     // too wide: bars left and right
    [InlineData(540, 1200, 0.75f, 0, 120)]     // too tall: bars top and bottom
    [InlineData(1921, 1080, 0.84375f, 656, 0)] // odd widths keep whole-pixel offsets
    [InlineData(270, 480, 0.375f, 0, 0)]       // the minimum size
    public void Fits_the_design_frame_centred_with_bars(int w, int h, float scale, float ox, float oy)
    {
        // The smaller of the two ratios sets the scale: 1921x1080 gives 1080/1280 = 0.84375, so
        // the frame is 607.5 wide and leaves 656.75 on each side, which must come out as the whole
        // offset 656.
        var map = Letterbox.Fit(w, h);
        Assert.Equal(scale, map.Scale, 4);
        Assert.Equal((ox, oy), (map.OffsetX, map.OffsetY));
        Assert.True(map.Frame.Right <= w + 0.01f && map.Frame.Bottom <= h + 0.01f);
    }

    [Theory]
    [InlineData(1000, 960, 230, 0, 0, 0)]
    [InlineData(1000, 960, 770, 960, 720, 1280)]
    [InlineData(1000, 960, 500, 480, 360, 640)]
    [InlineData(1000, 960, 100, 480, -173.333f, 640)] // in a bar: outside the design frame, not clamped
    public void Pointer_maps_back_to_design_units(int w, int h, float wx, float wy, float dx, float dy)
    {
        var map = Letterbox.Fit(w, h);
        var d = map.ToDesign(new Vector2(wx, wy));
        Assert.Equal(dx, d.X, 2);
        Assert.Equal(dy, d.Y, 2);
        var back = map.ToWindow(d);
        Assert.Equal(wx, back.X, 2);
        Assert.Equal(wy, back.Y, 2);
    }

    [Fact]
    public void Snapped_neighbours_share_their_edge()
    {
        // Both rectangles meet at x = 30.7, about 23.07 window pixels, and snapping must send that
        // edge to the same pixel from either side.
        var map = Letterbox.Fit(541, 963);
        var left = map.ToWindowSnapped(new RectF(10.3f, 5, 20.4f, 10));
        var right = map.ToWindowSnapped(new RectF(30.7f, 5, 15, 10));
        Assert.Equal(left.Right, right.X);
    }

    [Fact]
    public void A_minimised_window_does_not_divide_by_zero()
    {
        var map = Letterbox.Fit(0, 0);
        Assert.True(float.IsFinite(map.ToDesign(new Vector2(5, 5)).X));
    }
}
