using System.Numerics;
using Gownery.Bench.Shared;
using Gownery.Game.Chat;
using Gownery.Game.Data;
using static Gownery.Bench.Shared.BenchGame;
using GameMain = Gownery.Game.Core.Main;

namespace Gownery.Bench.Chat;

/// <summary>
/// The chat window full (500 lines of one to four rows, Korean and English, the player's own and
/// others'), headless in the real scene, logged in against the real server in this process: a frame
/// while the list scrolls, a poll answer of 20 new lines when the window is full (the oldest lines
/// become the newest), and the word filter on a 100-character line.
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Chat [-- --frames N]
/// </summary>
internal static class Program
{
    private const string Key = "chat-bench-key-0123456789abcdefg";

    private static readonly string[] Texts =
    [
        "안녕하세요!",
        "오늘 콘테스트 코디 너무 예뻐요 다들 어떤 배경 쓰셨어요?",
        "Has anyone finished the flower shop job yet? The reward dress is lovely.",
        "벚꽃 팩에 들어 있는 모자랑 구두가 같이 입으면 정말 잘 어울려요. 보석 모아서 꼭 사고 싶어요. 다음 주에 세일하면 좋겠다",
        "brb",
        "I love the new winter coat, it goes with almost every skirt in the game and the scarf too!! <3 <3",
    ];

    private static async Task<int> Main(string[] args)
    {
        var frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : 3000;
        await using var game = await BenchGame.StartAsync("chat", Key);
        var h = game.H;
        var window = GameMain.m_NormalChatting_Window;
        window.OpenWindow();
        h.Seconds(0.5);
        var me = GameMain.m_UserData.m_ID;
        var t = 1_800_000_000L;
        string Poll(int count) => "getnormalchat?1&" + string.Concat(Enumerable.Range(0, count).Reverse().Select(i =>
        {
            var k = (int)(t + i);
            return $"{(k % 3 == 0 ? me : "42")}`{t + i}`[Player{k % 7}] {Texts[k % Texts.Length]}&";
        }));
        for (var batch = 0; batch < 5; batch++, t += 100) GameMain.m_PHPServerLayer.Dispatch(Poll(100));
        h.Seconds(1.2);

        Header("chat window benchmark");
        var list = window.m_List!.m_ScrollList;
        var step = 0;
        var calls = new List<int>(frames);
        var scrolling = Measure(frames, () =>
        {
            // Down and up the whole list, a wheel notch's worth each frame.
            step++;
            var y = list.Scroll.Y + ((step / 400) % 2 == 0 ? -40 : 40);
            list.Scroll = new Vector2(0, y);
            h.Frame();
        }, () => calls.Add(h.Render.LastFrameDrawCalls));
        Report($"frame while scrolling ({window.ShownLines.Count} lines)", scrolling);
        calls.Sort();
        Console.WriteLine($"  (draw calls per frame: median {calls[calls.Count / 2]}, max {calls[^1]}; list {window.m_List!.m_Grid.LaidHeight:F0} units tall; {h.Errors.Count} log errors)");
        Report("frame, list still", Measure(frames, () => h.Frame(), null));
        Report("poll answer of 20 lines into a full window", Measure(200, () =>
        {
            t += 20;
            GameMain.m_PHPServerLayer.Dispatch(Poll(20));
        }, () => h.Frame()));
        Console.WriteLine($"  ({window.ShownLines.Count} lines kept, {window.m_ChatSlotList.Count} line objects)");

        var clean = string.Concat(Enumerable.Repeat("오늘 코디 예쁘다 Hello there ", 10))[..100];
        var dirty = clean[..90] + " 구멍가게 가자";
        var hits = 0;
        Report("word filter, 100-character clean line", Measure(20000, () => hits += CommonFuctions.isContainBadMent(clean) ? 1 : 0, null));
        Report("word filter, a listed word at the end", Measure(20000, () => hits += CommonFuctions.isContainBadMent(dirty) ? 1 : 0, null));
        Console.WriteLine($"  ({CommonFuctions.m_BadmentList.Length} words; {hits} hits)");
        return 0;
    }
}
