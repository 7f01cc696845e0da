/*
 * Tests the registry that finds widgets by number, and the windows that bind through it.
 * UI_IDManager.Init walks the tree under the UI root, renames tagged objects and records their
 * ids; lookups, button events and child searches then work on that result, so Init has to follow
 * the loading of a scene. The later classes boot Main with small probe windows, where a missing
 * widget, handler or registry slot must show up as a logged error that names the window.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;
using Gownery.Game.Core;

namespace Gownery.Game.Tests.Core;

/// <summary>Counts calls of its handler.</summary>
public sealed class ClickCounter : Behaviour
{
    public int Count;
    /// <summary>
    /// Found by its name from a button binding, and takes no arguments.
    /// </summary>
    public void ClickThing() => Count++;
}

public class UI_IDManagerTests
{
    /// <summary>
    /// Id 401 is used twice, first beneath a hidden parent, to show which tag wins. Id 402 has only
    /// a sprite and 404 only a label, so wrong kinds can be asked for.
    /// </summary>
    private const string Scene = """
        scene:
          name: UI Root (2D)
          children:
            - name: Hidden
              active: false
              children:
                - name: Deep
                  id: 401
                  components: [ { Sprite: { Size: [10, 10] } } ]
            - name: Box
              id: 401
              components: [ { Label: { Text: second } } ]
            - name: Untagged
              id: -1
            - name: SpriteOnly
              id: 402
              components: [ { Sprite: { Size: [10, 10] } } ]
            - name: Btn
              id: 403
              components: [ { Sprite: { Size: [200, 100] } }, { Button: {} } ]
            - name: Text
              id: 404
              components: [ { Label: { Text: t } } ]
            - name: Target
              components: [ { ClickCounter: {} } ]
            - name: List
              children: [ { name: c1 }, { name: c2, active: false }, { name: c3 } ]
        """;

    private static SceneHarness Boot()
    {
        var h = new SceneHarness(contentRoot: "");
        h.Load(Scene);
        // This scene has no Main to start the registry, so it is done by hand once the tree is
        // loaded.
        UI_IDManager.Init();
        h.Frame();
        return h;
    }

    [Fact]
    public void Init_renames_every_tagged_object_and_the_first_tag_in_pre_order_wins()
    {
        using var h = Boot();
        Assert.True(UI_IDManager.m_Init);
        // The id is appended to the name after two spaces, so paths used after Init must contain
        // it.
        Assert.Equal("Deep  401", h.Obj("UI Root (2D)/Hidden/Deep  401").Name);
        Assert.Equal("Box  401", h.Obj("UI Root (2D)/Box  401").Name);
        Assert.Equal("Untagged", h.Obj("UI Root (2D)/Untagged").Name);
        Assert.Same(h.Obj("UI Root (2D)/Hidden/Deep  401"), UI_IDManager.FindInID<SceneObject>(401));
        // Box has a label under the same id, but 401 already belongs to Deep, which has none. The
        // lookup does not go on to the next tag.
        Assert.Null(UI_IDManager.FindInID<Label>(401));
        Assert.DoesNotContain(UI_IDManager.m_IDList, t => t.m_ID == -1);
        Assert.Null(UI_IDManager.FindInID<Label>(402));
        Assert.NotNull(UI_IDManager.FindInID<Sprite>(402));
        Assert.Null(UI_IDManager.FindInID<SceneObject>(999));

        // A second Init must not append the id again, which would give "Box  401  401".
        UI_IDManager.Init();
        Assert.Equal("Box  401", h.Obj("UI Root (2D)/Box  401").Name);
    }

    [Fact]
    public void Button_events_add_up_and_a_label_id_gets_none()
    {
        using var h = Boot();
        var target = h.Obj("UI Root (2D)/Target");
        // The same handler is bound twice on purpose: both bindings are kept, so one click counts
        // 2.
        UI_IDManager.SetButtonEvent(403, target, nameof(ClickCounter.ClickThing));
        UI_IDManager.SetButtonEvent(403, target, nameof(ClickCounter.ClickThing));
        // Id 404 has no button and 999 does not exist; both calls must pass without an exception.
        UI_IDManager.SetButtonEvent(404, target, nameof(ClickCounter.ClickThing));
        UI_IDManager.SetButtonEvent(999, target, nameof(ClickCounter.ClickThing));
        h.Click(403);
        Assert.Equal(2, target.GetComponent<ClickCounter>()!.Count);

        // A disabled button keeps its bindings but ignores the click, so the count stays at 2.
        UI_IDManager.FindInID<Button>(403)!.IsEnabled = false;
        h.Click(403);
        Assert.Equal(2, target.GetComponent<ClickCounter>()!.Count);
    }

    [Fact]
    public void Destroyed_tags_are_absent_after_the_frame_and_ClearSubObj_waits_for_it()
    {
        using var h = Boot();
        UI_IDManager.FindInID<SceneObject>(402)!.Destroy();
        // Destroying takes effect with the next frame, so until then the widget can still be
        // found.
        Assert.NotNull(UI_IDManager.FindInID<Sprite>(402));
        var list = h.Obj("UI Root (2D)/List");
        UI_IDManager.ClearSubObj(list);
        // ClearSubObj waits in the same way: the three children, the inactive one included, are
        // still counted until the frame has run.
        Assert.Equal(3, list.ChildCount);
        h.Frame();
        Assert.Equal(0, list.ChildCount);
        Assert.Null(UI_IDManager.FindInID<Sprite>(402));
    }

    [Fact]
    public void GetChildObject_searches_root_first_inactive_included_exact_names()
    {
        using var h = Boot();
        var root = h.Obj("UI Root (2D)");
        // The search begins with the given object itself, not with its children.
        Assert.Same(root, UI_IDManager.GetChildObject<SceneObject>(root, "UI Root (2D)"));
        Assert.Same(h.Obj("UI Root (2D)/List/c2"), UI_IDManager.GetChildObject<SceneObject>(root, "c2"));
        // Names are compared with case, so C2 does not match c2.
        Assert.Null(UI_IDManager.GetChildObject<SceneObject>(root, "C2"));
        // Target exists but carries no label, so a matching name alone is not enough.
        Assert.Null(UI_IDManager.GetChildObject<Label>(root, "Target"));
        Assert.NotNull(UI_IDManager.GetChildObject<Label>(root, "Text  404"));
    }

    [Fact]
    public void Without_a_UI_root_the_registry_stays_empty_and_a_later_Init_retries()
    {
        using var h = new SceneHarness(contentRoot: "");
        UI_IDManager.Init();
        // Without a root the flag stays false, which is what lets the later Init do its work.
        Assert.False(UI_IDManager.m_Init);
        Assert.Null(UI_IDManager.FindInID<SceneObject>(401));
        // Binding before the registry is filled must do nothing and not throw.
        UI_IDManager.SetButtonEvent(403, new SceneObject("x"), "ClickThing");
        h.Load(Scene);
        UI_IDManager.Init();
        Assert.True(UI_IDManager.m_Init);
        Assert.NotNull(UI_IDManager.FindInID<Button>(403));
    }
}

/// <summary>A window that binds what its test names: a widget by id and kind, or a button to a handler.</summary>
public sealed class ProbeWindow : Gownery.Game.StockUi.GameWindow
{
    /// <summary>
    /// The scene text can override these fields; their defaults match the test scene, so a row
    /// changes one value and leaves the rest valid.
    /// </summary>
    public int WidgetId = 11;
    public int ButtonId = 12;
    public string Handler = nameof(ClickOk);

    protected override int PanelId => 10;

    /// <summary>
    /// Exempts this window from needing a slot on Main, so only the errors of its own Bind can
    /// appear.
    /// </summary>
    protected internal override bool InRegistry => false;

    /// <summary>
    /// Both calls report a failure by naming this window, the id and the kind or handler that was
    /// asked for.
    /// </summary>
    protected override void Bind()
    {
        Require<Label>(WidgetId);
        Button(ButtonId, Handler);
    }

    /// <summary>
    /// Empty because only its existence is tested: the binding looks it up by name.
    /// </summary>
    public void ClickOk() { }
}

public class RequiredWidgetTests
{
    /// <summary>
    /// The first row repeats the default and expects no error. The numbers after test.yaml count
    /// rows of the scene text below, where Window is the seventh, so adding a row above it changes
    /// the expected messages.
    /// </summary>
    [Theory]
    [InlineData("WidgetId: 11", "")]
    [InlineData("WidgetId: 99", "ProbeWindow (test.yaml:7) needs UI id 99 as a Label: no object carries it")]
    [InlineData("WidgetId: 12", "ProbeWindow (test.yaml:7) needs UI id 12 as a Label: 'Main/UI Root (2D)/Window  10/Ok  12' (test.yaml:14) has no Label")]
    [InlineData("ButtonId: 11", "ProbeWindow (test.yaml:7) needs UI id 11 as a Button: 'Main/UI Root (2D)/Window  10/Title  11' (test.yaml:11) has no Button")]
    [InlineData("Handler: ClickOkk", "ProbeWindow (test.yaml:7) has no handler 'ClickOkk' for UI id 12")]
    public void A_missing_or_mistyped_widget_or_handler_fails_the_binding_at_boot_naming_the_window_id_and_kind(string field, string error)
    {
        // The row's field is inserted at the doubled braces; the single braces are plain YAML.
        using var h = SceneHarness.FromYaml($$"""
            scene:
              name: Main
              components: [ { Main: {} } ]
              children:
                - name: UI Root (2D)
                  children:
                    - name: Window
                      id: 10
                      components: [ { ProbeWindow: { {{field}} } } ]
                      children:
                        - name: Title
                          id: 11
                          components: [ { Label: { Text: hi } } ]
                        - name: Ok
                          id: 12
                          components: [ { Sprite: { Size: [10, 10] } }, { Button: {} } ]
            """, contentRoot: "");
        var errors = h.Log.Lines.Where(l => l.Level == Engine.Logging.LogLevel.Error).Select(l => l.Message).ToList();
        // A row without an expected text demands that nothing at all was logged as an error; the
        // others only need their message among the errors.
        if (error.Length == 0) Assert.Empty(errors);
        else Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
    }
}

/// <summary>A window meant to be reached through Main, booted in a scene that gives it no slot.</summary>
public sealed class UnslottedWindow : Gownery.Game.StockUi.GameWindow
{
    /// <summary>
    /// The scene provides id 10 and Bind asks for nothing, so the absent slot is the only thing
    /// left to fail.
    /// </summary>
    protected override int PanelId => 10;

    protected override void Bind() { }
}

/// <summary>
/// Joins the collection that does not run in parallel with other tests.
/// </summary>
[Collection(RegistryCollection.Name)]
public class RegistrySlotTests
{
    [Fact]
    public void A_window_without_its_registry_slot_fails_at_boot()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Main
              components: [ { Main: {} } ]
              children:
                - name: UI Root (2D)
                  children:
                    - name: Window
                      id: 10
                      components: [ { UnslottedWindow: {} } ]
            """, contentRoot: "");
        // InRegistry is not overridden here, unlike in ProbeWindow, so the slot check applies and
        // its error names the window and its place in the scene.
        Assert.Contains(h.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Error
            && l.Message.Contains("UnslottedWindow (test.yaml:7) has no registry slot on Main", StringComparison.Ordinal));
    }
}
