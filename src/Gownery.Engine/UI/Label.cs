using Gownery.Engine.Core;
using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

/// <summary>
/// Text in a box. Colour markup "[RRGGBB]…[-]" inside the text; alignment; wrapping at the box
/// width; <see cref="ShrinkToFit"/> lowers the font size until the text fits the box. A zero width
/// means one unwrapped line as wide as the text. The layout is cached until text, size or font change.
/// </summary>
public sealed class Label : Widget
{
    private string m_Text = "";
    private TextLayout? m_Layout;
    private (string Text, int Font, Vector2 Size, bool Wrap, bool Shrink, bool Markup, ITextBackend? Metrics) m_Key;

    public string Text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }

    public int FontSize { get; set; } = 24;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    public bool ShrinkToFit { get; set; }

    /// <summary>False for text typed by players, so brackets they type stay text.</summary>
    public bool Markup { get; set; } = true;

    public Label() => Color = new Color32(0x4A, 0x3B, 0x52);

    /// <summary>Number of layouts computed so far (the cache keeps it low).</summary>
    internal int m_LayoutCount;

    public override Vector2 LayoutSize
    {
        get
        {
            if (Size.X > 0 && Size.Y > 0) return Size;
            var m = World.Resources.Render?.Text;
            if (m is null) return Size;
            var l = GetLayout(m);
            return new Vector2(Size.X > 0 ? Size.X : l.Width, Size.Y > 0 ? Size.Y : l.Height);
        }
    }

    /// <summary>The laid-out text for these metrics (cached).</summary>
    public TextLayout GetLayout(ITextBackend metrics)
    {
        var key = (m_Text, FontSize, Size, Wrap, ShrinkToFit, Markup, metrics);
        if (m_Layout is not null && key == m_Key) return m_Layout;
        m_Key = key;
        m_LayoutCount++;
        var width = Size.X;
        var layout = TextLayout.Build(m_Text, FontSize, width, Wrap && width > 0, Markup, metrics);
        if (ShrinkToFit && Size.X > 0)
        {
            for (var f = FontSize - 1; f >= 6 && !Fits(layout); f--)
                layout = TextLayout.Build(m_Text, f, width, Wrap, Markup, metrics);
        }
        return m_Layout = layout;
    }

    private bool Fits(TextLayout l) => l.Width <= Size.X + 0.01f && (Size.Y <= 0 || l.Height <= Size.Y + 0.01f);

    /// <summary>
    /// Set by a text field: its one line starts this far from the left of the label's box (label
    /// units, so it holds while a window scales), and only the first <see cref="m_ClipWidth"/> units show.
    /// </summary>
    internal float? m_LineX;
    internal float m_ClipWidth;

    /// <summary>Screen units per label unit in this rectangle, as drawn.</summary>
    internal float ScaleIn(RectF rect) => Size.Y > 0 ? rect.H / Size.Y : (Size.X > 0 ? rect.W / Size.X : 1);

    /// <summary>Top of the first line in this rectangle (screen units) and its height.</summary>
    internal (float Top, float Height) FirstLine(RectF rect, ITextBackend metrics)
    {
        var l = GetLayout(metrics);
        var lineH = l.LineHeight * (Size.Y > 0 ? rect.H / Size.Y : 1);
        var total = lineH * Math.Max(1, l.Lines.Count);
        var top = VerticalAlignment switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.H - total) / 2,
        };
        return (top, lineH);
    }

    private (float X, float Y) LineOrigin(TextLayout l, int index, RectF rect)
    {
        var scaleY = Size.Y > 0 ? rect.H / Size.Y : 1;
        var scaleX = Size.X > 0 ? rect.W / Size.X : 1;
        var lineH = l.LineHeight * scaleY;
        var total = lineH * l.Lines.Count;
        var top = VerticalAlignment switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y + (rect.H - total) / 2,
        };
        var w = l.Lines[index].Width * scaleX;
        var x = Alignment switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - w,
            _ => rect.X + (rect.W - w) / 2,
        };
        return (x, top + index * lineH);
    }

    internal override void Draw(UiDrawContext ctx, in DrawItem item)
    {
        if (m_Text.Length == 0) return;
        var l = GetLayout(ctx.Text);
        var scale = Size.Y > 0 ? item.Rect.H / Size.Y : (Size.X > 0 ? item.Rect.W / Size.X : 1);
        var baseColour = FinalColor(item.Alpha);
        if (m_LineX is not null) ctx.Render.PushClip(FieldClip(item.Rect, scale));
        for (var i = 0; i < l.Lines.Count; i++)
        {
            var (x, y) = LineOrigin(l, i, item.Rect);
            if (m_LineX is { } lineX) x = item.Rect.X + lineX * scale;
            foreach (var run in l.Lines[i].Runs)
            {
                var c = run.Color is { } rc ? rc.Multiply(m_Tint) with { A = baseColour.A } : baseColour;
                ctx.Text.DrawRun(run.Text, new Vector2(x + run.X * scale, y), l.FontSize * scale, c);
            }
        }
        if (m_LineX is not null) ctx.Render.PopClip();
    }

    /// <summary>
    /// Where the text may paint in this rectangle: each line's box, with room around for glyphs
    /// that reach past the line (accents, descenders) and for text wider than the box.
    /// </summary>
    internal RectF DrawnBounds(ITextBackend metrics, RectF rect)
    {
        var l = GetLayout(metrics);
        if (l.Lines.Count == 0) return default;
        var scale = ScaleIn(rect);
        var margin = l.FontSize * scale * 0.5f;
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        var lineH = l.LineHeight * (Size.Y > 0 ? rect.H / Size.Y : 1);
        for (var i = 0; i < l.Lines.Count; i++)
        {
            var (x, y) = LineOrigin(l, i, rect);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + l.Lines[i].Width * scale);
            top = MathF.Min(top, y);
            bottom = MathF.Max(bottom, y + lineH);
        }
        return new RectF(left - margin, top - margin, right - left + 2 * margin, bottom - top + 2 * margin);
    }

    /// <summary>The part of the box a field's text shows in: its width cut, a little room above and below for tall glyphs.</summary>
    internal RectF FieldClip(RectF rect, float scale) => new(rect.X - 2 * scale, rect.Y - rect.H / 2, m_ClipWidth * scale + 4 * scale, rect.H * 2);

    protected internal override void OnCloned(Func<object?, object?> remap) => m_Layout = null;
}
