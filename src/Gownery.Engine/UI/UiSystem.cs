using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>
/// Lays out, sorts and draws every visible widget and sprite renderer of a world, and routes
/// pointer and keyboard input to them. Only what lies inside its clip rectangles is laid out:
/// grid cells outside a clip are not even visited.
/// </summary>
public sealed partial class UiSystem
{
    private readonly World m_World;
    private readonly List<DrawItem> m_Items = [];
    private readonly BatchOrder m_Batches = new();
    private long m_BuiltFrame = -1;
    private int m_Seq;

    internal UiSystem(World world) => m_World = world;

    public Color32 ClearColor { get; set; } = new(0xFF, 0xF6, 0xE9);

    /// <summary>The items of the last layout, in draw order (bottom first).</summary>
    public IReadOnlyList<DrawItem> Items => m_Items;

    /// <summary>Objects visited by the last layout (for checking that clipped lists stay cheap).</summary>
    public int VisitedObjects { get; private set; }

    /// <summary>Lays out and sorts the current state (draw calls do this themselves).</summary>
    public void Layout()
    {
        m_Items.Clear();
        m_Seq = 0;
        VisitedObjects = 0;
        var screen = UiSpace.Screen;
        var roots = m_World.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], screen, 0, 1, false, default);
        m_Items.Sort(DrawItem.Order.Instance);
        m_BuiltFrame = m_World.Time.FrameCount;
    }

    public void Draw(IRenderBackend render)
    {
        Layout();
        Submit(render, m_Items, UiSpace.Screen.Ref);
        TakeCaptures(render);
    }

    private readonly List<CaptureRequest> m_Captures = [];
    private readonly List<(CaptureRequest Request, IRenderTarget Target)> m_Drawn = [];

    private sealed record CaptureRequest(SceneObject Root, int Width, int Height, Color32 Clear, Action<Resources.RgbaPicture> Done);

    /// <summary>
    /// Asks for a picture of one subtree as it is drawn at the end of this frame (see
    /// <see cref="DrawInto"/>). The off-screen target is drawn in this frame and read back and
    /// destroyed in the next, so neither frame carries both costs; <paramref name="done"/> gets the
    /// pixels on the frame thread at the start of the frame after that.
    /// </summary>
    public void RequestCapture(SceneObject root, int width, int height, Color32 clear, Action<Resources.RgbaPicture> done) =>
        m_Captures.Add(new CaptureRequest(root, width, height, clear, done));

    private void TakeCaptures(IRenderBackend render)
    {
        foreach (var (c, target) in m_Drawn)
        {
            var took = System.Diagnostics.Stopwatch.StartNew();
            byte[] pixels;
            using (target) pixels = render.ReadPixels(target);
            var picture = new Resources.RgbaPicture(c.Width, c.Height, pixels);
            Logging.Log.Info($"capture {c.Width}x{c.Height} read back in {took.Elapsed.TotalMilliseconds:F1} ms");
            m_World.Queue.Post(() => c.Done(picture));
        }
        m_Drawn.Clear();
        foreach (var c in m_Captures)
        {
            var took = System.Diagnostics.Stopwatch.StartNew();
            var target = render.CreateRenderTarget(c.Width, c.Height);
            DrawInto(render, target, c.Root, c.Clear);
            m_Drawn.Add((c, target));
            Logging.Log.Info($"capture {c.Width}x{c.Height} drawn in {took.Elapsed.TotalMilliseconds:F1} ms");
        }
        m_Captures.Clear();
    }

    /// <summary>
    /// Draws one subtree into an off-screen target (captures): the object's origin lands on the
    /// target's centre, one design unit per target pixel, with the same sorting and clipping as on screen.
    /// </summary>
    public void DrawInto(IRenderBackend render, IRenderTarget target, SceneObject root, Color32 clear)
    {
        var screenItems = new List<DrawItem>(m_Items);
        m_Items.Clear();
        var lp = root.LocalPosition;
        var centre = new Vector2(target.Width / 2f, target.Height / 2f);
        var origin = centre - new Vector2(lp.X, -lp.Y);
        var space = new UiSpace(centre, Vector2.One, origin, new RectF(0, 0, target.Width, target.Height));
        Visit(root, space, 0, 1, false, default);
        m_Items.Sort(DrawItem.Order.Instance);
        var items = new List<DrawItem>(m_Items);
        m_Items.Clear();
        m_Items.AddRange(screenItems);
        render.BeginTarget(target, clear);
        try { Submit(render, items, new RectF(0, 0, target.Width, target.Height)); }
        finally { render.EndTarget(); }
    }

    private void Submit(IRenderBackend render, List<DrawItem> items, RectF area)
    {
        var ctx = new UiDrawContext(render, m_World.Resources);
        var clipped = false;
        RectF clip = default;
        foreach (var i in m_Batches.Arrange(ctx, items, FirstSeen(ctx, items, area)))
        {
            var item = items[i];
            if (item.HasClip != clipped || (clipped && item.Clip != clip))
            {
                if (clipped) render.PopClip();
                clipped = item.HasClip;
                clip = item.Clip;
                if (clipped) render.PushClip(clip);
            }
            if (item.m_Widget is { } w) w.Draw(ctx, item);
            else item.m_Renderer?.Draw(ctx, item);
        }
        if (clipped) render.PopClip();
    }

    /// <summary>
    /// The first item not hidden under an opaque picture that fills the whole area (a help picture
    /// over the room): what lies under it is not drawn, but its pages count as used, so nothing
    /// under a cover is let go and pops in when the cover goes.
    /// </summary>
    private static int FirstSeen(UiDrawContext ctx, List<DrawItem> items, RectF area)
    {
        var first = 0;
        for (var i = items.Count - 1; i > 0 && first == 0; i--)
            if (items[i] is { m_Widget: Sprite sprite, Alpha: > 0.001f } item && sprite.Covers(ctx, item, area))
                first = i;
        for (var i = 0; i < first; i++)
        {
            if (items[i].Alpha <= 0.001f) continue;
            var name = items[i].m_Widget is Sprite s ? s.SpriteName : items[i].m_Renderer?.Sprite;
            if (!string.IsNullOrEmpty(name) && ctx.Resources.Atlas.Find(name) is { } info) ctx.Resources.SpritePage(info);
        }
        return first;
    }

    private void Visit(SceneObject o, in UiSpace parent, int sort, float alpha, bool hasClip, RectF clip)
    {
        if (!o.ActiveSelf) return;
        VisitedObjects++;
        var behaviours = o.BehaviourList;
        Widget? first = null;
        for (var i = 0; i < behaviours.Count && first is null; i++)
            if (behaviours[i] is Widget w0 && w0.Enabled) first = w0;
        var space = UiSpace.Of(parent, o, first);

        Grid? grid = null;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            switch (b)
            {
                case Panel p:
                    sort = p.Sort;
                    alpha *= p.Alpha;
                    if (p.Clipping)
                    {
                        var c = new RectF(space.Pos.X - p.ClipSize.X * space.Scale.X / 2, space.Pos.Y - p.ClipSize.Y * space.Scale.Y / 2,
                            p.ClipSize.X * space.Scale.X, p.ClipSize.Y * space.Scale.Y);
                        clip = hasClip ? clip.Intersect(c) : c;
                        hasClip = true;
                    }
                    break;
                case Grid g:
                    grid = g;
                    break;
            }
        }
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled) continue;
            if (b is Widget w)
            {
                var rect = ReferenceEquals(w, first) ? space.Ref : UiSpace.RectOf(w, space.Pos, space.Scale, parent.Ref);
                if (!hasClip || rect.Overlaps(clip) || w is ScrollView)
                    m_Items.Add(new DrawItem(w, null, rect, hasClip, clip, alpha * w.Alpha, sort, w.Depth, m_Seq++));
                if (w is ScrollView sv)
                {
                    clip = hasClip ? clip.Intersect(rect) : rect;
                    hasClip = true;
                    sv.m_LastRect = rect;
                }
            }
            else if (b is SpriteRenderer sr)
            {
                var rect = sr.RectAt(space.Pos, space.Scale, m_World.Resources);
                if (rect.W > 0 && (!hasClip || rect.Overlaps(clip)))
                    m_Items.Add(new DrawItem(null, sr, rect, hasClip, clip, alpha, sr.Order, 0, m_Seq++));
            }
        }

        var kids = o.ChildList;
        if (grid is not null && hasClip && grid.TryVisibleRange(space, clip, out var cells))
        {
            foreach (var index in cells) Visit(grid.LaidChild(index), space, sort, alpha, hasClip, clip);
            return;
        }
        for (var i = 0; i < kids.Count; i++) Visit(kids[i], space, sort, alpha, hasClip, clip);
    }

    /// <summary>The screen rectangle of a widget as laid out now.</summary>
    public RectF ScreenRectOf(Widget w)
    {
        var chain = new List<SceneObject>();
        for (var o = w.Owner; o is not null; o = o.Parent) chain.Add(o);
        var space = UiSpace.Screen;
        var parentRef = space.Ref;
        Vector2 pos = default, scale = default;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            Widget? first = null;
            foreach (var b in o.BehaviourList)
                if (b is Widget x && x.Enabled) { first = x; break; }
            parentRef = space.Ref;
            space = UiSpace.Of(space, o, first);
            pos = space.Pos;
            scale = space.Scale;
        }
        return UiSpace.RectOf(w, pos, scale, parentRef);
    }

    /// <summary>Alpha a widget is drawn with: its own times every panel above it.</summary>
    public static float EffectiveAlpha(Widget w)
    {
        var a = w.Alpha;
        for (var o = w.Owner; o is not null; o = o.Parent)
            foreach (var b in o.BehaviourList)
                if (b is Panel p && p.Enabled) a *= p.Alpha;
        return a;
    }

    internal void EnsureLaidOut()
    {
        if (m_BuiltFrame < m_World.Time.FrameCount - 1 || m_BuiltFrame < 0) Layout();
    }
}
