using System.Numerics;
using Gownery.Engine.Backend;

namespace Gownery.Engine.UI;

/// <summary>
/// How a text field looks: the label shows the text with the composition at the caret (or the
/// placeholder, faded), scrolled sideways so the caret stays in view; the field draws the
/// selection, the composition's underline, the blinking caret, the "한/A" mark and its focus state.
/// Positions come from the same glyph advances the label lays out with.
/// </summary>
public sealed partial class TextInput
{
    private static readonly Color32 PlaceholderTint = new(0xFF, 0xFF, 0xFF, 0x80);
    private static readonly Color32 MarkBack = new(0xF3, 0xEC, 0xF8);
    private static readonly Color32 MarkActive = new(0xD9, 0x6C, 0x8A);
    private const float CaretWidth = 2;
    private const float MarkGap = 12;

    // Label units: glyph stops of the shown text from its start, where the line starts, how far it scrolled.
    private float[] m_Stops = [0];
    private float m_LineX, m_Scroll;
    private double m_BlinkFrom;
    private (Sprite? Sprite, string Name, Color32 Tint) m_Look;

    /// <summary>The field's background, restyled while focused (default: the sprite on the field's object).</summary>
    public Sprite? Background { get; set; }

    /// <summary>Sprite shown on <see cref="Background"/> while focused; empty = its name + "_focus" when the atlas has it.</summary>
    public string FocusSprite { get; set; } = "";

    /// <summary>Tint of the background while focused when there is no focus sprite.</summary>
    public Color32 FocusColor { get; set; } = new(0xFF, 0xE8, 0xEF);

    public Color32 SelectionColor { get; set; } = new(0xC9, 0xB6, 0xE4, 0xB0);

    /// <summary>The label's text: what is typed with the composition at the caret.</summary>
    private string Shown => m_Buffer.Text[..m_Buffer.Caret] + Composition + m_Buffer.Text[m_Buffer.Caret..];

    private bool ShowsMark => IsFocused && ModeMark && !DigitsOnly && TextLabel is { Size.X: > 0 };

    private void ApplyFocusLook()
    {
        var bg = Background ?? Owner.GetComponent<Sprite>();
        if (bg is null) return;
        if (IsFocused)
        {
            if (m_Look.Sprite is not null) return;
            m_Look = (bg, bg.SpriteName, bg.m_Tint);
            var focus = FocusSprite.Length > 0 ? FocusSprite : bg.SpriteName + "_focus";
            if (bg.SpriteName.Length > 0 && World.Resources.Atlas.Find(focus) is not null) bg.SpriteName = focus;
            else bg.m_Tint = FocusColor;
        }
        else if (m_Look.Sprite is { } s)
        {
            s.SpriteName = m_Look.Name;
            s.m_Tint = m_Look.Tint;
            m_Look = default;
        }
    }

    private void Refresh()
    {
        m_BlinkFrom = World.Time.Now;
        if (World.Resources.Render?.Text is { } metrics) UpdateView(metrics);
    }

    private void UpdateView(ITextBackend metrics)
    {
        if (TextLabel is not { } label) return;
        var shown = Shown;
        label.Text = shown.Length > 0 ? shown : Placeholder;
        label.m_Tint = shown.Length > 0 ? Color32.White : PlaceholderTint;
        m_Stops = Stops(shown, label.FontSize, metrics);
        var width = m_Stops[^1];
        var box = label.Size.X > 0 ? label.Size.X : width;
        var visible = Math.Max(1, box - (ShowsMark ? MarkSize(metrics).X + MarkGap : 0));
        var caret = m_Stops[m_Buffer.Caret + Composition.Length];
        if (width + CaretWidth <= visible)
        {
            m_Scroll = 0;
            m_LineX = label.Alignment switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => visible - width - CaretWidth,
                _ => (visible - width) / 2,
            };
        }
        else
        {
            // Scroll only as far as needed to bring the caret back into view.
            if (caret - m_Scroll > visible - CaretWidth) m_Scroll = caret - visible + CaretWidth;
            if (caret < m_Scroll) m_Scroll = caret;
            m_Scroll = Math.Clamp(m_Scroll, 0, width + CaretWidth - visible);
            m_LineX = -m_Scroll;
        }
        if (shown.Length == 0)
        {
            var p = Stops(Placeholder, label.FontSize, metrics)[^1];
            label.m_LineX = p <= visible ? label.Alignment switch { TextAlign.Left => 0, TextAlign.Right => visible - p, _ => (visible - p) / 2 } : 0;
        }
        else
        {
            label.m_LineX = m_LineX;
        }
        label.m_ClipWidth = visible;
    }

    /// <summary>Distance from the start of the text to each UTF-16 index, as the label measures it.</summary>
    private static float[] Stops(string text, float size, ITextBackend metrics)
    {
        var stops = new float[text.Length + 1];
        float x = 0;
        for (var i = 0; i < text.Length; i++)
        {
            stops[i] = x;
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                x += metrics.Advance(char.ConvertToUtf32(ch, text[i + 1]), size);
                stops[++i] = x;
                continue;
            }
            if (!char.IsSurrogate(ch)) x += metrics.Advance(ch, size);
        }
        stops[text.Length] = x;
        return stops;
    }

    /// <summary>The text boundary nearest to a screen x.</summary>
    private int IndexAt(float screenX)
    {
        if (TextLabel is not { } label || World.Resources.Render?.Text is not { } metrics) return m_Buffer.Caret;
        UpdateView(metrics);
        var rect = label.ScreenRect;
        var x = (screenX - rect.X) / label.ScaleIn(rect) - m_LineX;
        var best = 0;
        var bestDistance = float.MaxValue;
        foreach (var b in TextEditBuffer.Boundaries(m_Buffer.Text))
        {
            var d = Math.Abs(m_Stops[b] - x);
            if (d < bestDistance) (best, bestDistance) = (b, d);
        }
        return best;
    }

    /// <summary>The mark's size in label units: a pill holding "한" and "A".</summary>
    private Vector2 MarkSize(ITextBackend metrics)
    {
        var h = Math.Min(metrics.LineHeight(TextLabel!.FontSize) * 0.8f, TextLabel.Size.Y > 0 ? TextLabel.Size.Y : float.MaxValue);
        return new Vector2(h * 1.9f, h);
    }

    private RectF MarkRect(ITextBackend metrics)
    {
        var label = TextLabel!;
        var rect = label.ScreenRect;
        var scale = label.ScaleIn(rect);
        var size = MarkSize(metrics) * scale;
        var (top, lineH) = label.FirstLine(rect, metrics);
        return new RectF(rect.X + label.Size.X * scale - size.X, top + (lineH - size.Y) / 2, size.X, size.Y);
    }

    private bool MarkContains(Vector2 p) =>
        ShowsMark && World.Resources.Render?.Text is { } metrics && MarkRect(metrics).Contains(p.X, p.Y);

    internal override bool DrawsItself => true;

    internal override void Draw(UiDrawContext ctx, in DrawItem item)
    {
        if (!IsFocused || TextLabel is not { } label) return;
        UpdateView(ctx.Text);
        var rect = label.ScreenRect;
        var scale = label.ScaleIn(rect);
        var (top, lineH) = label.FirstLine(rect, ctx.Text);
        var ink = label.Color.WithAlpha(item.Alpha);
        float X(int index) => rect.X + (m_LineX + m_Stops[index]) * scale;

        ctx.Render.PushClip(label.FieldClip(rect, scale));
        var composing = Composition.Length;
        if (composing == 0 && m_Buffer.HasSelection)
        {
            var x0 = X(m_Buffer.SelectionStart);
            ctx.Render.DrawRect(new RectF(x0, top, X(m_Buffer.SelectionEnd) - x0, lineH), SelectionColor.WithAlpha(item.Alpha));
        }
        if (composing > 0)
        {
            var x0 = X(m_Buffer.Caret);
            ctx.Render.DrawRect(new RectF(x0, top + lineH - 3 * scale, X(m_Buffer.Caret + composing) - x0, 2 * scale), ink);
        }
        // Solid while typing, then blinking: half a second on, half off.
        if ((int)((World.Time.Now - m_BlinkFrom) * 2) % 2 == 0)
            ctx.Render.DrawRect(new RectF(X(m_Buffer.Caret + composing) - CaretWidth * scale / 2, top + lineH * 0.08f, CaretWidth * scale, lineH * 0.84f), ink);
        ctx.Render.PopClip();

        if (!ShowsMark) return;
        var mark = MarkRect(ctx.Text);
        DrawMark(ctx, mark, item.Alpha);
        if (Shown.Length == 0 && ModeHint.Length > 0) DrawHint(ctx, mark, rect.X + (label.m_LineX ?? 0) * scale + PlaceholderWidth(ctx.Text) * scale, item.Alpha);
    }

    private float PlaceholderWidth(ITextBackend metrics) => Stops(Placeholder, TextLabel!.FontSize, metrics)[^1];

    /// <summary>The hint just left of the mark, when it fits between the placeholder and the mark.</summary>
    private void DrawHint(UiDrawContext ctx, RectF mark, float placeholderEnd, float alpha)
    {
        var size = mark.H * 0.75f;
        var w = Stops(ModeHint, size, ctx.Text)[^1];
        var x = mark.X - mark.H * 0.4f - w;
        if (x < placeholderEnd + mark.H * 0.5f) return;
        var pos = new Vector2(x, mark.Y + (mark.H - ctx.Text.LineHeight(size)) / 2);
        ctx.Text.DrawRun(ModeHint, pos, size, TextLabel!.Color.WithAlpha(0.75f * alpha));
    }

    /// <summary>"한" and "A" side by side, the current mode picked out in rose.</summary>
    private void DrawMark(UiDrawContext ctx, RectF r, float alpha)
    {
        var plate = ctx.Resources.Sprite("ui_plate");
        var page = plate is null ? null : ctx.Resources.SpritePage(plate);
        void Pill(RectF at, Color32 colour)
        {
            if (plate is not null && page is not null) Sprite.DrawSliced(ctx.Render, page, plate, at, colour.WithAlpha(alpha), at);
            else ctx.Render.DrawRect(at, colour.WithAlpha(alpha));
        }
        Pill(r, MarkBack);
        var hangul = World.Ui.HangulMode;
        var half = r.W / 2;
        var inset = r.H * 0.12f;
        Pill(new RectF(r.X + (hangul ? 0 : half) + inset, r.Y + inset, half - 2 * inset, r.H - 2 * inset), MarkActive);
        var size = r.H * 0.6f;
        var ink = TextLabel!.Color;
        Glyph("한", 0, hangul);
        Glyph("A", 1, !hangul);

        void Glyph(string text, int slot, bool active)
        {
            var w = Stops(text, size, ctx.Text)[^1];
            var pos = new Vector2(r.X + slot * half + (half - w) / 2, r.Y + (r.H - ctx.Text.LineHeight(size)) / 2);
            var colour = active ? Color32.White : ink.WithAlpha(0.55f);
            ctx.Text.DrawRun(text, pos, size, colour.WithAlpha(alpha));
        }
    }
}
