using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Headless;
using Gownery.Engine.Text;
using Gownery.Engine.UI;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>Emoji and characters no font has: drawn where text is drawn, never dropped, measured alike headless.</summary>
[Collection("window")]
public sealed class EmojiTests(WindowFixture fixture)
{
    private static readonly Color32 Ink = new(0x20, 0x20, 0x20);

    /// <summary>Draws one run in dark ink on white and reads it back.</summary>
    private (Pixels Pixels, float Width, bool Colour, int DrawCalls) Draw(string text, float size = 40)
    {
        return fixture.Run(w =>
        {
            var r = w.Render;
            using var target = r.CreateRenderTarget(256, 64);
            // Once to rasterise, then counted as every later frame draws it.
            r.BeginTarget(target, Color32.White);
            r.Text.DrawRun(text, new Vector2(4, 4), size, Ink);
            r.EndTarget();
            r.BeginTarget(target, Color32.White);
            var before = r.CurrentDrawCalls;
            r.Text.DrawRun(text, new Vector2(4, 4), size, Ink);
            r.EndTarget();
            var calls = r.CurrentDrawCalls - before;
            return (Pixels.Of(r.ReadTarget(target), 256), r.TextBackend.Metrics.Measure(text, size), r.TextBackend.HasColourEmoji, calls);
        });
    }

    private static int Coloured(Pixels p)
    {
        var n = 0;
        for (var y = 0; y < p.Height; y++)
        for (var x = 0; x < p.Width; x++)
        {
            var c = p[x, y];
            if (Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 80) n++;
        }
        return n;
    }

    [SkippableFact]
    public void An_emoji_is_drawn_in_its_own_colours_on_the_line_and_a_character_no_font_has_as_a_box()
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        var heart = Draw("A\U0001F496");
        Skip.IfNot(heart.Colour, "skipped: no colour emoji font installed (fonts-noto-color-emoji)");
        // Pink, not the dark ink: its own colours, and within the line's height.
        Assert.True(Coloured(heart.Pixels) > 200, $"{Coloured(heart.Pixels)} coloured pixels");
        var box = heart.Pixels.InkBox(30, 0, 256, 64, Color32.White);
        Assert.NotNull(box);
        Assert.InRange(box.Value.Bottom - box.Value.Top, 25, 50);
        // One more draw call for the colour page, not one per emoji.
        Assert.True(heart.DrawCalls <= Draw("A").DrawCalls + 1, $"{heart.DrawCalls} draw calls");
        Assert.Equal(Draw("\U0001F496").DrawCalls, Draw("\U0001F496\u2728\U0001F380").DrawCalls);

        // An unassigned codepoint: a box of ink where it stands, the text after it moved along.
        var missing = Draw("\U0002FFFD");
        var ink = missing.Pixels.InkBox(0, 0, 256, 64, Color32.White);
        Assert.NotNull(ink);
        Assert.Equal(40 * FontMetrics.BoxAdvance, missing.Width, 2);
        Assert.Equal(0, Coloured(missing.Pixels));
        // Joiners and variation selectors take no room and draw nothing.
        Assert.Equal(Draw("A").Width, Draw("A\u200D\uFE0F").Width, 2);
    }

    [SkippableTheory]
    [InlineData("Emoji test \U0001F496\u2728\U0001F380")]
    [InlineData("하트 \u2764\uFE0F 끝 \U0002FFFD!")]
    public void Headless_measures_emoji_and_boxes_as_the_window_does(string text)
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        var window = fixture.Run(w => TextLayout.Build(text, 26, 400, wrap: true, markup: false, w.Render.Text).Lines[0].Width);
        var headless = TextLayout.Build(text, 26, 400, wrap: true, markup: false, new HeadlessTextBackend()).Lines[0].Width;
        Assert.Equal(window, headless, 3);
        Assert.True(headless > TextLayout.Build(text[..5], 26, 400, wrap: true, markup: false, new HeadlessTextBackend()).Lines[0].Width);
    }
}
