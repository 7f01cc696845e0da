using Gownery.Bench.Shared;
using Gownery.Engine.Testing;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using static Gownery.Bench.Shared.BenchGame;

namespace Gownery.Bench.Dressing;

/// <summary>
/// The dressing room's costs in the real scene, headless, logged in against the real server in
/// this process: a full costume redraw, one item click, opening the saved sets window with 60
/// sets, frames while the longest item list scrolls, the job board open with a job running, and
/// the shop: opening it on its item packs and switching tabs, each with the frame that draws it;
/// and frames with every worn item dyed beside the same frames as made (<see cref="DyeBench"/>).
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Dressing [-- --frames N]
/// </summary>
internal static class Program
{
    private const string Key = "dressing-bench-key-0123456789abc";

    private static async Task<int> Main(string[] args)
    {
        var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 3000;
        await using var game = await BenchGame.StartAsync("dressing", Key);
        var h = game.H;

        Header("dressing room benchmark");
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
        for (var i = 0; i < Gownery.Game.Dressing.Sets.SetSaving.MaxSavedSets; i++)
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
        var list = room.m_ItemList!.m_ScrollList;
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

        DyeBench.Run(h, fullLook, frames);
        JobBoard(h, frames);
        Shop(h);
        Capture(h);
        return 0;
    }

    /// <summary>
    /// The capture's work off the frame thread (PNG encoding and the file write of the real picture)
    /// and what the save costs the frame that starts it. The capture frames themselves need the GPU:
    /// they are measured in the window (bench/README.md).
    /// </summary>
    private static void Capture(SceneHarness h)
    {
        var window = Game.Core.Main.m_CaptureWindow;
        Game.Core.Main.m_SelectCharWindow.ClickCaptureBtn();
        h.Seconds(0.5);
        var picture = window.m_Picture ?? throw new InvalidOperationException("no picture was taken");
        var folder = Path.Combine(Path.GetTempPath(), $"gownery-bench-capture-{Environment.ProcessId}");
        Report("PNG encode of the 720x1280 picture (worker)", Measure(20, () => Engine.Resources.Png.Encode(picture), null));
        Report("encode + write under a new name (worker)", Measure(20, () => Game.Capture.CaptureFiles.SaveNew(picture, folder, "bench.png"), null));
        Report("the save press on the frame thread", Measure(20, window.ClickSaveBtn, () => h.Frame()));
        Console.WriteLine($"  ({Engine.Resources.Png.Encode(picture).Length / 1024} KiB a picture)");
        Directory.Delete(folder, recursive: true);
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

    /// <summary>
    /// The shop: opening it (its 11 item packs drawn in the next frame), switching to the jewel packs
    /// and back, each with its frame, and the draw calls of those frames. The store here is the desktop's.
    /// </summary>
    private static void Shop(SceneHarness h)
    {
        var shop = Game.Core.Main.m_ShopWindow;
        h.Frame();
        var room = h.Render.LastFrameDrawCalls;
        var first = Time(() => { shop.OpenWindow(); h.Frame(); });
        var opened = h.Render.LastFrameDrawCalls;
        var offers = shop.m_SlotList.Count(c => c.m_isUse);
        Console.WriteLine($"{$"open shop, {offers} offers, first time (+1 frame)",-48} {first,10:F2}");
        shop.CloseWindow();
        h.Frame();
        Report("open shop, pool reused (+1 frame)", Measure(30, () => { shop.OpenWindow(); h.Frame(); }, () => { shop.CloseWindow(); h.Frame(); }));
        shop.OpenWindow();
        h.Seconds(0.5);
        var itemTab = h.Render.LastFrameDrawCalls;
        var jewelTab = 0;
        Report("switch shop tab, items <-> jewels (+1 frame)", Measure(60, () =>
        {
            if (shop.m_iCurCategory == 0) shop.ClickRubyTab();
            else shop.ClickITemTab();
            h.Frame();
            if (shop.m_iCurCategory == 1) jewelTab = h.Render.LastFrameDrawCalls;
        }, null));
        Console.WriteLine($"  (draw calls: {opened} in the opening frame, {itemTab} with the item packs, {jewelTab} with the jewel packs, {room} for the dressing room alone; {h.Errors.Count} log errors)");
        shop.CloseWindow();
    }
}
