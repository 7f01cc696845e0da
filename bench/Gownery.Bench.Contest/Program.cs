using Gownery.Bench.Shared;
using Gownery.Game.Dressing;
using static Gownery.Bench.Shared.BenchGame;
using GameMain = Gownery.Game.Core.Main;

namespace Gownery.Bench.Contest;

/// <summary>
/// The voting window's page turn in the real scene, headless, logged in against the real server
/// in this process: four full heroines redrawn (destroy + instantiate) and the frame that draws
/// them, with the draw calls of that frame.
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Contest [-- --pages N]
/// </summary>
internal static class Program
{
    private const string Key = "contest-bench-key-0123456789abcd";

    private static async Task<int> Main(string[] args)
    {
        var pages = args.Length >= 2 && args[0] == "--pages" && int.TryParse(args[1], out var n) ? n : 2000;
        await using var game = await BenchGame.StartAsync("contest", Key);
        var h = game.H;

        // Entries as heavy as costumes get: every slot worn, hair, dress and background varying so
        // that each card of a page draws different layers over a different background page.
        var tables = GameMain.m_GameTableManager;
        var fullLook = Enumerable.Range(0, DeckInfo.SlotCount)
            .Select(slot => tables.m_ITM.First(i => i is not null && i.Category == slot && i.index != 1)!.index).ToArray();
        int[] Of(int category) => tables.m_ITM.Where(i => i is { m_isShow: not 0 } && i.Category == category).Select(i => i!.index).ToArray();
        var hair = Of(2);
        var dresses = Of(3);
        var backgrounds = Of(13);
        var window = GameMain.m_ContestWindow;
        window.m_ContestList.Clear();
        for (var i = 0; i < 4 * 40; i++)
        {
            var c = (int[])fullLook.Clone();
            c[2] = hair[i % hair.Length];
            c[3] = dresses[i % dresses.Length];
            c[13] = backgrounds[i % backgrounds.Length];
            window.m_ContestList.Add(new DeckInfo { m_id = i + 1, m_UserName = $"Player {i}", m_CostumeIndex = c });
        }
        window.OpenWindow();
        h.Seconds(0.5);

        Header("contest voting benchmark");
        var pageCount = window.m_ContestList.Count / 4;
        var page = 0;
        var calls = new List<int>(pages);
        var turns = Measure(pages, () =>
        {
            page = (page + 1) % pageCount;
            window.m_iPage = page;
            window.UpdateContestList(page);
            h.Frame();
        }, () => calls.Add(h.Render.LastFrameDrawCalls));
        Report("page turn: 4 heroines redrawn + the frame", turns);
        calls.Sort();
        var layers = window.m_ContestSlotList.Sum(s => s!.m_CharSlot!.m_CurSetCostumObj.Where(o => o is not null)
            .Sum(o => o!.GetComponentsInChildren<Gownery.Engine.UI.SpriteRenderer>().Count));
        Console.WriteLine($"  ({layers} heroine layers on the page; texture switches per frame: median {calls[calls.Count / 2]}, max {calls[^1]}; {h.Errors.Count} log errors)");
        Report("frame, page unchanged", Measure(pages, () => h.Frame(), null));
        return 0;
    }
}
