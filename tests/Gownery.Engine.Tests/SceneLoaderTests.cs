/*
 * Loads scene YAML through a SceneHarness and checks both the objects it builds and the errors it
 * reports. The behaviours at the top exist for the YAML to name, so their class and member names
 * are part of the test data; Clicky and ClickGo are named by the scene object tests as well.
 * Broken scenes are passed in as text and must throw a SceneFileException that leads to the faulty
 * line. The working scenes first write include and template files under a new temporary folder,
 * which the harness then gets as its content root.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Scenes;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

/// <summary>
/// Covers the kinds of value a scene can set: an object reference, a component reference, a list of
/// references, and plain int, float and enum values. YAML finds the fields by these exact names.
/// </summary>
public sealed class RefHolder : Behaviour
{
    public SceneObject? m_Target;
    public Label? m_Label;
    public List<SceneObject> m_List = [];
    public int m_Count;
    public float m_Speed;
    public Anchor m_Anchor;
}

/// <summary>
/// Its setter can throw, which lets a test see an exception from a component's own code come out as
/// a load error with a line.
/// </summary>
public sealed class Picky : Behaviour
{
    private int m_Size;

    public int Size
    {
        get => m_Size;
        // Zero is accepted and -1 throws. The message text matters, because a row below looks for
        // "no negative sizes" in the load error.
        set => m_Size = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "no negative sizes");
    }
}

public sealed class Clicky : Behaviour
{
    /// <summary>
    /// The attribute makes the loader check the text as a method name, so "ClickGone" fails the
    /// load. The empty default passes, as the rows with "Clicky: {}" need.
    /// </summary>
    [HandlerName] public string m_OnDone = "";

    /// <summary>
    /// Empty because only its name is looked up: "ClickGo" resolves, while "ClickGoo" and
    /// "ClickGone" do not.
    /// </summary>
    public void ClickGo() { }
}

public class SceneLoaderTests
{
    /// <summary>
    /// Each row holds the YAML, the start of the first error and a text the message must contain.
    /// Lines count from 1, so a mistake after "scene:" and "name:" is reported at "t.yaml:3:". The
    /// unclosed list is checked for the file name only.
    /// </summary>
    [Theory]
    [InlineData("scene:\n  name: A\n  components: [ { NoSuchThing: { } } ]\n", "t.yaml:3:", "NoSuchThing")]
    [InlineData("scene:\n  name: A\n  components:\n    - Label: { Txet: hi }\n", "t.yaml:4:", "Txet")]
    [InlineData("scene:\n  name: A\n  components:\n    - RefHolder:\n        m_Target: { ref: \"Nope/Deeper\" }\n", "t.yaml:5:", "Nope/Deeper")]
    [InlineData("scene:\n  name: A\n  components:\n    - RefHolder:\n        m_Label: { ref: \"/\" }\n", "t.yaml:5:", "no Label component")]
    [InlineData("scene:\n  name: A\n  components:\n    - RefHolder: { m_Count: many }\n", "t.yaml:4:", "m_Count")]
    [InlineData("scene:\n  name: A\n  components:\n    - RefHolder: { m_Anchor: Middle }\n", "t.yaml:4:", "m_Anchor")]
    [InlineData("scene:\n  name: A\n  colour: red\n", "t.yaml:3:", "colour")]
    [InlineData("scene:\n  name: A\n  children:\n    - instance: no_such_template\n", "t.yaml:4:", "no_such_template")]
    [InlineData("scene:\n  name: A\n  children:\n    - include: ../../etc/passwd\n", "t.yaml:4:", "../../etc/passwd")]
    [InlineData("scene:\n  name: A\n  children: [ { name: B, pos: [1, 2, 3, 4] } ]\n", "t.yaml:3:", "pos")]
    [InlineData("scene:\n  name: [unclosed\n", "t.yaml:", "YAML")]
    [InlineData("scene:\n  name: A\n  components: [ { Picky: { Size: -1 } } ]\n", "t.yaml:3:", "no negative sizes")]
    // Handler names: a click, submit or change that would call nothing fails the load where it is written.
    [InlineData("scene:\n  name: A\n  components:\n    - Clicky: {}\n    - Button: { OnClick: [ { target: \"/\", handler: ClickGoo } ] }\n", "t.yaml:5:", "'ClickGoo'")]
    [InlineData("scene:\n  name: A\n  components: [ { Clicky: {} } ]\n  children:\n    - name: Field\n      components:\n        - TextInput:\n            OnSubmit: [ { target: \"..\", handler: ClickSend } ]\n", "t.yaml:8:", "'ClickSend' is not a method of any component of 'A' (Clicky)")]
    [InlineData("scene:\n  name: A\n  components:\n    - Clicky: {}\n    - TextInput: { OnChange: [ { target: \"/\", handler: ClickGo }, { target: \"/\", handler: Changed } ] }\n", "t.yaml:5:", "'Changed'")]
    [InlineData("scene:\n  name: A\n  components:\n    - Toggle: { OnChange: [ { handler: ClickGo } ] }\n", "t.yaml:4:", "has no target")]
    [InlineData("scene:\n  name: A\n  components:\n    - Clicky: { m_OnDone: ClickGone }\n", "t.yaml:4:", "'ClickGone'")]
    public void A_broken_file_fails_with_file_line_and_the_name(string yaml, string where, string name)
    {
        // The content root can stay empty because the text is handed over directly; "t.yaml" is
        // only the name that errors are reported under.
        using var h = new SceneHarness(contentRoot: "");
        var e = Assert.Throws<SceneFileException>(() => h.Load(yaml, "t.yaml"));
        // The position is checked on the first error, but the name may stand anywhere in the whole
        // message.
        Assert.StartsWith(where, e.Errors[0], StringComparison.Ordinal);
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
        // A failed load must not leave a half-built scene in the world.
        Assert.Empty(h.World.Roots);
    }

    [Fact]
    public void References_lists_values_include_and_templates_resolve()
    {
        var root = Directory.CreateTempSubdirectory("gownery-scene-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scene", "windows"));
        // "/Title" is written from the included file's own root. It must still find the title once
        // the window hangs under another scene as "Win".
        File.WriteAllText(Path.Combine(root, "scene", "windows", "win.yaml"), """
            scene:
              name: Window
              pos: [10, 20]
              children:
                - name: Title
                  components: [ { Label: { Text: "from include" } } ]
                - name: Holder
                  components: [ { RefHolder: { m_Label: { ref: "/Title" } } } ]
            """);
        File.WriteAllText(Path.Combine(root, "scene", "cells.yaml"), """
            templates:
              Cell:
                name: Cell
                components: [ { Label: { Text: cell } } ]
            """);
        using var h = new SceneHarness(root);
        // The outer scene renames the include to "Win" and lists a child "Title" again. That entry
        // has to merge into the included Title by name instead of adding a second one. "Cell" is
        // found by template name alone, without naming cells.yaml.
        var scene = h.Load("""
            scene:
              name: Root
              components:
                - RefHolder:
                    m_Target: { ref: "Win/Title" }
                    m_Label: { ref: "Win/Title" }
                    m_List: [ { ref: "Win" }, { ref: "." } ]
                    m_Count: 3
                    m_Speed: 1.5
                    m_Anchor: TopLeft
              children:
                - include: windows/win.yaml
                  name: Win
                  children:
                    - name: Title
                      components: [ { Label: { FontSize: 32 } } ]
                - instance: Cell
                  name: Cell1
                  pos: [0, -100]
            """);
        var holder = scene.GetComponent<RefHolder>()!;
        var title = scene.Find("Win/Title")!;
        Assert.Same(title, holder.m_Target);
        Assert.Same(title.GetComponent<Label>(), holder.m_Label);
        // List order follows the YAML, and "." is the object that holds the component, here the
        // root.
        Assert.Equal([scene.Find("Win")!, scene], holder.m_List);
        Assert.Equal((3, 1.5f, Anchor.TopLeft), (holder.m_Count, holder.m_Speed, holder.m_Anchor));
        var label = title.GetComponent<Label>()!;
        // Text comes from the include and FontSize from the outer scene, so the two Label entries
        // ended up on one component; the count of behaviours below confirms it.
        Assert.Equal(("from include", 32), (label.Text, label.FontSize));
        Assert.Single(title.Behaviours);
        Assert.Same(label, scene.Find("Win/Holder")!.GetComponent<RefHolder>()!.m_Label);
        // The outer scene gives no position, so the include's [10, 20] stands, with 0 for the
        // missing Z.
        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), scene.Find("Win")!.LocalPosition);
        Assert.Equal("cell", scene.Find("Cell1")!.GetComponent<Label>()!.Text);
        Assert.Equal(-100, scene.Find("Cell1")!.LocalPosition.Y);

        var made = h.World.Resources.Instantiate("Cell", scene)!;
        Assert.Same(scene, made.Parent);
        // Asking twice for an unknown template returns null both times but logs the name once.
        Assert.Null(h.World.Resources.Instantiate("Missing", scene));
        Assert.Null(h.World.Resources.Instantiate("Missing", scene));
        Assert.Single(h.Errors, e => e.Contains("\"Missing\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_field_set_on_top_of_an_include_replaces_its_reference_and_a_tilde_clears_it()
    {
        var root = Directory.CreateTempSubdirectory("gownery-scene-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scene"));
        File.WriteAllText(Path.Combine(root, "scene", "base.yaml"), """
            scene:
              name: Base
              components: [ { RefHolder: { m_Label: { ref: "Title" }, m_Target: { ref: "Title" } } } ]
              children:
                - name: Title
                  components: [ { Label: { Text: "t" } } ]
                - name: Other
            """);
        using var h = new SceneHarness(root);
        var scene = h.Load("""
            scene:
              name: Root
              children:
                - include: base.yaml
                  components: [ { RefHolder: { m_Label: ~, m_Target: { ref: "Other" } } } ]
            """);
        // The outer scene gives the include no name, so it keeps "Base" from its own file.
        var holder = scene.Find("Base")!.GetComponent<RefHolder>()!;
        // The tilde is YAML's null. It must win over the reference to Title in base.yaml, even if
        // references are resolved after the plain values.
        Assert.Null(holder.m_Label);
        Assert.Same(scene.Find("Base/Other"), holder.m_Target);
        Assert.Empty(h.Errors);
    }
}
