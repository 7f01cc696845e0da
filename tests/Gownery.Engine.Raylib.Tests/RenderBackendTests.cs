/*
 * Draws known shapes, textures and text through the raylib backend, reads the pixels back and
 * compares them with colours worked out by hand. A test first skips when there is no window, then
 * passes its drawing to fixture.Run, which executes it on the thread that owns the GL context and
 * hands back the result or the exception. Render targets are addressed in their own pixels, while
 * screen frames use 720x1280 units that r.Screen maps to window pixels. The window and its backend
 * are shared between tests, so changes to them must be undone. Tests that fill the glyph atlas or
 * pick a font build a separate backend on the same context.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Render;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>
/// The collection gives these tests the one shared WindowFixture, and xunit does not run tests of
/// one collection in parallel, so no other test of the collection draws in between.
/// </summary>
[Collection("window")]
public sealed class RenderBackendTests(WindowFixture fixture)
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    /// <summary>
    /// Serves both as a clear colour and as the tint that leaves texture colours unchanged.
    /// </summary>
    private static readonly Color32 White = Color32.White;
    /// <summary>
    /// Text colour; it has to differ from the White background, because InkBox is given White as
    /// the colour that does not count as ink.
    /// </summary>
    private static readonly Color32 Ink = new(0x4A, 0x3B, 0x52);

    /// <summary>
    /// Has to come before any fixture.Run: without a display the fixture starts no pump thread, so
    /// a queued job would never run and the caller would wait forever.
    /// </summary>
    private void SkipWithoutWindow() => Skip.If(fixture.SkipReason is not null, fixture.SkipReason);

    /// <summary>A 2x2 texture: red, green on top; blue, white below.</summary>
    private static ITexture Quadrants(IRenderBackend r) => r.CreateTexture(2, 2,
        [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);

    [SkippableFact]
    public void Target_is_read_and_saved_right_way_up_and_round_trips_through_png()
    {
        SkipWithoutWindow();
        var png = Path.Combine(Path.GetTempPath(), $"gownery-rt-{Environment.ProcessId}.png");
        fixture.Run(w =>
        {
            var r = w.Render;
            var tex = Quadrants(r);
            // OpenGL keeps a render target's rows bottom up, so a missing flip would show blue at
            // the top left where red belongs. Four different quadrant colours also expose a
            // left-right mirror, which a symmetric picture would hide.
            using var target = r.CreateRenderTarget(64, 64);
            r.BeginTarget(target, Color32.Transparent);
            r.DrawTexture(tex, new RectF(0, 0, 2, 2), new RectF(0, 0, 64, 64), White);
            r.EndTarget();
            AssertQuadrants(Pixels.Of(r.ReadTarget(target), 64), 0, 0, 64);

            // A target drawn as a texture (into another target) stays upright too.
            using var copy = r.CreateRenderTarget(64, 64);
            r.BeginTarget(copy, Color32.Transparent);
            r.DrawTexture(target.Texture, new RectF(0, 0, 64, 64), new RectF(0, 0, 64, 64), White);
            r.EndTarget();
            AssertQuadrants(Pixels.Of(r.ReadTarget(copy), 64), 0, 0, 64);

            // The saved file is loaded and drawn 1:1 into a third target, so a flip in either
            // saving or loading shows up as swapped quadrants.
            Assert.True(r.SavePng(target, png));
            var loaded = r.LoadTexture(png);
            Assert.NotNull(loaded);
            Assert.Equal((64, 64), (loaded.Width, loaded.Height));
            using var back = r.CreateRenderTarget(64, 64);
            r.BeginTarget(back, Color32.Transparent);
            r.DrawTexture(loaded, new RectF(0, 0, 64, 64), new RectF(0, 0, 64, 64), White);
            r.EndTarget();
            AssertQuadrants(Pixels.Of(r.ReadTarget(back), 64), 0, 0, 64);
            r.UnloadTexture(loaded);
            r.UnloadTexture(tex);
        });
        File.Delete(png);
        // Saving must leave no dot-prefixed sibling of the target file behind in the folder. The
        // process id in the pattern keeps files of parallel test runs out of the check.
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $".gownery-rt-{Environment.ProcessId}*"));
    }

    /// <summary>
    /// Checks source-over blending with straight, not premultiplied, colour in the result. At x =
    /// 12 alpha is 0.5 + 0.5 * 0.5 = 0.75, or 191; blue is 0.5 / 0.75 of 255 = 170 and red 0.25 /
    /// 0.75 of 255 = 85. Blending alpha like a colour channel would instead give 0.5 * 0.5 = 0.25
    /// for the first rectangle alone.
    /// </summary>
    [SkippableFact]
    public void Translucent_drawing_into_a_transparent_target_keeps_its_alpha_and_colour()
    {
        SkipWithoutWindow();
        var px = fixture.Run(w =>
        {
            var r = w.Render;
            using var target = r.CreateRenderTarget(16, 16);
            r.BeginTarget(target, Color32.Transparent);
            r.DrawRect(new RectF(0, 0, 16, 16), Red.WithAlpha(0.5f));
            r.DrawRect(new RectF(8, 0, 8, 16), Blue.WithAlpha(0.5f));
            r.EndTarget();
            return Pixels.Of(r.ReadTarget(target), 16);
        });
        Pixels.Near(new Color32(255, 0, 0, 128), px[4, 8]);
        // Half blue over half red: 75% coverage, colour halfway.
        Pixels.Near(new Color32(85, 0, 170, 191), px[12, 8], tolerance: 6);
    }

    [SkippableFact]
    public void Missing_files_broken_files_and_unbalanced_calls_do_not_crash()
    {
        SkipWithoutWindow();
        var junk = Path.Combine(Path.GetTempPath(), $"gownery-junk-{Environment.ProcessId}.png");
        File.WriteAllText(junk, "not a picture");
        fixture.Run(w =>
        {
            Assert.Null(w.Render.LoadTexture("/nonexistent/picture.png"));
            Assert.Null(w.Render.LoadTexture(junk));
            using var target = w.Render.CreateRenderTarget(4, 4);
            // A directory cannot be created under /proc, so the save has to fail, and it must
            // report that by returning false rather than by throwing.
            Assert.False(w.Render.SavePng(target, "/proc/nope/picture.png"));
            // Unbalanced calls are logged and ignored; the next frame starts clean.
            w.Render.PopClip();
            w.Render.EndTarget();
            w.Render.BeginFrame(White);
            // The clip and the target are deliberately left open, so EndFrame has to cope with
            // both.
            w.Render.PushClip(new RectF(0, 0, 10, 10));
            w.Render.BeginTarget(target, White);
            w.Render.EndFrame();
            // The using declaration disposes the target again at the end of the job, so a second
            // Dispose must be harmless. Until then the disposed target must still be accepted by
            // SavePng, which returns false, and by DrawTexture, which must not throw.
            target.Dispose();
            Assert.False(w.Render.SavePng(target, Path.Combine(Path.GetTempPath(), "disposed.png")));
            w.Render.DrawTexture(target.Texture, new RectF(0, 0, 4, 4), new RectF(0, 0, 4, 4), White);
        });
        File.Delete(junk);
    }

    /// <summary>
    /// The clips cover 100 to 500 and 300 to 700 on both axes, so only 300 to 500 lies in both.
    /// Blue is drawn under both clips, half red under the outer one after a pop, and green under
    /// none. The full-size rectangles make the clip alone decide which pixels change.
    /// </summary>
    [SkippableFact]
    public void Nested_clips_intersect_in_window_pixels_and_pop_back()
    {
        SkipWithoutWindow();
        var (px, map) = fixture.Run(w =>
        {
            var r = w.Render;
            r.BeginFrame(White);
            r.PushClip(new RectF(100, 100, 400, 400));
            r.PushClip(new RectF(300, 300, 400, 400));
            r.DrawRect(new RectF(0, 0, 720, 1280), Blue);
            r.PopClip();
            r.DrawRect(new RectF(0, 0, 720, 1280), Red.WithAlpha(0.5f));
            r.PopClip();
            r.DrawRect(new RectF(0, 1200, 720, 80), Green);
            r.EndFrame();
            // The screen is read after EndFrame, when the frame is complete, and before Present,
            // because a buffer swap may leave the back buffer undefined.
            var shot = Pixels.Of(r.ReadScreen(out var width, out _), width);
            w.Present();
            return (shot, r.Screen);
        });
        // Converts design units to a window pixel and truncates: at a scale of 0.75 without bars,
        // (50, 50) becomes 37.5 and reads pixel 37.
        Color32 At(float x, float y)
        {
            var p = map.ToWindow(new Vector2(x, y));
            return px[(int)p.X, (int)p.Y];
        }
        Pixels.Near(White, At(50, 50));                  // outside both clips
        Pixels.Near(new Color32(255, 128, 128), At(200, 200)); // outer clip only: translucent red
        Pixels.Near(new Color32(128, 0, 128), At(400, 400));   // both: blue under translucent red
        Pixels.Near(White, At(600, 600));                // inner clip alone is not enough
        Pixels.Near(Green, At(360, 1240));               // after popping, no clip
    }

    /// <summary>
    /// At 800x960 the scale is the smaller of 800 / 720 and 960 / 1280, which is 0.75. The picture
    /// is then 540 pixels wide, with bars of (800 - 540) / 2 = 130 on each side, and covers x from
    /// 130 up to 670. The probes at 131, 128 and 672 sit right beside those edges.
    /// </summary>
    [SkippableFact]
    public void A_wider_window_letterboxes_and_nothing_spills_into_the_bars()
    {
        SkipWithoutWindow();
        var (px, map) = fixture.Run(w =>
        {
            try
            {
                Resize(w, 800, 960);
                var r = w.Render;
                r.BeginFrame(White);
                // Reaches from -20 to 820 in window pixels, past both sides of the 800-pixel
                // window, so without clipping or repainting the bars would be red.
                r.DrawRect(new RectF(-200, -200, 1120, 1680), Red);
                r.EndFrame();
                var shot = Pixels.Of(r.ReadScreen(out var width, out _), width);
                w.Present();
                // r.Screen is evaluated before the finally block runs, so the map returned is the
                // one for the wide window.
                return (shot, r.Screen);
            }
            finally
            {
                // The window is shared, and later tests expect its usual size even when this one
                // fails.
                Resize(w, 540, 960);
            }
        });
        Assert.Equal(new Letterbox(0.75f, 130, 0), map);
        Pixels.Near(Red, px[400, 480]);
        Pixels.Near(Red, px[131, 2]);
        foreach (var (x, y) in new[] { (50, 480), (128, 10), (672, 950), (790, 5) })
            Pixels.Near(Bars, px[x, y]);
    }

    /// <summary>
    /// The test itself draws only White and Red, so finding this colour proves that the backend
    /// paints the bars.
    /// </summary>
    private static readonly Color32 Bars = new(0x2A, 0x22, 0x30);

    private static void Resize(RaylibWindow w, int width, int height)
    {
        Raylib_cs.Raylib.SetWindowSize(width, height);
        // A window manager may apply a resize late, so the size is polled up to 50 times, 0.02
        // seconds apart, with a Present each time. The assert after the loop turns a resize that
        // never arrives into a failure here instead of wrong pixels later.
        for (var i = 0; i < 50 && (Raylib_cs.Raylib.GetRenderWidth() != width || Raylib_cs.Raylib.GetRenderHeight() != height); i++)
        {
            Raylib_cs.Raylib.WaitTime(0.02);
            w.Present();
        }
        Assert.Equal((width, height), (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
    }

    [SkippableFact]
    public void Nine_slice_pieces_meet_without_seams_at_window_scale()
    {
        SkipWithoutWindow();
        var (px, map) = fixture.Run(w =>
        {
            var r = w.Render;
            // 6x6 white square with a 2-pixel red border, drawn as nine pieces stretched to 301x203.
            var rgba = new byte[6 * 6 * 4];
            // The border test marks texels 0, 1, 4 and 5 on either axis red, which leaves a 2x2
            // white centre. The byte offset is (y * 6 + x) * 4, in rows from the top, R G B A.
            for (var y = 0; y < 6; y++)
            for (var x = 0; x < 6; x++)
            {
                var border = x < 2 || y < 2 || x >= 4 || y >= 4;
                var c = border ? Red : White;
                rgba[(y * 6 + x) * 4] = c.R; rgba[(y * 6 + x) * 4 + 1] = c.G;
                rgba[(y * 6 + x) * 4 + 2] = c.B; rgba[(y * 6 + x) * 4 + 3] = 255;
            }
            var tex = r.CreateTexture(6, 6, rgba);
            // Blue occurs nowhere in the texture, so a blue pixel inside the square can only be
            // background showing through a gap.
            r.BeginFrame(Blue);
            float[] sx = [0, 2, 4, 6], sy = [0, 2, 4, 6];
            // The edges fall on fractions on purpose: 100.3 * 0.75 = 75.225 and 120.3 * 0.75 =
            // 90.225. Neighbouring pieces must round a shared edge to the same pixel, or a
            // one-pixel seam opens. The pieces are 20, 261 and 20 wide, 301 in total.
            float[] dx = [100.3f, 120.3f, 381.3f, 401.3f], dy = [200.7f, 220.7f, 383.7f, 403.7f];
            for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                r.DrawTexture(tex, new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]),
                    new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), White);
            r.EndFrame();
            var drawCalls = r.LastFrameDrawCalls;
            var shot = Pixels.Of(r.ReadScreen(out var width, out _), width);
            w.Present();
            r.UnloadTexture(tex);
            // Nine quads from one texture should share a batch; one call per piece would give at
            // least 9.
            Assert.InRange(drawCalls, 1, 3);
            return (shot, r.Screen);
        });
        // Walk across the middle row and down the middle column: no blue gap anywhere inside.
        var a = map.ToWindowSnapped(new RectF(100.3f, 200.7f, 301, 203));
        for (var x = (int)a.X + 1; x < (int)a.Right - 1; x++)
            Assert.NotEqual(Blue, px[x, (int)(a.Y + a.H / 2)]);
        for (var y = (int)a.Y + 1; y < (int)a.Bottom - 1; y++)
            Assert.NotEqual(Blue, px[(int)(a.X + a.W / 2), y]);
        Pixels.Near(White, px[(int)(a.X + a.W / 2), (int)(a.Y + a.H / 2)]);
        // Three pixels in is well within the border, which is 20 * 0.75 = 15 pixels wide.
        Pixels.Near(Red, px[(int)a.X + 3, (int)(a.Y + a.H / 2)], tolerance: 60);
    }

    [SkippableFact]
    public void Korean_and_English_text_inks_inside_its_measured_box()
    {
        SkipWithoutWindow();
        const string english = "Dress up!";
        const string korean = "옷 입히기";
        var result = fixture.Run(w =>
        {
            var r = w.Render;
            using var target = r.CreateRenderTarget(400, 120);
            r.BeginTarget(target, White);
            r.Text.DrawRun(english, new Vector2(10, 10), 32, Ink);
            r.Text.DrawRun(korean, new Vector2(10, 60), 32, Ink);
            r.EndTarget();
            // Adds up single-character advances, the figure layout code would use, so the drawn
            // run must agree with it to within the range checked for its right edge.
            float Width(string s) => s.Sum(c => r.Text.Advance(c, 32));
            return (Pixels: Pixels.Of(r.ReadTarget(target), 400), En: Width(english), Ko: Width(korean),
                Line: r.Text.LineHeight(32), w.Render.TextBackend.HasKorean);
        });
        Skip.IfNot(result.HasKorean, "skipped: no Korean font installed (fonts-nanum)");
        Assert.InRange(result.Line, 40, 48);
        foreach (var (top, width) in new[] { (10, result.En), (60, result.Ko) })
        {
            // Each search box is 48 high, the largest line height allowed above, so the boxes
            // cover rows 10 to 58 and 60 to 108 and never mix the two lines.
            var ink = result.Pixels.InkBox(0, top, 400, top + 48, White);
            Assert.NotNull(ink);
            var box = ink.Value;
            Assert.InRange(box.Left, 10, 16);
            // Ink may end up to 8 pixels before the advance width, since glyphs carry empty space
            // at their sides, but at most 2 pixels past it.
            Assert.InRange(box.Right, 10 + width - 8, 10 + width + 2);
            Assert.InRange(box.Bottom - box.Top, 16, 36);
            // Ink sits in the middle of its line box, so centred labels look centred.
            Assert.InRange((box.Top + box.Bottom) / 2f, top + result.Line / 2 - 4, top + result.Line / 2 + 4);
        }
        // Nothing below the second line.
        Assert.Null(result.Pixels.InkBox(0, 108, 400, 120, White));
    }

    [SkippableFact]
    public void A_full_glyph_atlas_starts_over_within_its_cap_and_text_still_draws()
    {
        SkipWithoutWindow();
        var (ink, bytes, inkBefore) = fixture.Run(w =>
        {
            // A backend of its own keeps the overflow out of the shared window's atlas; it still
            // has to be created and used on the window thread.
            using var r = new RaylibRenderBackend();
            using var target = r.CreateRenderTarget(720, 80);
            r.BeginTarget(target, White);
            // 2,000 distinct syllables at 64 px do not fit one 2048² page.
            for (var line = 0; line < 100; line++)
            {
                // Takes every fifth syllable from U+AC00 on. The last offset is 1999 * 5 = 9995,
                // still inside the block of 11,172 Hangul syllables, so all the characters are
                // valid and different.
                var run = new string(Enumerable.Range(0, 20).Select(i => (char)(0xAC00 + (line * 20 + i) * 5)).ToArray());
                r.Text.DrawRun(run, new Vector2(0, 0), 64, Ink);
            }
            r.EndTarget();
            var first = Pixels.Of(r.ReadTarget(target), 720).InkBox(0, 0, 720, 80, White);
            // Starts again on White, so the ink found afterwards comes only from text drawn once
            // the atlas had overflowed.
            r.BeginTarget(target, White);
            r.Text.DrawRun("가나다", new Vector2(10, 4), 64, Ink);
            r.EndTarget();
            return (Pixels.Of(r.ReadTarget(target), 720).InkBox(0, 0, 720, 80, White), r.TextBackend.AtlasBytes, first);
        });
        Assert.NotNull(inkBefore);
        Assert.NotNull(ink);
        Assert.InRange(bytes, 1, 8L * 1024 * 1024 + Text.RaylibTextBackend.ColourPageMaxBytes);
    }

    /// <summary>
    /// Follows the red top-left quadrant to its new place: (1, 0) probes pixel (48, 16), (1, 1)
    /// probes (48, 48) and (0, 1) probes (16, 48). Turning about a corner instead of the centre
    /// would move the picture off these points.
    /// </summary>
    [SkippableTheory]
    [InlineData(90f, 1, 0)]   // clockwise on screen: the top-left quadrant moves to the top right
    [InlineData(180f, 1, 1)]
    [InlineData(-90f, 0, 1)]
    public void Rotation_turns_about_the_centre_of_the_destination(float degrees, int qx, int qy)
    {
        SkipWithoutWindow();
        var px = fixture.Run(w =>
        {
            var r = w.Render;
            var tex = Quadrants(r);
            using var target = r.CreateRenderTarget(64, 64);
            r.BeginTarget(target, Color32.Transparent);
            r.DrawTexture(tex, new RectF(0, 0, 2, 2), new RectF(0, 0, 64, 64), White, degrees);
            r.EndTarget();
            r.UnloadTexture(tex);
            return Pixels.Of(r.ReadTarget(target), 64);
        });
        Pixels.Near(Red, px[16 + qx * 32, 16 + qy * 32], tolerance: 12);
    }

    /// <summary>
    /// 300 sprites in 20 columns of 15 rows share one texture, and 20 lines of text follow below
    /// them. The two groups need at least one call each, and a count above 4 means batching broke.
    /// </summary>
    [SkippableFact]
    public void Sprites_from_one_texture_and_text_batch_into_few_draw_calls()
    {
        SkipWithoutWindow();
        var calls = fixture.Run(w =>
        {
            var r = w.Render;
            var tex = Quadrants(r);
            r.BeginFrame(White);
            for (var i = 0; i < 300; i++)
                r.DrawTexture(tex, new RectF(0, 0, 2, 2), new RectF(i % 20 * 36, i / 20 * 36, 30, 30), White);
            for (var i = 0; i < 20; i++)
                r.Text.DrawRun("아이템 Item " + i, new Vector2(10, 700 + i * 26), 24, Ink);
            r.EndFrame();
            w.Present();
            // Unloaded only after EndFrame, since batched quads may refer to the texture until the
            // batch is drawn.
            r.UnloadTexture(tex);
            return r.LastFrameDrawCalls;
        });
        Assert.InRange(calls, 2, 4);
    }

    [SkippableFact]
    public void The_headless_backend_counts_the_draw_calls_the_window_makes()
    {
        SkipWithoutWindow();
        // Texture changes, quads that join a batch, clips (nested, popped), rectangles, text and a
        // render target: the budget tests count headless, the stats line in the window.
        static int Frame(IRenderBackend r)
        {
            ITexture a = Quadrants(r), b = Quadrants(r);
            using var target = r.CreateRenderTarget(16, 16);
            r.BeginFrame(White);
            r.DrawTexture(a, new RectF(0, 0, 2, 2), new RectF(0, 0, 30, 30), White);
            r.DrawTexture(a, new RectF(0, 0, 2, 2), new RectF(40, 0, 30, 30), White);
            r.DrawTexture(b, new RectF(0, 0, 2, 2), new RectF(80, 0, 30, 30), White);
            r.PushClip(new RectF(0, 100, 300, 300));
            r.DrawTexture(b, new RectF(0, 0, 2, 2), new RectF(0, 120, 30, 30), White);
            r.DrawRect(new RectF(0, 160, 50, 10), Red);
            r.DrawRect(new RectF(0, 180, 50, 10), Blue);
            r.PushClip(new RectF(0, 200, 100, 100));
            r.Text.DrawRun("아이템 Item", new Vector2(10, 210), 24, Ink);
            r.Text.DrawRun("Second", new Vector2(10, 240), 24, Ink);
            r.PopClip();
            r.DrawTexture(a, new RectF(0, 0, 2, 2), new RectF(0, 320, 30, 30), White);
            r.PopClip();
            r.BeginTarget(target, Color32.Transparent);
            r.DrawTexture(a, new RectF(0, 0, 2, 2), new RectF(0, 0, 16, 16), White);
            r.EndTarget();
            r.DrawTexture(a, new RectF(0, 0, 2, 2), new RectF(0, 400, 30, 30), White);
            r.EndFrame();
            r.UnloadTexture(a);
            r.UnloadTexture(b);
            return r.LastFrameDrawCalls;
        }
        var window = fixture.Run(w =>
        {
            // The count of this warm-up frame is dropped, so that only a frame with its glyphs
            // already in the atlas is compared.
            Frame(w.Render);   // glyphs rasterised in the first frame
            var calls = Frame(w.Render);
            w.Present();
            return calls;
        });
        Assert.Equal(window, Frame(new Gownery.Engine.Headless.HeadlessRenderBackend()));
        // Equality alone would still pass if both backends drifted together; the fixed number
        // catches that. A deliberate change in batching has to update it.
        Assert.Equal(9, window);
    }

    private static void AssertQuadrants(Pixels px, int x, int y, int size)
    {
        // A 2x2 texture stretched over the square has its texel centres at a quarter and three
        // quarters, 16 and 48 for a size of 64. Interpolation mixes in the least of the
        // neighbouring colours there, and the tolerance covers the rest.
        int q = size / 4, h = size * 3 / 4;
        Pixels.Near(Red, px[x + q, y + q], tolerance: 12);
        Pixels.Near(Green, px[x + h, y + q], tolerance: 12);
        Pixels.Near(Blue, px[x + q, y + h], tolerance: 12);
        Pixels.Near(White, px[x + h, y + h], tolerance: 12);
    }
}

/// <summary>
/// Builds backends with a chosen font, so that a missing font never affects the shared one. With an
/// unreadable file nothing is inked, yet line height and advance must stay positive so layout keeps
/// working; with a Latin-only font the Latin part must still draw.
/// </summary>
[Collection("window")]
public sealed class FontFallbackTests(WindowFixture fixture)
{
    [SkippableTheory]
    [InlineData("/nonexistent/font.ttf", false, "font could not be read")]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", true, "no Korean font found")]
    public void Without_a_Korean_font_text_still_lays_out_and_the_gap_is_logged(string font, bool inks, string logged)
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        Skip.If(inks && !File.Exists(font), $"skipped: {font} not installed");
        var (ink, lineHeight, advance, lines) = fixture.Run(() =>
        {
            var log = new Gownery.Engine.Logging.MemoryLogSink();
            // The sink is set before the backend is created, so messages logged while it loads
            // fonts are captured too, and the finally block puts the previous sink back.
            var previous = Gownery.Engine.Logging.Log.SetScopedSink(log);
            try
            {
                using var r = new RaylibRenderBackend(font);
                using var target = r.CreateRenderTarget(300, 60);
                r.BeginTarget(target, Color32.White);
                r.Text.DrawRun("Hello 안녕", new Vector2(4, 4), 32, Color32.Black);
                r.EndTarget();
                var px = Pixels.Of(r.ReadTarget(target), 300);
                return (px.InkBox(0, 0, 300, 60, Color32.White), r.Text.LineHeight(32), r.Text.Advance('가', 32),
                    string.Join('\n', log.Lines.Select(l => l.Message)));
            }
            finally
            {
                Gownery.Engine.Logging.Log.SetScopedSink(previous);
            }
        });
        Assert.Equal(inks, ink is not null);
        Assert.InRange(lineHeight, 32, 48);
        Assert.True(advance > 0);
        Assert.Contains(logged, lines);
    }
}
