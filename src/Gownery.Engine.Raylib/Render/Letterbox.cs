using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.Raylib.Render;

/// <summary>
/// Maps design units onto window pixels: uniform scale, centred, bars outside.
/// Offsets are whole pixels so snapped edges and glyphs stay crisp.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1280;

    public static readonly Letterbox Identity = new(1, 0, 0);

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(1e-3f, 0, 0);
        var scale = MathF.Min(windowWidth / (float)DesignWidth, windowHeight / (float)DesignHeight);
        var ox = MathF.Floor((windowWidth - DesignWidth * scale) / 2);
        var oy = MathF.Floor((windowHeight - DesignHeight * scale) / 2);
        return new Letterbox(scale, ox, oy);
    }

    /// <summary>The design frame in window pixels (everything outside is bars).</summary>
    public RectF Frame => new(OffsetX, OffsetY, DesignWidth * Scale, DesignHeight * Scale);

    public Vector2 ToWindow(Vector2 design) => new(OffsetX + design.X * Scale, OffsetY + design.Y * Scale);

    public Vector2 ToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public RectF ToWindow(RectF r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.W * Scale, r.H * Scale);

    /// <summary>Window rect with edges rounded to pixels: neighbouring rects share edges, so nine-slices show no seams.</summary>
    public RectF ToWindowSnapped(RectF r)
    {
        var x0 = MathF.Round(OffsetX + r.X * Scale);
        var y0 = MathF.Round(OffsetY + r.Y * Scale);
        var x1 = MathF.Round(OffsetX + r.Right * Scale);
        var y1 = MathF.Round(OffsetY + r.Bottom * Scale);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
