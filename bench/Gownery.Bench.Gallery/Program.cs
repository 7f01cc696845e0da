using System.Diagnostics;
using Gownery.Bench.Shared;
using Gownery.Engine.Resources;
using Gownery.Game.Gallery;
using Gownery.Game.Platform;
using static Gownery.Bench.Shared.BenchGame;

namespace Gownery.Bench.Gallery;

/// <summary>
/// The gallery with many photos, headless, in the real scene: the time from opening it to the first
/// screen of thumbnails (thumbnails made from the photos, then read back from the cache), the frames
/// while the list scrolls from end to end and back at 30 frames a second, how long thumbnails lag
/// behind, and the memory held before, during and after.
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Gallery [-- --photos N]
/// </summary>
internal static class Program
{
    private const string Key = "gallery-bench-key-0123456789abcd";
    private const double FrameMs = 1000.0 / 30;

    private static async Task<int> Main(string[] args)
    {
        var count = args.Length >= 2 && args[0] == "--photos" && int.TryParse(args[1], out var n) ? n : 1000;
        await using var game = await BenchGame.StartAsync("gallery", Key);
        var h = game.H;
        var pictures = GamePlatform.Folders.Pictures;
        var made = Time(() => MakePhotos(pictures, count));
        GC.Collect();
        Console.WriteLine($"gallery benchmark (headless, real scene), {Environment.ProcessorCount} cores, {count} photos of 720 x 1280 made in {made / 1000:F1} s");
        var window = Game.Core.Main.m_GalleryWindow;
        var before = Memory();

        foreach (var pass in (string[])["cold cache (thumbnails made)", "warm cache (thumbnails read)"])
        {
            var open = Stopwatch.StartNew();
            window.OpenWindow();
            var frames = Paced(h, () => FirstScreenShown(window), out var longest);
            Console.WriteLine($"open to first screen of thumbnails, {pass,-30} {open.Elapsed.TotalMilliseconds,8:F0} ms ({frames} frames, longest {longest:F1} ms)");
            var built = Paced(h, () => window.Cells.Count == window.m_Photos.Count, out _);
            Console.WriteLine($"  every cell made ({window.Cells.Count}) {frames + built} frames after opening");
            Scroll(h, window, pass);
            if (pass.StartsWith("cold", StringComparison.Ordinal)) Console.WriteLine($"  memory while open: {Memory()}");
            window.CloseWindow();
            h.Frame();
        }
        GC.Collect();
        Console.WriteLine($"memory before opening: {before}");
        Console.WriteLine($"memory after closing:  {Memory()}");
        Console.WriteLine($"atlas: {ThumbnailAtlas.Slots} slots, {ThumbnailAtlas.Bytes / (1 << 20):F1} MiB, the gallery's only texture");
        return 0;
    }

    // One picture buffer for all, each photo its own colours: the process keeps no more than the game needs.
    private static void MakePhotos(string folder, int count)
    {
        Directory.CreateDirectory(folder);
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var px = new byte[720 * 1280 * 4];
        for (var i = 0; i < count; i++)
        {
            for (var p = 0; p < px.Length; p += 4)
            {
                var row = p / (720 * 4);
                (px[p], px[p + 1], px[p + 2], px[p + 3]) = ((byte)(i * 37), (byte)(row / 5 + i), (byte)(200 - i % 100), 255);
            }
            var path = Path.Combine(folder, $"Mirabou {i:0000}.png");
            File.WriteAllBytes(path, Png.Encode(new RgbaPicture(720, 1280, px)));
            File.SetLastWriteTimeUtc(path, start.AddMinutes(i));
        }
    }

    /// <summary>The three rows on screen at the top all show their picture (or their mark).</summary>
    private static bool FirstScreenShown(GalleryWindow w) =>
        !w.m_Scanning && w.Cells.Count >= Math.Min(9, w.m_Photos.Count) && w.Cells.Take(9).All(c => c.m_Picture!.Texture is not null || c.m_Mark!.ActiveSelf);

    /// <summary>Frames at 30 a second until the condition holds; the frames it took and the longest.</summary>
    private static int Paced(Engine.Testing.SceneHarness h, Func<bool> done, out double longest)
    {
        longest = 0;
        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the gallery never filled in");
            var ms = Time(() => h.Frame());
            longest = Math.Max(longest, ms);
            frames++;
            Rest(ms);
        }
        return frames;
    }

    private static void Rest(double spentMs)
    {
        if (spentMs < FrameMs) Thread.Sleep(TimeSpan.FromMilliseconds(FrameMs - spentMs));
    }

    /// <summary>From the top to the end and back, 3,600 units a second (ten rows a second, a brisk flick held), at 30 frames a second.</summary>
    private static void Scroll(Engine.Testing.SceneHarness h, GalleryWindow w, string pass)
    {
        var list = w.m_List!.m_ScrollList;
        list.ShowEnd();
        var end = list.Scroll.Y;
        list.ResetPosition();
        var top = list.Scroll.Y;
        var times = new List<double>();
        var waiting = 0;
        var calls = 0;
        for (var dir = 1; dir >= -1; dir -= 2)
            for (var y = dir > 0 ? top : end; dir > 0 ? y <= end : y >= top; y += dir * 120)
            {
                list.Scroll = new System.Numerics.Vector2(0, y);
                var ms = Time(() => h.Frame());
                times.Add(ms);
                calls = Math.Max(calls, h.Render.LastFrameDrawCalls);
                var (first, last) = w.RowsInView(marginRows: 0);
                for (var i = first; i <= last; i++)
                    if (w.Cells[i].m_Picture!.Texture is null && !w.Cells[i].m_Mark!.ActiveSelf) { waiting++; break; }
                Rest(ms);
            }
        times.Sort();
        Console.WriteLine($"  scroll end to end and back, {pass}: {times.Count} frames, median {times[times.Count / 2]:F2} ms, p99 {times[(int)(times.Count * 0.99)]:F2} ms, max {times[^1]:F2} ms, " +
            $"{waiting} frames with a thumbnail still coming, at most {calls} draw calls");
    }

    private static string Memory()
    {
        var p = Process.GetCurrentProcess();
        p.Refresh();
        return $"managed heap {GC.GetTotalMemory(forceFullCollection: true) / (1 << 20)} MiB, resident {p.WorkingSet64 / (1 << 20)} MiB";
    }
}
