using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

public enum ScrollMovement
{
    Vertical,
    Horizontal,
    Both,
}

/// <summary>
/// A clipped viewport over its children. Drags that start on it (or on any cell in it) scroll the
/// content, with inertia after release; a press while it glides stops it and is no tap on what is
/// under the finger; the wheel scrolls by <see cref="WheelStep"/>. Scrolling
/// never leaves the content's bounds. Optional scroll bars (<see cref="ProgressBar"/>s) follow the position.
/// </summary>
public sealed class ScrollView : Widget, IPointerHandler, IScrollHandler
{
    private Vector2 m_Velocity;
    private bool m_Dragging;
    private long m_LastDragFrame;
    internal RectF m_LastRect;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;
    public bool Inertia { get; set; } = true;
    public float WheelStep { get; set; } = 80;
    public ProgressBar? VerticalBar { get; set; }
    public ProgressBar? HorizontalBar { get; set; }

    /// <summary>How far the content is moved: +y = moved up (later rows showing), -x = moved left.</summary>
    public Vector2 Scroll
    {
        get => Owner.m_ContentOffset;
        set { Owner.m_ContentOffset = Clamp(value); UpdateBars(); }
    }

    /// <summary>Shows the content from its start (top / left).</summary>
    public void ResetPosition()
    {
        m_Velocity = Vector2.Zero;
        var (min, _) = Range();
        Owner.m_ContentOffset = min;
        UpdateBars();
    }

    /// <summary>Shows the content's far end (bottom / right): the newest line of a chat.</summary>
    public void ShowEnd()
    {
        m_Velocity = Vector2.Zero;
        var (_, end) = Range();
        Owner.m_ContentOffset = end;
        UpdateBars();
    }

    /// <summary>Content bounds in this object's units, relative to its origin, before scrolling: (left, top, right, bottom), y up.</summary>
    public (float Left, float Top, float Right, float Bottom) ContentBounds()
    {
        float l = float.MaxValue, t = float.MinValue, r = float.MinValue, b = float.MaxValue;
        foreach (var c in Owner.ChildList) Accumulate(c, Vector2.Zero, Vector2.One, ref l, ref t, ref r, ref b, 0);
        return l > r ? (0, 0, 0, 0) : (l, t, r, b);
    }

    private static void Accumulate(SceneObject o, Vector2 origin, Vector2 scale, ref float l, ref float t, ref float r, ref float b, int depth)
    {
        if (!o.ActiveSelf || o.IsDestroying || depth > 8) return;
        var pos = origin + scale * new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
        var s = scale * new Vector2(o.LocalScale.X, o.LocalScale.Y);
        if (o.GetComponent<Grid>() is { } g && g.IsLayoutCurrent)
        {
            // A laid-out grid is measured from its cells, not by walking thousands of rows.
            var (cols, _) = g.Extent;
            if (cols > 0)
            {
                var top = pos.Y + g.CellHeight * s.Y / 2;
                Grow(pos.X - g.CellWidth * s.X / 2, top, ref l, ref t, ref r, ref b);
                Grow(pos.X + (cols - 0.5f) * g.CellWidth * s.X, top - g.LaidHeight * s.Y, ref l, ref t, ref r, ref b);
            }
            return;
        }
        if (o.GetComponent<Widget>() is { } w)
        {
            var size = w.LayoutSize * s;
            var left = pos.X - w.Pivot.X * size.X;
            var top = pos.Y + (1 - w.Pivot.Y) * size.Y;
            Grow(left, top, ref l, ref t, ref r, ref b);
            Grow(left + size.X, top - size.Y, ref l, ref t, ref r, ref b);
        }
        foreach (var c in o.ChildList) Accumulate(c, pos, s, ref l, ref t, ref r, ref b, depth + 1);
    }

    private static void Grow(float x, float y, ref float l, ref float t, ref float r, ref float b)
    {
        l = MathF.Min(l, x); r = MathF.Max(r, x);
        t = MathF.Max(t, y); b = MathF.Min(b, y);
    }

    /// <summary>Offsets of the start and the far end of the content.</summary>
    private (Vector2 Start, Vector2 End) Range()
    {
        var (l, t, r, b) = ContentBounds();
        var size = Size;
        var viewTop = (1 - Pivot.Y) * size.Y;
        var viewBottom = viewTop - size.Y;
        var viewLeft = -Pivot.X * size.X;
        var viewRight = viewLeft + size.X;
        var startY = viewTop - t;
        var endY = MathF.Max(startY, viewBottom - b);
        var startX = viewLeft - l;
        var endX = MathF.Min(startX, viewRight - r);
        var v = Movement != ScrollMovement.Horizontal;
        var h = Movement != ScrollMovement.Vertical;
        return (new Vector2(h ? startX : 0, v ? startY : 0), new Vector2(h ? endX : 0, v ? endY : 0));
    }

    private Vector2 Clamp(Vector2 off)
    {
        var (s, e) = Range();
        return new Vector2(Math.Clamp(off.X, MathF.Min(s.X, e.X), MathF.Max(s.X, e.X)), Math.Clamp(off.Y, MathF.Min(s.Y, e.Y), MathF.Max(s.Y, e.Y)));
    }

    /// <summary>True when the content is larger than the view along its movement: there is somewhere to scroll.</summary>
    public bool CanScroll
    {
        get
        {
            var (s, e) = Range();
            return Math.Abs(e.X - s.X) > 0.5f || Math.Abs(e.Y - s.Y) > 0.5f;
        }
    }

    /// <summary>
    /// Glides the content by about this share of the view towards its end (positive) or start
    /// (negative), stopping at its bounds.
    /// </summary>
    public void Page(float views)
    {
        // Inertia fades as 0.05^t, so a glide starting at v covers v / ln 20 in all.
        var distance = views * (Movement == ScrollMovement.Horizontal ? Size.X : Size.Y) * MathF.Log(20);
        m_Velocity = Movement == ScrollMovement.Horizontal ? new Vector2(-distance, 0) : new Vector2(0, distance);
    }

    /// <summary>
    /// Scrolls at once, just enough to show the widget (a cell of this list) whole along the
    /// movement, clear of the view's ends by margin units (where arrows lie over them).
    /// </summary>
    public void Reveal(Widget w, float margin = 0)
    {
        m_Velocity = Vector2.Zero;
        var view = ScreenRect;
        var rect = World.Ui.ScreenRectOf(w);
        var scale = new Vector2(Size.X > 0 ? view.W / Size.X : 1, Size.Y > 0 ? view.H / Size.Y : 1);
        var off = Owner.m_ContentOffset;
        view = new RectF(view.X + margin * scale.X, view.Y + margin * scale.Y, view.W - 2 * margin * scale.X, view.H - 2 * margin * scale.Y);
        if (Movement != ScrollMovement.Vertical)
        {
            if (rect.X < view.X) off.X += (view.X - rect.X) / scale.X;
            else if (rect.Right > view.Right) off.X -= (rect.Right - view.Right) / scale.X;
        }
        if (Movement != ScrollMovement.Horizontal)
        {
            if (rect.Y < view.Y) off.Y -= (view.Y - rect.Y) / scale.Y;
            else if (rect.Bottom > view.Bottom) off.Y += (rect.Bottom - view.Bottom) / scale.Y;
        }
        Scroll = off;
    }

    /// <summary>0 at the start, 1 at the end, per axis.</summary>
    public Vector2 Progress
    {
        get
        {
            var (s, e) = Range();
            var o = Owner.m_ContentOffset;
            return new Vector2(e.X == s.X ? 0 : (o.X - s.X) / (e.X - s.X), e.Y == s.Y ? 0 : (o.Y - s.Y) / (e.Y - s.Y));
        }
    }

    void IScrollHandler.OnBeginDrag()
    {
        m_Dragging = true;
        m_Velocity = Vector2.Zero;
    }

    void IScrollHandler.OnDrag(Vector2 screenDelta)
    {
        var scale = ScreenScale();
        var d = new Vector2(Movement == ScrollMovement.Vertical ? 0 : screenDelta.X / scale.X, Movement == ScrollMovement.Horizontal ? 0 : -screenDelta.Y / scale.Y);
        var before = Owner.m_ContentOffset;
        Scroll = before + d;
        var dt = Math.Max(1e-3, World.Time.Delta);
        m_Velocity = Vector2.Lerp(m_Velocity, d / (float)dt, 0.6f);
        m_LastDragFrame = World.Time.FrameCount;
    }

    void IScrollHandler.OnEndDrag()
    {
        m_Dragging = false;
        // A finger that stopped before letting go does not fling the list.
        if (!Inertia || World.Time.FrameCount - m_LastDragFrame > 2) m_Velocity = Vector2.Zero;
    }

    /// <summary>Slower than this (units a second) the glide is nearly over: a press on it is a tap again.</summary>
    public const float CatchSpeed = 60;

    bool IScrollHandler.OnCatch()
    {
        var moving = !m_Dragging && m_Velocity.Length() >= CatchSpeed;
        m_Velocity = Vector2.Zero;
        return moving;
    }

    void IScrollHandler.OnWheel(float wheel)
    {
        m_Velocity = Vector2.Zero;
        var step = -wheel * WheelStep;
        Scroll = Owner.m_ContentOffset + (Movement == ScrollMovement.Horizontal ? new Vector2(-step, 0) : new Vector2(0, step));
    }

    protected internal override void Update()
    {
        if (m_Dragging || m_Velocity == Vector2.Zero) { UpdateBars(); return; }
        var dt = (float)World.Time.Delta;
        Scroll = Owner.m_ContentOffset + m_Velocity * dt;
        // Inertia fades to about 5 % in a second.
        m_Velocity *= MathF.Pow(0.05f, dt);
        if (m_Velocity.Length() < 5) m_Velocity = Vector2.Zero;
    }

    private Vector2 ScreenScale()
    {
        var r = m_LastRect.W > 0 ? m_LastRect : ScreenRect;
        return new Vector2(Size.X > 0 ? r.W / Size.X : 1, Size.Y > 0 ? r.H / Size.Y : 1);
    }

    private void UpdateBars()
    {
        if (VerticalBar is null && HorizontalBar is null) return;
        var p = Progress;
        var (l, t, r, b) = ContentBounds();
        if (VerticalBar is not null) { VerticalBar.Value = p.Y; VerticalBar.BarSize = t - b <= 0 ? 1 : Math.Min(1, Size.Y / (t - b)); }
        if (HorizontalBar is not null) { HorizontalBar.Value = p.X; HorizontalBar.BarSize = r - l <= 0 ? 1 : Math.Min(1, Size.X / (r - l)); }
        // A bar over content that fits would only say there is nothing to scroll.
        var more = CanScroll;
        ShowBar(VerticalBar, more);
        ShowBar(HorizontalBar, more);
    }

    // Only a change is set: setting an object active again lays its panel out anew.
    private static void ShowBar(ProgressBar? bar, bool on)
    {
        if (bar is not null && bar.Owner.ActiveSelf != on) bar.Owner.SetActive(on);
    }
}
