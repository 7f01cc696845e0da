using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Raylib.Audio;
using Gownery.Engine.Raylib.Render;
using Gownery.Engine.Runtime;

namespace Gownery.Engine.Raylib.Tests;

/// <summary>A real scene file drawn by the engine into the real window, checked on the screenshot.</summary>
[Collection("window")]
public sealed class SceneWindowTests(WindowFixture fixture)
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "fixtures", "content");
    private static readonly Color32 Cream = new(0xFF, 0xF6, 0xE9);
    private static readonly Color32 Mint = new(0xB8, 0xE0, 0xD2);
    private static readonly Color32 DeepRose = new(0xD9, 0x6C, 0x8A);

    [SkippableFact]
    public void Fixture_scene_draws_panels_labels_clipped_list_and_typed_text()
    {
        Skip.If(fixture.SkipReason is not null, fixture.SkipReason);
        var shot = Path.Combine(AppContext.BaseDirectory, "shots", "scene.png");
        var (px, map, drawCalls, hasKorean) = fixture.Run(w =>
        {
            using var audio = new RaylibAudioBackend(openDevice: false);
            var loop = new GameLoop(w.Render, audio, Content);
            loop.LoadScene(Path.Combine(Content, "scene", "window.yaml"));
            var input = new InputFrame();
            void Frame()
            {
                loop.Step(input, 1.0 / 30);
                loop.Draw();
                input.Clear();
            }
            Frame();
            // Click the text input, then type: committed text plus a syllable still being composed.
            input.Pointer = new Vector2(360, 640 + 450);
            input.PointerDown = input.PointerPressed = true;
            Frame();
            input.PointerDown = false;
            input.PointerReleased = true;
            Frame();
            input.Text.AddRange("안녕 Hi".Select(c => (int)c));
            input.Composition = "한";
            Frame();
            var screen = Pixels.Of(w.Render.ReadScreen(out var width, out _), width);
            w.SaveScreenshot(shot);
            w.Present();
            return (screen, w.Render.Screen, w.Render.LastFrameDrawCalls, w.Render.TextBackend.HasKorean);
        });

        // Scene units: origin at the centre, y up.
        Color32 At(float x, float y)
        {
            var p = map.ToWindow(new Vector2(360 + x, 640 - y));
            return px[(int)p.X, (int)p.Y];
        }
        (int, int, int, int)? Ink(float left, float top, float right, float bottom, Color32 background)
        {
            var a = map.ToWindow(new Vector2(360 + left, 640 - top));
            var b = map.ToWindow(new Vector2(360 + right, 640 - bottom));
            return px.InkBox((int)a.X, (int)a.Y, (int)b.X, (int)b.Y, background);
        }

        Pixels.Near(Cream, At(-340, 600));                     // background
        Pixels.Near(DeepRose, At(-298, 400), tolerance: 24);   // nine-slice border keeps its width
        Pixels.Near(Color32.White, At(-270, 270));             // stretched centre
        Skip.IfNot(hasKorean, "skipped: no Korean font installed (fonts-nanum)");
        var title = Ink(-280, 495, 280, 425, Color32.White);
        Assert.NotNull(title);
        var (l, _, r, _) = title.Value;
        Assert.InRange((l + r) / 2f, map.ToWindow(new Vector2(350, 0)).X, map.ToWindow(new Vector2(370, 0)).X); // centred
        Assert.NotNull(Ink(-280, 375, 280, 325, Color32.White));

        Pixels.Near(Mint, At(-285, -240));                     // a row inside the clip
        Pixels.Near(Cream, At(-285, -262));                    // the same row below the clip is cut
        Pixels.Near(Cream, At(-285, -400));                    // later rows are not drawn at all
        Assert.NotNull(Ink(-280, -70, 280, -110, Mint));       // row caption

        Assert.NotNull(Ink(-230, -420, 230, -480, Color32.White)); // typed text in the input
        Assert.InRange(drawCalls, 1, 20);
    }
}
