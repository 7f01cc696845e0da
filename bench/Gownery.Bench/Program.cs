/*
 * Measures how long the engine takes to step and draw one frame of several scenes, with no window
 * or GPU. Main writes a small content folder, then hands Run generated scene text, or null to load
 * the real title scene when a content folder is found above the executable. Run builds a fresh
 * backend and loop for each scene, clones list rows if asked, warms up, times the frames and
 * prints one table row. The scene text, the sprite names in the atlas and the object paths Run
 * looks up must agree with one another.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Gownery.Engine.Backend;
using Gownery.Engine.Headless;
using Gownery.Engine.Runtime;
using Gownery.Engine.UI;

namespace Gownery.Bench;

/// <summary>
/// Headless engine frame benchmark: CPU time of one frame (update + layout + draw submission)
/// for a 2,000-widget scene and for a scroll list of 10 and of 10,000 rows.
/// Run: dotnet run -c Release --project bench/Gownery.Bench [-- --frames N]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // The option counts only as the first argument; anything else, or a value that is not a
        // number, falls back to 1500. Run reads its median from the sorted times, so it needs at
        // least one frame.
        var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 1500;
        var content = BenchContent.Make();
        Console.WriteLine($"engine frame benchmark, {frames} frames each, {Environment.ProcessorCount} cores");
        Console.WriteLine("scene                          median ms   p99 ms   draw calls   laid out");
        // 20 panels of 100 objects make the 2,000; the panels and their backgrounds come on top.
        Run("2,000 widgets", content, Scenes.Widgets(20, 100), frames, null);
        Run("scroll list, 10 rows", content, Scenes.List(), frames, 10);
        Run("scroll list, 10,000 rows", content, Scenes.List(), frames, 10_000);
        if (FindContent() is { } real) Run("boot scene (title)", real, null, frames, null);
        // The peak belongs to the whole process, so it covers every scene run above, not just the
        // last.
        Console.WriteLine($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024):F1} MiB");
        return 0;
    }

    /// <summary>
    /// Walks up from the executable's folder and returns the nearest content folder holding the
    /// title scene, or null at the file system root, in which case Main skips that scene.
    /// </summary>
    private static string? FindContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "scene", "main.yaml"))) return Path.Combine(d.FullName, "content");
        return null;
    }

    private static void Run(string name, string content, string? yaml, int frames, int? rows)
    {
        var render = new HeadlessRenderBackend(record: false);
        var loop = new GameLoop(render, new SilentAudioBackend(), content);
        var root = yaml is null ? loop.LoadScene("main") : loop.LoadSceneText(yaml, "bench.yaml");
        ScrollView? sv = null;
        if (rows is { } count)
        {
            var grid = root.Find("Scroll/Grid")!;
            var template = grid.GetChild(0);
            // Starts at 1 because the template is itself the first row: 10 rows need 9 clones.
            for (var i = 1; i < count; i++) grid.Instantiate(template);
            grid.GetComponent<Grid>()!.Reposition();
            sv = root.Find("Scroll")!.GetComponent<ScrollView>();
        }
        var input = new InputFrame();
        var times = new double[frames];
        // Collected after the cloning, so the labels of cloned rows take their turn in the text
        // changes too.
        var labels = root.GetComponentsInChildren<Label>();
        // The 200 frames below zero are warm-up: they run in full but are not stored. Adding 200
        // keeps the label index and scroll offset from going negative.
        for (var f = -200; f < frames; f++)
        {
            // Some change every frame: one label's text, and the list scrolling back and forth.
            if (labels.Count > 0) labels[(f + 200) % labels.Count].Text = $"n {f}";
            // The offset climbs 3 units a frame from 0 to 357, then drops back to 0.
            if (sv is not null) sv.Scroll = new System.Numerics.Vector2(0, (f + 200) % 120 * 3);
            // The clock starts after the text and scroll are set, so only the step and the draw
            // are timed.
            var t0 = Stopwatch.GetTimestamp();
            loop.Step(input, 1.0 / 30);
            loop.Draw();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (f >= 0) times[f] = ms;
        }
        Array.Sort(times);
        var median = times[frames / 2];
        // With 1,500 frames this is the sorted entry 1485, and the median is entry 750.
        var p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"{name,-30} {median,9:F3} {p99,8:F3} {render.LastFrameDrawCalls,12} {loop.World.Ui.Items.Count,10}");
    }
}

/// <summary>Bench scenes as scene text.</summary>
internal static class Scenes
{
    /// <summary>Panels of widgets: per panel a nine-sliced background, then sprite + label + button triples.</summary>
    public static string Widgets(int panels, int perPanel)
    {
        var sb = new StringBuilder("scene:\n  name: Root\n  children:\n");
        for (var p = 0; p < panels; p++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"    - name: P{p}\n      components: [ {{ Panel: {{ Sort: {p * 100} }} }} ]\n      children:\n");
            sb.Append("        - name: Bg\n          components: [ { Sprite: { SpriteName: box, Type: Sliced, Size: [700, 1200] } } ]\n");
            // Each pass adds two objects, a button and its label child, so 100 per panel takes 50
            // passes.
            for (var i = 0; i < perPanel / 2; i++)
            {
                // Five columns 150 apart, rows going down by 100: i = 7 lands at x 0, y 400.
                var x = -300 + i % 5 * 150;
                var y = 500 - i / 5 * 100;
                // Invariant culture matters here because x and y can be negative and some cultures
                // write a different minus sign.
                sb.Append(CultureInfo.InvariantCulture, $"        - name: B{i}\n          pos: [{x}, {y}]\n          components:\n");
                sb.Append("            - Sprite: { SpriteName: box, Type: Sliced, Size: [140, 90], Depth: 1 }\n");
                sb.Append("            - Button: {}\n");
                sb.Append("          children:\n            - name: L\n              components: [ { Label: { Text: \"버튼 label\", Size: [130, 40], Depth: 2 } } ]\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Holds a single row, which Run finds as the first child of Scroll/Grid and clones. Ten rows
    /// of 100 equal the view's height of 1000, so the 10,000-row run shows what rows outside the
    /// view cost.
    /// </summary>
    public static string List() => """
        scene:
          name: Root
          children:
            - name: Scroll
              components:
                - Panel: { Sort: 100 }
                - ScrollView: { Size: [600, 1000] }
              children:
                - name: Grid
                  pos: [0, 450]
                  components: [ { Grid: { CellWidth: 600, CellHeight: 100, MaxPerLine: 1 } } ]
                  children:
                    - name: Row
                      components:
                        - Sprite: { SpriteName: box, Type: Sliced, Size: [580, 90] }
                        - Button: {}
                      children:
                        - name: Icon
                          pos: [-240, 0]
                          components: [ { Sprite: { SpriteName: leaf, Size: [80, 80], Depth: 1 } } ]
                        - name: Text
                          components: [ { Label: { Text: "한 줄 row text", Size: [360, 40], Depth: 2 } } ]
        """;
}

/// <summary>A throwaway content root with one atlas page.</summary>
internal static class BenchContent
{
    public static string Make()
    {
        var root = Directory.CreateTempSubdirectory("gownery-bench-").FullName;
        var atlas = Path.Combine(root, "generated", "atlas");
        Directory.CreateDirectory(atlas);
        Directory.CreateDirectory(Path.Combine(root, "scene"));
        // A PNG header is all the headless backend reads.
        var png = new byte[33];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0, 0, 1, 0, 0, 0, 1, 0 }.CopyTo(png, 0);
        File.WriteAllBytes(Path.Combine(atlas, "ui_0.png"), png);
        // The leaf is a trimmed sprite: 40 x 20 pixels placed at 30, 40 inside a 100 x 100
        // original, while box has borders for the sliced sprites.
        File.WriteAllText(Path.Combine(atlas, "atlas.json"), """
            { "pages": [ { "file": "ui_0.png", "w": 256, "h": 256 } ],
              "sprites": {
                "box":  { "page": 0, "x": 0, "y": 0, "w": 60, "h": 60, "ox": 0, "oy": 0, "ow": 60, "oh": 60, "border": [20, 20, 20, 20] },
                "leaf": { "page": 0, "x": 100, "y": 0, "w": 40, "h": 20, "ox": 30, "oy": 40, "ow": 100, "oh": 100 } } }
            """);
        return root;
    }
}
