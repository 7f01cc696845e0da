using Gownery.Engine.Core;
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Resources;

namespace Gownery.Engine.UI;

public enum SpriteType
{
    Simple,

    /// <summary>Nine-sliced: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}

/// <summary>
/// An atlas sprite by name. A zero size takes the sprite's untrimmed size. Trimmed sprites are
/// drawn where their pixels sit inside the untrimmed rectangle. A missing sprite draws nothing.
/// </summary>
public sealed class Sprite : Widget
{
    public string SpriteName { get; set; } = "";
    public SpriteType Type { get; set; }

    public override Vector2 LayoutSize
    {
        get
        {
            if (Size.X > 0 && Size.Y > 0) return Size;
            var info = SpriteName.Length == 0 ? null : World.Resources.Atlas.Find(SpriteName);
            return info is null ? Size : new Vector2(Size.X > 0 ? Size.X : info.OriginalW, Size.Y > 0 ? Size.Y : info.OriginalH);
        }
    }

    internal override void Draw(UiDrawContext ctx, in DrawItem item)
    {
        if (SpriteName.Length == 0) return;
        var info = ctx.Resources.Sprite(SpriteName);
        if (info is null || ctx.Resources.SpritePage(info) is not { } page) return;
        var colour = FinalColor(item.Alpha);
        var rect = Filled(item.Rect);
        if (Type == SpriteType.Sliced && info.HasBorder) DrawSliced(ctx.Render, page, info, rect, colour, item.Rect);
        else DrawSimple(ctx.Render, page, info, rect, colour, item.Rect);
    }

    /// <summary>
    /// True when this sprite, as the item draws it, paints every point of the area with opaque
    /// texels: untrimmed, unfilled, at full alpha, on a page without alpha that has arrived.
    /// </summary>
    internal bool Covers(UiDrawContext ctx, in DrawItem item, RectF area)
    {
        if (SpriteName.Length == 0 || m_Fill != Vector2.One || FinalColor(item.Alpha).A != 255) return false;
        if (!item.Rect.Contains(area) || (item.HasClip && !item.Clip.Contains(area))) return false;
        var info = ctx.Resources.Atlas.Find(SpriteName);
        if (info is null || info.OffsetX != 0 || info.OffsetY != 0 || info.W != info.OriginalW || info.H != info.OriginalH) return false;
        return ctx.Resources.SpritePage(info) is { Opaque: true };
    }

    /// <summary>The part of the rectangle a progress fill leaves (from the left and bottom).</summary>
    private RectF Filled(RectF r) => m_Fill == Vector2.One ? r : new RectF(r.X, r.Y + r.H * (1 - m_Fill.Y), r.W * m_Fill.X, r.H * m_Fill.Y);

    internal static void DrawSimple(IRenderBackend r, ITexture page, SpriteInfo s, RectF filled, Color32 colour, RectF full)
    {
        if (Place(s, filled, full, out var src, out var cut)) r.DrawTexture(page, src, cut, colour);
    }

    /// <summary>Where a simple sprite's trimmed pixels (src on its page) land (cut), mapped into the untrimmed rectangle and cropped by the fill.</summary>
    internal static bool Place(SpriteInfo s, RectF filled, RectF full, out RectF src, out RectF cut)
    {
        var sx = full.W / Math.Max(1, s.OriginalW);
        var sy = full.H / Math.Max(1, s.OriginalH);
        var dst = new RectF(full.X + s.OffsetX * sx, full.Y + s.OffsetY * sy, s.W * sx, s.H * sy);
        cut = dst.Intersect(filled);
        src = new RectF(s.X + (cut.X - dst.X) / sx, s.Y + (cut.Y - dst.Y) / sy, cut.W / sx, cut.H / sy);
        return cut.W > 0 && cut.H > 0;
    }

    internal static void DrawSliced(IRenderBackend r, ITexture page, SpriteInfo s, RectF dst, Color32 colour, RectF full)
    {
        float l = s.BorderLeft, t = s.BorderTop, rt = s.BorderRight, b = s.BorderBottom;
        // Borders shrink together when the box is smaller than they are.
        var k = MathF.Min(1, MathF.Min(dst.W / MathF.Max(1, l + rt), dst.H / MathF.Max(1, t + b)));
        float dl = l * k, dt = t * k, dr = rt * k, db = b * k;
        float[] sxs = [s.X, s.X + l, s.X + s.W - rt, s.X + s.W];
        float[] sys = [s.Y, s.Y + t, s.Y + s.H - b, s.Y + s.H];
        float[] dxs = [dst.X, dst.X + dl, dst.Right - dr, dst.Right];
        float[] dys = [dst.Y, dst.Y + dt, dst.Bottom - db, dst.Bottom];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var d = new RectF(dxs[col], dys[row], dxs[col + 1] - dxs[col], dys[row + 1] - dys[row]);
                if (d.W <= 0 || d.H <= 0) continue;
                r.DrawTexture(page, new RectF(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]), d, colour);
            }
        _ = full;
    }
}
