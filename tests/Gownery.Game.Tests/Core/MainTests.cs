/*
 * Checks how Main boots and keeps time, mostly on small scenes written inline. Boot must first
 * fill the static service slots and the widget ids, and only then call InitGUI on the active
 * objects; BindProbe records what it could see at that moment, and FailingBind throws to show that
 * one failure does not stop the rest. Further tests compare the temp_ fields with their slots by
 * reflection and move the device clock to follow the server time.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;
using Gownery.Game.Core;

namespace Gownery.Game.Tests.Core;

/// <summary>Records each InitGUI call with what the registries held at that moment.</summary>
public sealed class BindProbe : Behaviour, IInitGUI
{
    /// <summary>
    /// Shared by all probes, so a test must clear it before it loads a scene.
    /// </summary>
    public static readonly List<string> Calls = [];
    public string Tag = "";

    /// <summary>
    /// Looks up id 101 and the Stage slot during the call itself, so a binding that ran too early
    /// would record "none".
    /// </summary>
    public void InitGUI() =>
        Calls.Add($"{Tag}:id101={(UI_IDManager.FindInID<Label>(101) is null ? "none" : "found")}:stage={(Main.m_Stage is null ? "none" : "set")}");
}

/// <summary>
/// Always throws, standing for a window that cannot bind.
/// </summary>
public sealed class FailingBind : Behaviour, IInitGUI
{
    public void InitGUI() => throw new InvalidOperationException("no such widget");
}

public class MainTests
{
    /// <summary>
    /// Id 101 sits on an inactive panel, which must still be registered. Closed is inactive and
    /// Inner is active beneath it, so neither of their probes may be called.
    /// </summary>
    private const string Scene = """
        scene:
          name: Main
          components:
            - Main: { temp_Stage: { ref: "Stage" } }
            - BindProbe: { Tag: main }
          children:
            - name: Stage
              components: [ { Stage: {} } ]
            - name: UI Root (2D)
              children:
                - name: Window
                  components: [ { BindProbe: { Tag: a1 } }, { BindProbe: { Tag: a2 } } ]
                  children:
                    - name: Panel
                      active: false
                      id: 101
                      components: [ { Label: { Text: hi } } ]
                - name: Plain
                - name: Closed
                  active: false
                  components: [ { BindProbe: { Tag: closed } } ]
                  children:
                    - name: Inner
                      components: [ { BindProbe: { Tag: inner } } ]
                - name: Last
                  components: [ { BindProbe: { Tag: last } } ]
        """;

    [Fact]
    public void Boot_fills_slots_and_ids_first_then_binds_active_objects_in_pre_order()
    {
        BindProbe.Calls.Clear();
        // Empties the static slot, so "set" in the records can only come from this boot.
        Main.m_Stage = null!;
        using var h = SceneHarness.FromYaml(Scene, contentRoot: "");

        // Components of one object bind in their listed order, a1 before a2, and parents before
        // children. The closed and inner tags are absent because their objects are not active in
        // the hierarchy.
        Assert.Equal(["main:id101=found:stage=set", "a1:id101=found:stage=set", "a2:id101=found:stage=set", "last:id101=found:stage=set"], BindProbe.Calls);
        Assert.Equal(30, h.World.Time.TargetFrameRate);
        Assert.Same(h.Obj("Main/Stage").GetComponent<Stage>(), Main.m_Stage);
        // Every slot the scene left empty is named in the log; the filled one is not.
        var unfilled = h.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("registry slot not filled: ", StringComparison.Ordinal)).ToList();
        // Splitting "registry slot not filled: m_UserData (empty in the scene)" at spaces puts the
        // slot name at index 4. Both lists are sorted, so the order of logging does not matter.
        Assert.Equal(ServiceSlots().Where(n => n != "m_Stage").Order(StringComparer.Ordinal), unfilled.Select(m => m.Split(' ')[4]).Order(StringComparer.Ordinal));
        Assert.Contains("registry slot not filled: m_UserData (empty in the scene)", unfilled);
        // The game's 22 and the jewel history, gallery, guided first run and outfit code card this build adds.
        Assert.Equal(26, ServiceSlots().Count);
    }

    /// <summary>The slots are copied by hand, one line each: a slot added without its line stays empty and fails here.</summary>
    [Fact]
    public void The_booted_game_copies_every_temp_field_into_its_slot()
    {
        using var g = Support.BootedGame.Boot();
        var main = g.H.World.AllObjects().Select(o => o.GetComponent<Main>()).Single(m => m is not null)!;
        foreach (var slot in ServiceSlots())
        {
            // Cutting the first two characters turns m_Stage into Stage, which gives the field
            // temp_Stage.
            var value = typeof(Main).GetField("temp_" + slot[2..])!.GetValue(main);
            Assert.True(value is not null, $"the scene leaves temp_{slot[2..]} empty");
            // Compares references, so a slot filled with another object of the same type fails as
            // well.
            Assert.True(ReferenceEquals(value, typeof(Main).GetProperty(slot)!.GetValue(null)), $"{slot} is not copied from temp_{slot[2..]}");
        }
    }

    /// <summary>Every service slot of Main that has its temp_ twin.</summary>
    private static List<string> ServiceSlots() =>
        typeof(Main).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => typeof(Main).GetField("temp_" + f.Name[2..]) is not null).Select(f => f.Name).ToList();

    [Fact]
    public void A_binding_that_fails_is_logged_with_its_object_and_the_others_still_bind()
    {
        BindProbe.Calls.Clear();
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Main
              components: [ { Main: {} } ]
              children:
                - name: Broken
                  components: [ { FailingBind: {} } ]
                - name: Fine
                  components: [ { BindProbe: { Tag: fine } } ]
            """, contentRoot: "");
        // Broken stands before Fine in the tree, so this one call was made after the failure.
        Assert.Single(BindProbe.Calls);
        Assert.Contains(h.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("Main/Broken (FailingBind.InitGUI) failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is the clock's move in seconds and the gain expected of the server time. The two
    /// are equal even for an hour's jump in either direction, so moves are neither capped nor
    /// ignored.
    /// </summary>
    public static TheoryData<double, double> ClockMoves => new()
    {
        { 1.0 / 30, 1.0 / 30 },       // an ordinary frame
        { 0.25, 0.25 },               // a long frame
        { 3600, 3600 },               // device clock set forward an hour
        { -3600, -3600 },             // and back again
    };

    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void The_server_clock_follows_the_device_clock(double move, double expectedGain)
    {
        using var h = SceneHarness.FromYaml("scene:\n  name: Main\n  components: [ { Main: {} } ]\n", contentRoot: "");
        // Runs one frame before the server time is set, so time passed during boot is not part of
        // the measured gain.
        h.Frame();
        Main.m_ServerTime = 1_700_000_000;
        // The harness moves the clock 1/30 s per frame; move the rest by hand before the next frame.
        h.Clock.Advance(move - SceneHarness.FrameSeconds);
        h.Frame();
        Assert.Equal(1_700_000_000 + expectedGain, Main.m_ServerTime, 6);
        // The last check time must have moved on to the present, or the next frame would count the
        // same move again.
        Assert.Equal(h.Clock.Now, Main.m_LastCheckTime);
    }

    [Fact]
    public void The_back_key_does_nothing()
    {
        using var h = SceneHarness.FromYaml("scene:\n  name: Main\n  components: [ { Main: {} } ]\n", contentRoot: "");
        h.Press(Engine.Backend.EngineKey.Escape);
        Assert.False(h.World.QuitRequested);
        Assert.Single(h.World.Roots);
    }
}
