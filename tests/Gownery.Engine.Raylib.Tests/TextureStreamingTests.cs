/*
 * Checks that textures requested from a file are loaded across frames, and that files which cannot
 * be loaded still finish. A request only moves forward while frames run, so the tests call
 * RequestTexture and then let FramesUntilDone run empty frames on the window thread. The backend
 * is shared, which is why the upload budget is put back and the pending count is expected to
 * return to zero.
 */
using System.Diagnostics;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Render;

namespace Gownery.Engine.Raylib.Tests;

[Collection("window")]
public sealed class TextureStreamingTests(WindowFixture fixture)
{
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);

    private void SkipWithoutWindow() => Skip.If(fixture.SkipReason is not null, fixture.SkipReason);

    /// <summary>Runs empty frames until every request is done; returns how many it took.</summary>
    internal static int FramesUntilDone(RaylibRenderBackend r, params TextureRequest[] requests)
    {
        // After 20 seconds the loop gives up without an error, so callers must check the outcome
        // of each request themselves. Requests that are already done cost no frames and give 0.
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!requests.All(q => q.Done) && clock.Elapsed.TotalSeconds < 20)
        {
            r.BeginFrame(Color32.White);
            r.EndFrame();
            frames++;
        }
        return frames;
    }

    [SkippableFact]
    public void A_picture_taller_than_one_strip_arrives_over_several_frames_with_every_row_in_place()
    {
        SkipWithoutWindow();
        var png = Path.Combine(Path.GetTempPath(), $"gownery-stream-{Environment.ProcessId}.png");
        fixture.Run(w =>
        {
            var r = w.Render;
            // 1024 wide: 512 rows make one strip, so 1100 rows need three uploads; the colour changes mid-strip.
            using (var source = r.CreateRenderTarget(1024, 1100))
            {
                r.BeginTarget(source, Blue);
                r.DrawRect(new RectF(0, 0, 1024, 600), Red);
                r.EndTarget();
                Assert.True(r.SavePng(source, png));
            }
            var budget = r.UploadBudgetSeconds;
            // With no time budget an upload may not fit several strips into one frame, so 512 +
            // 512 + 76 rows must take at least three frames.
            r.UploadBudgetSeconds = 0;
            try
            {
                var request = r.RequestTexture(png, urgent: true);
                Assert.False(request.Done);
                // Holds only if earlier tests left nothing queued in the shared backend.
                Assert.Equal(1, r.PendingTextures);
                Assert.True(FramesUntilDone(r, request) >= 3);
                Assert.Equal(0, r.PendingTextures);
                var tex = request.Texture;
                Assert.NotNull(tex);
                Assert.Equal((1024, 1100), (tex.Width, tex.Height));

                using var back = r.CreateRenderTarget(1024, 1100);
                r.BeginTarget(back, Color32.Transparent);
                r.DrawTexture(tex, new RectF(0, 0, 1024, 1100), new RectF(0, 0, 1024, 1100), Color32.White);
                r.EndTarget();
                var px = Pixels.Of(r.ReadTarget(back), 1024);
                // The rows sit on the edges that matter: 511 and 1023 end the first two strips,
                // 599 and 600 lie on either side of the colour change, and 1099 is the last row. A
                // strip placed wrongly or left out would change one of these colours.
                foreach (var (x, y, c) in new[] { (0, 0, Red), (1023, 599, Red), (5, 600, Blue), (700, 1099, Blue), (512, 511, Red), (512, 1023, Blue) })
                    Pixels.Near(c, px[x, y]);
                r.UnloadTexture(tex);
            }
            finally
            {
                r.UploadBudgetSeconds = budget;
            }
            return 0;
        });
        File.Delete(png);
    }

    /// <summary>
    /// A failed request must count as done and leave the queue, or code waiting for it would never
    /// finish. One path does not exist and the other file exists but holds no image, so both
    /// opening and decoding are covered.
    /// </summary>
    [SkippableFact]
    public void Missing_and_broken_files_complete_without_a_texture()
    {
        SkipWithoutWindow();
        var junk = Path.Combine(Path.GetTempPath(), $"gownery-stream-junk-{Environment.ProcessId}.png");
        File.WriteAllText(junk, "not a picture");
        fixture.Run(w =>
        {
            var r = w.Render;
            var missing = r.RequestTexture("/nonexistent/page.png", urgent: false);
            var broken = r.RequestTexture(junk, urgent: false);
            FramesUntilDone(r, missing, broken);
            Assert.True(missing.Failed);
            Assert.True(broken.Failed);
            Assert.Equal(0, r.PendingTextures);
            return 0;
        });
        File.Delete(junk);
    }
}
