using System.Globalization;
using System.Numerics;
using Gownery.Engine.Resources;
using Gownery.Engine.UI;
using Gownery.Game.Capture;
using Gownery.Game.Contest;
using Gownery.Game.Core;
using Gownery.Game.Dressing;
using Gownery.Game.Dressing.Tools;
using Gownery.Game.Gallery;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Shop;
using Gownery.Game.StockUi;
using Gownery.Game.Tests.Support;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.StockUi;

/// <summary>
/// Every window, opened over the dressing room with as much to show as a player meets (60 saved
/// sets, a running job, a full chat with outfit codes on its lines, contest entries, a long jewel history), every list scrolled
/// end to end, and the room's every tab: no frame draws more than the budget. The headless
/// backend counts draw calls as the window does.
/// </summary>
public class DrawCallBudgetTests
{
    private const int Budget = 100;
    private const double LoginTime = 1780000000.5;

    private sealed class Walk(BootedGame g)
    {
        public readonly Dictionary<string, int> Worst = [];

        /// <summary>Runs frames, keeping the most draw calls of any of them under this name.</summary>
        public void Frames(string where, int count = 1)
        {
            for (var i = 0; i < count; i++)
            {
                g.H.Frame();
                Worst[where] = Math.Max(Worst.GetValueOrDefault(where), g.H.Render.LastFrameDrawCalls);
            }
        }

        /// <summary>Moves every list on screen from its start to its end and back, a frame at each step.</summary>
        public void Scroll(string where)
        {
            var lists = g.H.World.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<ScrollView>())
                .Where(v => v is { CanScroll: true }).ToList();
            foreach (var list in lists)
            {
                list!.ResetPosition();
                var (from, to) = (list.Scroll, End(list));
                for (var step = 0; step <= 24; step++)
                {
                    var t = step <= 12 ? step / 12f : (24 - step) / 12f;
                    list.Scroll = Vector2.Lerp(from, to, t);
                    Frames(where);
                }
            }
        }

        private static Vector2 End(ScrollView list)
        {
            var start = list.Scroll;
            list.ShowEnd();
            var end = list.Scroll;
            list.Scroll = start;
            return end;
        }

        public void Settle(string where)
        {
            for (var i = 0; i < 90 && Main.m_PHPServerLayer.m_isSending; i++) Frames(where);
            Frames(where, 30);
        }
    }

    private static string Chat(int lines, string me) => "getnormalchat?1&" + string.Concat(Enumerable.Range(0, lines).Select(i =>
        $"{(i % 3 == 0 ? me : "42")}`{1780000000 - lines + i}`[Player{i % 7}] {(i % 4 == 1 ? "이 코디 입어 봐요 GW-3JA3-R22C-A6D2-M23C-3CPJ" : i % 2 == 0 ? "오늘 콘테스트 코디 너무 예뻐요 다들 어떤 배경 쓰셨어요?" : "Has anyone finished the flower shop job yet? The reward dress is lovely.")}&"));

    private static void Arrange(BootedGame g)
    {
        WithSets([.. Enumerable.Range(0, 60).Select(i => (100 + i, Costume((2, 120 + i % 5), (13, 321 + i % 2))))])(g);
        g.Server.Login = g.Server.Login with
        {
            NickName = "Mia",
            AlbaIndex = "0",
            AlbaEndTime = ((long)(LoginTime + 600)).ToString(CultureInfo.InvariantCulture),
        };
        g.Server.Answer("getcontestcostume", "getcontestcostume?1&" + string.Concat(Enumerable.Range(0, 12).Select(i =>
            $"{500 + i}`Player {i}`{Costume((0, 0), (2, 120 + i % 5), (1, -1), (13, 321 + i % 2))}&")));
        g.Server.Answer("contestranking", "contestranking?1&" + string.Concat(Enumerable.Range(0, 3).Select(i => $"P{i}`{Costume((0, 0), (2, 120 + i))}`{9 - i}&")));
        g.Server.Answer("jewelhistory", "jewelhistory?1&0`1&" + string.Concat(Enumerable.Range(0, 40).Select(i =>
            $"{1000 - i}`{1780000000 - i * 3600}`{(i % 2 == 0 ? -300 : 50)}`{3000 + i}`{(i % 2 == 0 ? "buy" : "ad")}`{(i % 2 == 0 ? 120 : 0)}&")));
        g.Server.Answer("getnormalchat", Chat(200, "1001"));
        // A gallery of 30 photos, one of them damaged (its mark is a sprite of its own).
        Directory.CreateDirectory(GamePlatform.Folders.Pictures);
        for (var i = 0; i < 30; i++)
            File.WriteAllBytes(Path.Combine(GamePlatform.Folders.Pictures, $"Mirabou {i:00}.png"), Png.Encode(Tests.Gallery.GalleryFiles.Picture((byte)(i * 8), 120, 200, 360, 640)));
        File.WriteAllBytes(Path.Combine(GamePlatform.Folders.Pictures, "Mirabou 05.png"), [137, 80, 78, 71]);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ko-KR")]
    public void No_window_draws_more_than_the_budget_at_any_moment(string language)
    {
        using var g = BootedGame.Boot(Arrange, language: language);
        var walk = new Walk(g);
        g.ToTitle();
        walk.Frames("title", 60);
        g.H.Click(101);
        g.H.RunUntil(() => Main.m_GoldPanel.m_isVisible, 3);
        walk.Frames("dressing room", 30);

        var room = Main.m_SelectCharWindow;
        // Every window below opens over a heroine dyed in every item she wears: each dyed layer is a call of its own.
        var heroine = room.m_CharSlot!;
        for (var slot = 0; slot < DeckInfo.SlotCount; slot++)
            heroine.SetDye(slot, new Engine.Dyes.Dye(new Engine.Backend.Color32(0x20, 0x40, 0xC0), new Engine.Backend.Color32(0xF6, 0xD3, 0x6B)));
        Assert.Contains(heroine.m_CurSetCostumObj, o => o is not null && o.GetComponentsInChildren<SpriteRenderer>().Any(r => r.Dye != Engine.Dyes.Dye.None));
        walk.Frames("dressing room (dyed)", 10);
        foreach (var tab in InUse(room.m_SlotList).Select(t => t.m_pCAT!).ToList())
        {
            room.ClickItemTab(tab);
            walk.Frames("dressing room", 6);
            walk.Scroll("dressing room");
        }
        room.ClickSearch();
        walk.Frames("dressing room (find)", 6);
        room.Tools.m_CompareA = (int[])room.m_CurDeckInfo.m_CostumeIndex.Clone();

        var windows = g.H.World.AllObjects().SelectMany(o => o.GetComponents<GameWindow>()).Distinct().ToList();
        foreach (var window in windows)
        {
            if (window is LoginWindow or SelectCharWindow or GoldPanel or MessageBoxManager) continue;
            var where = window.GetType().Name;
            Open(window, room);
            if (window is GalleryWindow gallery)
                g.Until(() => !gallery.m_Scanning && gallery.Cells.Count == 30 && gallery.Cells.Take(9).All(c => c.Shown), "the gallery's first screen");
            walk.Settle(where);
            walk.Scroll(where);
            if (window is ShopWindow shop)
            {
                shop.ClickRubyTab();
                walk.Frames(where, 10);
                walk.Scroll(where);
            }
            if (window.m_isVisible) window.CloseWindow();
            for (var i = 0; i < 5 && g.ShownBox is not null; i++) { g.Box.ClickNo(); g.H.Frame(); }
            walk.Frames("dressing room", 10);
        }
        Main.m_MessageBoxManager.Add_Message(GameMessageType.BuyItem, ErrorList.GetErrorText(106), 120);
        walk.Frames("message box", 20);

        Assert.True(windows.Count >= 15, $"only {windows.Count} windows found");
        var over = walk.Worst.Where(w => w.Value > Budget).Select(w => $"{w.Key}: {w.Value}").ToList();
        Assert.True(over.Count == 0, $"over {Budget} draw calls: {string.Join(", ", over)} (all: {string.Join(", ", walk.Worst.Select(w => $"{w.Key} {w.Value}"))})");
    }

    // The few windows that open from something they show; every other window opens as its button opens it.
    private static void Open(GameWindow window, SelectCharWindow room)
    {
        switch (window)
        {
            case ContestWindow contest:
                contest.PreOpenWindow();
                break;
            case CompareWindow compare:
                compare.Show(room.Tools.m_CompareA!, (int[])room.m_CurDeckInfo.m_CostumeIndex.Clone());
                break;
            case ShopPopUpWindow popUp:
                popUp.OpenWindow(Main.m_GameTableManager.m_SHT.First(s => s is not null)!);
                break;
            case CaptureWindow:
                room.ClickCaptureBtn();
                break;
            default:
                window.OpenWindow();
                break;
        }
    }
}
