using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>
/// Where an object sits on screen: the screen point of its origin, its scale, and the rectangle
/// its anchored children refer to. Screen units are design units, top-left origin, y down.
/// </summary>
internal readonly record struct UiSpace(Vector2 Pos, Vector2 Scale, Vector2 ChildOrigin, RectF Ref)
{
    public const float Width = 720, Height = 1280;

    public static UiSpace Screen => new(new Vector2(Width / 2, Height / 2), Vector2.One, new Vector2(Width / 2, Height / 2), new RectF(0, 0, Width, Height));

    /// <summary>The space of object o inside its parent's space; w is o's first widget (its anchor and size).</summary>
    public static UiSpace Of(in UiSpace parent, SceneObject o, Widget? w)
    {
        var lp = o.LocalPosition;
        var ls = o.LocalScale;
        var origin = parent.ChildOrigin;
        if (w is not null && w.Anchor != Anchor.None) origin = AnchorPoint(parent.Ref, w.Anchor);
        var pos = origin + parent.Scale * new Vector2(lp.X + o.m_Nudge.X, -(lp.Y + o.m_Nudge.Y));
        var scale = parent.Scale * new Vector2(ls.X, ls.Y);
        var rect = w is null ? parent.Ref : RectOf(w, pos, scale, parent.Ref);
        var childOrigin = pos + scale * new Vector2(o.m_ContentOffset.X, -o.m_ContentOffset.Y);
        return new UiSpace(pos, scale, childOrigin, rect);
    }

    public static RectF RectOf(Widget w, Vector2 pos, Vector2 scale, RectF parentRef)
    {
        var size = w.LayoutSize;
        if (w.Anchor == Anchor.Stretch)
            return new RectF(parentRef.X - size.X * scale.X / 2 + (pos.X - (parentRef.X + parentRef.W / 2)),
                parentRef.Y - size.Y * scale.Y / 2 + (pos.Y - (parentRef.Y + parentRef.H / 2)),
                parentRef.W + size.X * scale.X, parentRef.H + size.Y * scale.Y);
        var wpx = size.X * scale.X;
        var hpx = size.Y * scale.Y;
        return new RectF(pos.X - w.Pivot.X * wpx, pos.Y - (1 - w.Pivot.Y) * hpx, wpx, hpx);
    }

    private static Vector2 AnchorPoint(RectF r, Anchor a) => a switch
    {
        Anchor.Top => new(r.X + r.W / 2, r.Y),
        Anchor.Bottom => new(r.X + r.W / 2, r.Bottom),
        Anchor.Left => new(r.X, r.Y + r.H / 2),
        Anchor.Right => new(r.Right, r.Y + r.H / 2),
        Anchor.TopLeft => new(r.X, r.Y),
        Anchor.TopRight => new(r.Right, r.Y),
        Anchor.BottomLeft => new(r.X, r.Bottom),
        Anchor.BottomRight => new(r.Right, r.Bottom),
        _ => new(r.X + r.W / 2, r.Y + r.H / 2),
    };
}
