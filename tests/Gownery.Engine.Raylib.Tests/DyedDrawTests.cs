/*
 * Draws one small dyed picture twice, through the window's renderer and through the headless
 * backend, and compares the results texel by texel. WriteFixture puts a colour page and a map of
 * dye codes on disk, and both backends load those same two files with the same shift. The window
 * half runs inside fixture.Run and hands back its pixels, so the comparison needs no window.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Dyes;
using Gownery.Engine.Headless;
using Gownery.Engine.Resources;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>A dyed layer drawn by the window's shader and by the headless backend on the CPU gives the same pixels.</summary>
[Collection("window")]
public sealed class DyedDrawTests(WindowFixture fixture)
{
    private const int W = 64, H = 4; // one texel for each of the 256 codes

    /// <summary>
    /// The four vectors differ and mix positive with negative parts, so a backend that confused
    /// them would be likely to show it.
    /// </summary>
    private static readonly DyeShift s_shift = new(
        new Vector3(0.3f, -0.2f, 0.1f), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.2f, 0.2f, -0.6f), new Vector3(1, -1, 0.5f));

    [SkippableFact]
    public void Every_dye_code_recolours_the_same_in_the_window_as_headless()
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        var folder = Directory.CreateTempSubdirectory("gownery-dye-");
        try
        {
            var (page, map) = WriteFixture(folder.FullName);
            var window = fixture.Run(w =>
            {
                var r = w.Render;
                var texture = r.LoadTexture(page)!;
                // Streamed, as the game's atlas loads it: kept grey, one byte a texel on the card.
                var request = r.RequestTexture(map, urgent: true);
                TextureStreamingTests.FramesUntilDone(r, request);
                var dyeMap = request.Texture!;
                // 64 x 4 texels at one byte each is 256 bytes; a map expanded to four channels
                // would take 1,024.
                Assert.Equal(W * H, dyeMap.Bytes);
                using var target = r.CreateRenderTarget(W, H);
                r.BeginTarget(target, Color32.Transparent);
                r.DrawDyed(texture, dyeMap, new RectF(0, 0, W, H), new RectF(0, 0, W, H), Color32.White, s_shift);
                r.EndTarget();
                var pixels = r.ReadTarget(target);
                // The window outlives this test through the shared fixture, so the textures are
                // released here by hand.
                r.UnloadTexture(texture);
                r.UnloadTexture(dyeMap);
                return Pixels.Of(pixels, W);
            });

            var headless = new HeadlessRenderBackend();
            using var cpuTarget = headless.CreateRenderTarget(W, H);
            headless.BeginFrame(Color32.Transparent);
            headless.BeginTarget(cpuTarget, Color32.Transparent);
            headless.DrawDyed(headless.LoadTexture(page)!, headless.LoadTexture(map)!, new RectF(0, 0, W, H), new RectF(0, 0, W, H), Color32.White, s_shift);
            headless.EndTarget();
            headless.EndFrame();
            var cpu = Pixels.Of(headless.ReadPixels(cpuTarget), W);

            // Counts texels the dye changed. Without it, two backends that both ignored the dye
            // would agree and pass.
            int moved = 0;
            var source = Png.Decode(File.ReadAllBytes(page));
            for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                // A tolerance of 2 leaves room for rounding differences between shader and CPU
                // arithmetic.
                Pixels.Near(cpu[x, y], window[x, y], tolerance: 2);
                var (r0, g0, b0, _) = source[x, y];
                if (cpu[x, y] != new Color32(r0, g0, b0)) moved++;
            }
            Assert.InRange(moved, 200, 255); // code 0 (and the unused 255) keep their texel; nearly all others move
        }
        finally { folder.Delete(recursive: true); }
    }

    private static (string Page, string Map) WriteFixture(string folder)
    {
        var rgba = new byte[W * H * 4];
        var codes = new byte[W * H];
        for (var i = 0; i < W * H; i++)
        {
            // Texel i carries code i, while its colour varies by position. For i = 70, at x 6 and
            // y 1, red is 2590 % 200 + 30 = 220, green 255 - 6 * 3 = 237 and blue 770 % 256 = 2.
            codes[i] = (byte)i;
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)(i * 37 % 200 + 30), (byte)(255 - i % 64 * 3), (byte)(i * 11 % 256), 255);
        }
        string page = Path.Combine(folder, "page.png"), map = Path.Combine(folder, "page.dye.png");
        // The page is stored in full colour but the map as grey, so that each grey value is the
        // code itself.
        File.WriteAllBytes(page, Png.Encode(new RgbaPicture(W, H, rgba)));
        File.WriteAllBytes(map, Png.EncodeGrey(W, H, codes));
        return (page, map);
    }
}
