/*
 * Compares text measured headlessly with text measured by the window's backend, so that layout
 * tests without a window can stand for what is shown. Both sides run the same TextLayout.Build and
 * differ only in the text backend passed in. A second test follows glyph warming through frames of
 * the shared window, whose glyph cache outlives a single test.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.Headless;
using Gownery.Engine.Text;
using Gownery.Engine.UI;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>A label must break into the same lines in headless tests as on screen.</summary>
[Collection("window")]
public sealed class TextParityTests(WindowFixture fixture)
{
    private const string Text = "오늘의 드레스 코디를 완성하고 Lovely 친구들에게 보여 주세요! Share your look 100%";

    /// <summary>
    /// Reduces a layout to text and width per line; rounding to three decimals keeps tiny float
    /// differences from failing the comparison.
    /// </summary>
    private static List<(string, float)> Lines(TextLayout l) =>
        [.. l.Lines.Select(line => (string.Concat(line.Runs.Select(r => r.Text)), MathF.Round(line.Width, 3)))];

    [SkippableTheory]
    [InlineData(26f, 300f)]
    [InlineData(20f, 180f)]
    public void A_wrapped_label_breaks_into_the_same_lines_headless_and_in_the_window(float size, float width)
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        var window = fixture.Run(w =>
        {
            var layout = TextLayout.Build(Text, size, width, wrap: true, markup: false, w.Render.Text);
            return (Lines: Lines(layout), layout.LineHeight, w.Render.TextBackend.HasKorean);
        });
        Skip.IfNot(window.HasKorean, "skipped: no Korean font installed (fonts-nanum)");

        var headless = TextLayout.Build(Text, size, width, wrap: true, markup: false, new HeadlessTextBackend());
        Assert.Equal(window.Lines, Lines(headless));
        Assert.Equal(window.LineHeight, headless.LineHeight);
        // With fewer lines the label would hardly have wrapped, and the comparison would prove
        // little.
        Assert.True(window.Lines.Count > 2);

        // The fixed fallback measures differently, so the check above is not passing by accident.
        var fixedLayout = TextLayout.Build(Text, size, width, wrap: true, markup: false, new HeadlessTextBackend(FontMetrics.Fixed));
        Assert.NotEqual(window.Lines, Lines(fixedLayout));
    }

    [SkippableFact]
    public void Warmed_text_is_rasterised_over_the_next_frames_so_drawing_it_adds_no_glyphs()
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        var (pending, before, warmed, drawn) = fixture.Run(w =>
        {
            var r = w.Render;
            var t = r.TextBackend;
            const string text = "Warm ahead 0123456789 옷장";
            var before = t.CachedGlyphs;
            // The other test in this class uses sizes 20 and 26, so it leaves no glyphs of size 37
            // in the cache. The empty string must queue nothing, hence one pending entry after two
            // calls.
            r.Text.Warm(text, 37);
            r.Text.Warm("", 37);
            var pending = t.WarmPending;
            // If ten frames are not enough, the later draw adds the remaining glyphs and the final
            // equality fails.
            for (var i = 0; i < 10 && t.WarmPending > 0; i++)
            {
                r.BeginFrame(Color32.White);
                r.EndFrame();
            }
            var warmed = t.CachedGlyphs;
            r.BeginFrame(Color32.White);
            r.Text.DrawRun(text, new System.Numerics.Vector2(10, 10), 37, Color32.Black);
            r.EndFrame();
            return (pending, before, warmed, t.CachedGlyphs);
        });
        Assert.Equal(1, pending);
        Assert.True(warmed > before, $"{before} -> {warmed}");
        Assert.Equal(warmed, drawn);
    }
}
