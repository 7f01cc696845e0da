/*
 * Carries one resolved draw, of a widget or a sprite renderer, as a read-only value that Order
 * sorts back to front and Contains hit-tests. UiDrawContext goes with it into a widget's Draw; its
 * Text is read through Render on each access, so text and shapes use the same backend.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Backend;
using Gownery.Engine.Resources;

namespace Gownery.Engine.UI;

/// <summary>One thing to draw this frame, with everything the draw needs already resolved.</summary>
public readonly struct DrawItem
{
    internal readonly Widget? m_Widget;
    internal readonly SpriteRenderer? m_Renderer;

    internal DrawItem(Widget? widget, SpriteRenderer? renderer, RectF rect, bool hasClip, RectF clip, float alpha, int sort, int depth, int seq)
    {
        m_Widget = widget;
        m_Renderer = renderer;
        Rect = rect;
        HasClip = hasClip;
        Clip = clip;
        Alpha = alpha;
        Sort = sort;
        Depth = depth;
        Seq = seq;
    }

    public Widget? Widget => m_Widget;
    public SpriteRenderer? Renderer => m_Renderer;
    public RectF Rect { get; }
    public bool HasClip { get; }
    public RectF Clip { get; }
    public float Alpha { get; }
    public int Sort { get; }
    public int Depth { get; }
    public int Seq { get; }

    /// <summary>
    /// Clip is read only when HasClip is true; without that flag its value has no effect.
    /// </summary>
    internal bool Contains(float x, float y) => Rect.Contains(x, y) && (!HasClip || Clip.Contains(x, y));

    internal sealed class Order : IComparer<DrawItem>
    {
        public static readonly Order Instance = new();

        public int Compare(DrawItem a, DrawItem b)
        {
            var c = a.Sort.CompareTo(b.Sort);
            if (c != 0) return c;
            // At equal order a panel's widgets go under sprite renderers.
            c = (a.m_Renderer is null ? 0 : 1).CompareTo(b.m_Renderer is null ? 0 : 1);
            if (c != 0) return c;
            // Depth decides only between items of equal Sort and kind, so a widget at depth 9
            // still goes under a renderer at depth 1. Seq settles the rest, since an unstable sort
            // such as List.Sort could otherwise reorder ties.
            c = a.Depth.CompareTo(b.Depth);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }
}

/// <summary>What widgets draw with.</summary>
public sealed class UiDrawContext(IRenderBackend render, ContentResources resources)
{
    public IRenderBackend Render { get; } = render;
    public ContentResources Resources { get; } = resources;
    public ITextBackend Text => Render.Text;
}
