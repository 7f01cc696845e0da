/*
 * Wraps tightly packed RGBA bytes so that tests can sample one pixel, find the extent of drawn ink
 * and compare colours with a tolerance.
 */
using Gownery.Engine.Backend;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>An RGBA8 picture read back from the GPU, with the checks the window tests need.</summary>
public sealed class Pixels(byte[] rgba, int width)
{
    public int Width { get; } = width;
    /// <summary>
    /// The row count follows from the byte count: 192,000 bytes at width 400 make 120 rows.
    /// </summary>
    public int Height { get; } = rgba.Length / 4 / width;

    public static Pixels Of(byte[] rgba, int width) => new(rgba, width);

    public Color32 this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Bounding box of pixels that differ clearly from the background inside a region, or null.</summary>
    public (int Left, int Top, int Right, int Bottom)? InkBox(int x0, int y0, int x1, int y1, Color32 background)
    {
        // r stays -1 when no pixel qualifies, which yields null. Right and Bottom are exclusive:
        // one ink pixel at (3, 5) gives (3, 5, 4, 6). The far bounds are clamped to the picture,
        // but x0 and y0 must not be negative.
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        for (var y = y0; y < Math.Min(y1, Height); y++)
        for (var x = x0; x < Math.Min(x1, Width); x++)
        {
            var c = this[x, y];
            // The channel differences are summed, so 20 on each of the three counts as ink; alpha
            // is ignored.
            if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) < 60) continue;
            l = Math.Min(l, x); t = Math.Min(t, y); r = Math.Max(r, x + 1); b = Math.Max(b, y + 1);
        }
        return r < 0 ? null : (l, t, r, b);
    }

    public static void Near(Color32 expected, Color32 actual, int tolerance = 4)
    {
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
