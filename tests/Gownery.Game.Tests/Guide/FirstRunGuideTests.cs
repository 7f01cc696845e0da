/*
 * Opens the dressing room with the first-run guide switched on and plays through it with clicks,
 * keys and passing frames. Controls are found by their widget ids, and a click throws when
 * something else covers its target, which is how the tests prove what the guide blocks and what it
 * leaves free. The windows and the guide are reached through the static Main, so a game is
 * disposed before the next one opens.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Guide;
using Gownery.Game.Net;
using Gownery.Game.Platform;
using Gownery.Game.Tests.Core;
using Gownery.Game.Tests.Dressing;
using static Gownery.Game.Tests.Dressing.DressingRoom;

namespace Gownery.Game.Tests.Guide;

/// <summary>The guided first run as a new player meets it: once, over the real controls, skippable, replayed from Help.</summary>
[Collection(RegistryCollection.Name)]
public class FirstRunGuideTests
{
    /// <summary>
    /// Read from Main on each access, so it gives the current game's guide even after a second game
    /// has been opened.
    /// </summary>
    private static FirstRunGuide Guide => Main.m_FirstRunGuide;

    /// <summary>
    /// Switches the guide on for every game opened here, even one that reuses a data folder. If the
    /// guide then stays away, the reason is what was saved in that folder.
    /// </summary>
    private static DressingRoom NewPlayer(string? dir = null, string language = "en-US") =>
        Open(_ => GamePlatform.Settings.FirstRunGuide = true, dataDir: dir, language: language);

    private static RectF Rect(int id) => UI_IDManager.FindInID<Widget>(id)!.ScreenRect;

    /// <summary>
    /// Twelve hex digits of a new GUID keep test runs from sharing a folder. Only the path is built
    /// here.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "gownery-test-" + Guid.NewGuid().ToString("N")[..12]);

    [Fact]
    public void A_new_player_is_dressed_with_one_tap_then_shown_each_control_and_the_guide_never_starts_again()
    {
        var dir = TempDir();
        var d = NewPlayer(dir);
        Assert.False(Guide.m_isVisible);
        d.G.H.Seconds(1);
        Assert.True(Guide.m_isVisible);
        Assert.Equal(("Welcome to the Gownery! Let's start by dressing her in a first outfit from the clothes she already has.", "1 / 9", "Dress her"),
            (d.G.H.LabelText(2311), d.G.H.LabelText(2315), d.G.H.LabelText(2314)));
        // Taken before the tap, to compare the slots that the first outfit must leave alone.
        var body = (d.Worn[0], d.Worn[1], d.Worn[2], d.Worn[13]);

        // One tap: a first outfit of items she owns, her own skin, face, hair and room kept.
        d.G.H.Click(2313);
        Assert.Equal(body, (d.Worn[0], d.Worn[1], d.Worn[2], d.Worn[13]));
        Assert.Empty(d.Room.Tools.PreviewItems());
        Assert.True(d.Worn[3] != -1 || (d.Worn[4] != -1 && d.Worn[6] != -1), "a dress, or a top and a bottom");

        // Each step leaves its real control uncovered and tappable: the tabs answer a tap through the spotlight.
        Assert.Equal("2 / 9", d.G.H.LabelText(2315));
        var dresses = d.Room.m_SlotList.First(t => t.m_isUse && t.m_pCAT!.m_Index == 3);
        d.G.H.Click(dresses.Owner);
        Assert.Equal(3, d.Room.m_pCurCAT!.m_Index);
        // Outside it, the dims take the tap.
        Assert.Contains("DimTop", Assert.Throws<InvalidOperationException>(() => d.G.H.Click(721)).Message, StringComparison.Ordinal);
        // Steps count from zero while the label counts from one: All[1] is showing as "2 / 9", so
        // the first Enter must bring All[2]. The loop ends on All[8], labelled "9 / 9".
        for (var step = 2; step < GuideSteps.All.Count; step++)
        {
            d.G.H.Press(EngineKey.Enter);
            d.G.H.Frame();
            Assert.Equal(ErrorList.GetErrorText(GuideSteps.All[step].Text), d.G.H.LabelText(2311));
            if (GuideSteps.All[step].Text == 266)   // the tool row: its ring reaches the last tool, the outfit code
                Assert.True(Rect(2320).Contains(Rect(752)), $"ring {Rect(2320)} around {Rect(752)}");
        }
        Assert.Equal(("9 / 9", "Let's go!"), (d.G.H.LabelText(2315), d.G.H.LabelText(2314)));
        d.G.H.Click(2313);
        Assert.False(Guide.m_isVisible);
        // The same control threw while the dims covered it, so a click that passes now shows that
        // they are gone.
        d.G.H.Click(721);
        d.G.H.Dispose();

        using var again = NewPlayer(dir);
        // Twice the second that was enough for the guide to appear the first time.
        again.G.H.Seconds(2);
        Assert.False(Guide.m_isVisible);
        Assert.Empty(again.G.H.Errors);
    }

    [Fact]
    public void Skip_ends_it_at_once_and_Help_shows_it_again_from_the_start()
    {
        using var d = NewPlayer(language: "ko-KR");
        d.G.H.Seconds(1);
        Assert.Equal("어서 와요! 먼저 가지고 있는 옷으로 첫 코디를 입혀 볼까요?", d.G.H.LabelText(2311));
        // A copy, since comparing the live array with itself could not show a change.
        var worn = (int[])d.Worn.Clone();
        d.G.H.Click(2312);
        Assert.False(Guide.m_isVisible);
        Assert.Equal(worn, d.Worn);
        Assert.True(Guide.Seen);

        // Opens Help, whose replay button is 2303. The guide must start there although Seen is
        // already true.
        d.G.H.Click(732);
        Assert.Equal("둘러보기", d.G.H.LabelText(20645));
        d.G.H.Click(2303);
        Assert.False(Main.m_TutorialWindow.m_isVisible);
        Assert.True(Guide.m_isVisible);
        Assert.Equal(("1 / 9", "옷 입히기"), (d.G.H.LabelText(2315), d.G.H.LabelText(2314)));
        // Escape ends it as Skip does.
        d.G.H.Press(EngineKey.Escape);
        // The key press is acted on in a frame, so one has to pass before the check.
        d.G.H.Frame();
        Assert.False(Guide.m_isVisible);
        Assert.True(Main.m_SelectCharWindow.m_isVisible);
    }

    [Fact]
    public void It_waits_while_a_box_or_another_window_is_up()
    {
        using var d = NewPlayer();
        Main.m_MessageBoxManager.Add_Message(GameMessageType.NorMessage, "hello", -1);
        d.G.H.Seconds(2);
        Assert.False(Guide.m_isVisible);
        d.Ok();
        // Opens the job board, the second thing that must hold the guide back. Both waits last 2
        // seconds, and the guide comes within 1 second once nothing is in its way.
        d.G.H.Click(729);
        d.G.H.Seconds(2);
        Assert.False(Guide.m_isVisible);
        Main.m_AlbaWindow.CloseWindow();
        d.G.H.Seconds(1);
        Assert.True(Guide.m_isVisible);
    }
}
