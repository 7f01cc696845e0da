using System.Diagnostics;
using Gownery.Engine.Testing;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop;
using Gownery.Server;

namespace Gownery.Bench.Dressing;

/// <summary>
/// The dressing room's costs in the real scene, headless, logged in against the real server in
/// this process: a full costume redraw, one item click, opening the saved sets window with 60
/// sets, frames while the longest item list scrolls, and the job board open with a job running.
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Dressing [-- --frames N]
/// </summary>
internal static class Program
{
    private const string Key = "dressing-bench-key-0123456789abc";

    private static async Task<int> Main(string[] args)
    {
        var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 3000;
        var root = Path.Combine(Path.GetTempPath(), "gownery-bench-dressing-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { Key = Key, DataFolder = root });
        using var http = new HttpTransport();
        using var h = new SceneHarness();
        GamePlatform.Install(DesktopPlatform.Create(
            new GameSettings { Server1 = server.GameUrl.AbsoluteUri, tempkey = Key, FSMStartDelay = false },
            new AppFolders(root, Path.Combine(root, "cache"), Path.Combine(root, "pictures"), Path.Combine(root, "log.txt")),
            http, () => { }, h.World.Queue.Post));
        h.LoadFile("main.yaml");
        h.Frame();
        Until(h, () => Game.Core.Main.m_LoginWindow is { m_isVisible: true } && !Game.Core.Main.m_PHPServerLayer.m_isSending);
        h.Click(101);
        Until(h, () => Game.Core.Main.m_SelectCharWindow.m_isVisible);
        h.Seconds(0.5);

        Console.WriteLine($"dressing room benchmark (headless, real scene and tables), {Environment.ProcessorCount} cores");
        Console.WriteLine("what                                              median ms   p99 ms     max ms");
        var room = Game.Core.Main.m_SelectCharWindow;
        var heroine = room.m_CharSlot!;
        // The heaviest look: every slot worn (the first item of each category; item 1 needs item 19, so not it).
        var fullLook = Enumerable.Range(0, DeckInfo.SlotCount)
            .Select(slot => Game.Core.Main.m_GameTableManager.m_ITM.First(i => i is not null && i.Category == slot && i.index != 1)!.index).ToArray();
        var look = new DeckInfo { m_CostumeIndex = (int[])fullLook.Clone() };
        var layers = 0;
        Report("SetCostume, every slot worn", Measure(200, () => heroine.SetCostume(look), () => h.Frame()));
        layers = heroine.m_CurSetCostumObj.Where(o => o is not null).Sum(o => o!.GetComponentsInChildren<Gownery.Engine.UI.SpriteRenderer>().Count);
        Console.WriteLine($"  ({layers} sprite layers drawn)");

        room.SetChar(new DeckInfo { m_CostumeIndex = (int[])fullLook.Clone() });
        h.Frame();
        var a = Game.Core.Main.m_GameTableManager.Find_ITM_Table(120)!;
        var b = Game.Core.Main.m_GameTableManager.Find_ITM_Table(122)!;
        var flip = false;
        Report("UpdateCharCostume after one item changed", Measure(400, () =>
        {
            room.m_CurDeckInfo.m_CostumeIndex[2] = (flip = !flip) ? a.index : b.index;
            heroine.UpdateCharCostume(room.m_CurDeckInfo);
        }, () => h.Frame()));
        Report("ClickItem (redraw, worn marks, file write)", Measure(400, () => room.ClickItem((flip = !flip) ? a : b), () => h.Frame()));

        var sets = Game.Core.Main.m_UserData.m_DeckList;
        sets.Clear();
        for (var i = 0; i < SelectCharWindow.MaxSavedSets; i++)
        {
            var c = (int[])fullLook.Clone();
            c[2] = 119 + i % 20;
            sets.Add(new DeckInfo { m_id = i + 1, m_CostumeIndex = c });
        }
        var window = Game.Core.Main.m_DeckListWindow;
        var first = Time(() => { window.OpenWindow(); h.Frame(); });
        Console.WriteLine($"{"open saved sets, 60 sets, first time (pool grows)",-48} {first,10:F2}");
        window.CloseWindow();
        h.Frame();
        Report("open saved sets, 60 sets, pool reused (+1 frame)", Measure(30, () => { window.OpenWindow(); h.Frame(); }, () => { window.CloseWindow(); h.Frame(); }));

        // Frames while the longest category's list scrolls up and down (update + layout + draw).
        var longest = Game.Core.Main.m_GameTableManager.m_CAT.Where(c => c is { m_isShow: not 0 })
            .MaxBy(c => Game.Core.Main.m_GameTableManager.m_ITM.Count(i => i is { m_isShow: not 0 } && i.Category == c!.m_Index && (i.m_BuyType < 100 || i.m_isBuy != 0)))!;
        room.ClickItemTab(longest);
        h.Seconds(0.5);
        var list = room.m_ScrollList2!;
        var rows = room.m_SlotList2.Count(c => c.m_isUse);
        var step = 0;
        var furthest = 0f;
        var frameTimes = Measure(frames, () =>
        {
            list.Scroll = new System.Numerics.Vector2(0, step++ % 240 * 4);
            h.Frame();
            furthest = Math.Max(furthest, list.Progress.Y);
        }, null);
        Report($"frame, scrolling category {longest.m_Index} ({rows} items)", frameTimes);
        Console.WriteLine($"  (scrolled to {furthest:P0} of the list; {h.Render.LastFrameDrawCalls} draw calls in the last frame; {h.Errors.Count} log errors)");

        JobBoard(h, frames);
        return 0;
    }

    /// <summary>
    /// The job board: opening it (every job on a card) with a job running, and frames with it open
    /// while the running card's countdown redraws. Every card's once-a-second step is due in every
    /// measured frame, so each frame pays the text change the board pays once a second.
    /// </summary>
    private static void JobBoard(SceneHarness h, int frames)
    {
        var user = Game.Core.Main.m_UserData;
        user.m_AlbaIndex = Game.Core.Main.m_GameTableManager.m_ALB.First(j => j is not null)!.m_Index;
        user.m_AlbaEndTime = (long)Game.Core.Main.m_ServerTime + 5 * 3600;
        var board = Game.Core.Main.m_AlbaWindow;
        var first = Time(() => { board.OpenWindow(); h.Frame(); });
        var cards = board.m_SlotList.Count(c => c.m_isUse);
        Console.WriteLine($"{$"open job board, {cards} jobs, first time (+1 frame)",-48} {first,10:F2}");
        board.CloseWindow();
        h.Frame();
        Report("open job board, pool reused (+1 frame)", Measure(30, () => { board.OpenWindow(); h.Frame(); }, () => { board.CloseWindow(); h.Frame(); }));
        board.OpenWindow();
        h.Seconds(0.5);
        Report("frame, job board open, countdown redrawn", Measure(frames, () =>
        {
            foreach (var card in board.m_SlotList) card.fUpdateTime = 0;
            h.Frame();
        }, null));
        Console.WriteLine($"  ({h.Render.LastFrameDrawCalls} draw calls in the last frame; {h.Errors.Count} log errors)");
        board.CloseWindow();
    }

    private static void Until(SceneHarness h, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 30) throw new TimeoutException("the game did not reach the dressing room: " + string.Join(" | ", h.Log.Lines.Select(l => l.Message)));
            h.Frame();
            Thread.Sleep(1);
        }
    }

    private static double Time(Action action)
    {
        var t0 = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Times the action <paramref name="count"/> times after a tenth as many warm-up runs; <paramref name="between"/> runs untimed.</summary>
    private static double[] Measure(int count, Action action, Action? between)
    {
        var warm = Math.Max(5, count / 10);
        var times = new double[count];
        for (var i = -warm; i < count; i++)
        {
            var ms = Time(action);
            if (i >= 0) times[i] = ms;
            between?.Invoke();
        }
        Array.Sort(times);
        return times;
    }

    private static void Report(string what, double[] sorted) =>
        Console.WriteLine($"{what,-48} {sorted[sorted.Length / 2],10:F3} {sorted[(int)(sorted.Length * 0.99)],8:F3} {sorted[^1],10:F3}");
}
