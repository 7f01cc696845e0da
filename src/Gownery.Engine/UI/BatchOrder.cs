using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

/// <summary>
/// Puts the sorted draw items in an order that draws the same picture in fewer draw calls: an item
/// moves back to join an earlier run of its texture (and clip) when nothing drawn in between
/// overlaps it. Only overlapping draws depend on their order, so the picture stays as sorted;
/// the texture is only a hint for grouping, the overlap test is what keeps the picture.
/// </summary>
internal sealed class BatchOrder
{
    // How many runs back an item may move: enough for a window's cells, bounded per frame.
    private const int Reach = 48;

    private sealed class Run
    {
        public object? Key;
        public bool HasClip;
        public RectF Clip;
        public RectF Bounds;
        public bool Barrier;
        public readonly List<int> Items = [];
        public readonly List<RectF> Rects = [];
    }

    private readonly List<Run> m_Runs = [];
    private readonly List<Run> m_Spare = [];
    private readonly List<int> m_Order = [];

    /// <summary>Indexes of the items from <paramref name="first"/> on, in the order to draw them.</summary>
    public List<int> Arrange(UiDrawContext ctx, List<DrawItem> items, int first)
    {
        foreach (var run in m_Runs)
        {
            run.Items.Clear();
            run.Rects.Clear();
            m_Spare.Add(run);
        }
        m_Runs.Clear();
        for (var i = first; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0.001f) continue;
            var (key, bounds, barrier) = Describe(ctx, item);
            if (key is null && !barrier) continue;   // draws nothing
            if (item.HasClip) bounds = bounds.Intersect(item.Clip);
            var target = barrier ? null : Find(key!, item, bounds);
            if (target is null)
            {
                target = m_Spare.Count > 0 ? m_Spare[^1] : new Run();
                if (m_Spare.Count > 0) m_Spare.RemoveAt(m_Spare.Count - 1);
                target.Key = key;
                target.HasClip = item.HasClip;
                target.Clip = item.Clip;
                target.Bounds = bounds;
                target.Barrier = barrier;
                m_Runs.Add(target);
            }
            else
            {
                target.Bounds = Union(target.Bounds, bounds);
            }
            target.Items.Add(i);
            target.Rects.Add(bounds);
        }
        m_Order.Clear();
        foreach (var run in m_Runs) m_Order.AddRange(run.Items);
        return m_Order;
    }

    // The latest run of the same texture and clip the item can join without passing over a draw it overlaps.
    private Run? Find(object key, in DrawItem item, RectF bounds)
    {
        for (var r = m_Runs.Count - 1; r >= 0 && r >= m_Runs.Count - Reach; r--)
        {
            var run = m_Runs[r];
            if (!run.Barrier && ReferenceEquals(run.Key, key) && run.HasClip == item.HasClip && (!run.HasClip || run.Clip == item.Clip)) return run;
            if (Overlaps(run, bounds)) return null;
        }
        return null;
    }

    private static bool Overlaps(Run run, RectF bounds)
    {
        if (run.Barrier || !run.Bounds.Overlaps(bounds)) return run.Barrier;
        foreach (var r in run.Rects)
            if (r.Overlaps(bounds)) return true;
        return false;
    }

    /// <summary>
    /// What the item draws with and where: its texture (null when it draws nothing), the area it
    /// may paint, and whether it must keep its place (it draws with several textures or clips).
    /// </summary>
    private static (object? Key, RectF Bounds, bool Barrier) Describe(UiDrawContext ctx, in DrawItem item)
    {
        switch (item.m_Widget)
        {
            case Sprite s:
                if (s.SpriteName.Length == 0 || ctx.Resources.Sprite(s.SpriteName) is not { } info) return (null, default, false);
                return ctx.Resources.SpritePage(info) is { } page ? (page, item.Rect, false) : (null, default, false);
            case Label l:
                if (l.Text.Length == 0) return (null, default, false);
                return l.m_LineX is null ? (ctx.Text, l.DrawnBounds(ctx.Text, item.Rect), false) : (null, default, true);
            case Picture p:
                var tex = p.Texture ?? (p.TextureName.Length > 0 ? ctx.Resources.Texture(p.TextureName) : null);
                return tex is null ? (null, default, false) : (tex, item.Rect, false);
            case null:
                if (item.m_Renderer is not { } sr || ctx.Resources.Sprite(sr.Sprite) is not { } costume) return (null, default, false);
                return ctx.Resources.SpritePage(costume) is { } layer ? (layer, item.Rect, false) : (null, default, false);
            default:
                // Widgets that draw nothing of their own (buttons, lists, bars) take no place; any
                // other keeps its place in the order.
                return item.m_Widget.DrawsItself ? (null, default, true) : (null, default, false);
        }
    }

    private static RectF Union(RectF a, RectF b)
    {
        float l = MathF.Min(a.X, b.X), t = MathF.Min(a.Y, b.Y);
        return new RectF(l, t, MathF.Max(a.Right, b.Right) - l, MathF.Max(a.Bottom, b.Bottom) - t);
    }
}
