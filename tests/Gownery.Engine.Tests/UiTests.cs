/*
 * Runs small YAML scenes through a headless harness and checks clicks, scrolling, grids, draw
 * order, label layout and text input. A test loads a scene, drives it with simulated pointer,
 * wheel or keyboard input, steps frames where the result needs them, then reads back components,
 * draw calls or the handler names that Clicks has recorded. The list tests share the List scene
 * and BootList, which clones its one row before placing the rows and resetting the scroll. Pointer
 * positions are on a 720 by 1280 screen with y growing downwards, while LocalPosition.Y grows
 * upwards from the centre.
 */
using System.Numerics;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

/// <summary>
/// Handlers named by the scenes' OnClick and OnSubmit entries. Each adds its own word to Seen, so a
/// single list shows which handler ran, how often and in what order.
/// </summary>
public sealed class Clicks : Behaviour
{
    public List<string> Seen = [];
    public void ClickA() => Seen.Add("A");
    public void ClickB() => Seen.Add("B");
    public void ClickCell() => Seen.Add("cell");
    public void Submit() => Seen.Add("submit");
}

public class UiTests
{
    /// <summary>
    /// Root sits at the screen centre (360, 640). A therefore covers x 210 to 510, and B, moved
    /// right by 100, covers x 410 to 510 on a panel with a higher Sort. Blocker covers the whole
    /// screen but starts inactive, so it takes no input until a test switches it on.
    /// </summary>
    private const string Layers = """
        scene:
          name: Root
          components: [ { Clicks: {} } ]
          children:
            - name: Low
              components: [ { Panel: { Sort: 100 } } ]
              children:
                - name: A
                  components:
                    - Widget: { Size: [300, 300] }
                    - Button: { OnClick: [ { target: "/", handler: ClickA } ] }
                  children:
                    - name: Caption
                      components: [ { Label: { Text: "A", Size: [200, 40] } } ]
            - name: High
              components: [ { Panel: { Sort: 200 } } ]
              children:
                - name: B
                  pos: [100, 0]
                  components:
                    - Widget: { Size: [100, 100] }
                    - Button: { OnClick: [ { target: "/", handler: ClickB } ] }
                - name: Blocker
                  active: false
                  components: [ { Widget: { Size: [720, 1280], BlockInput: true } } ]
        """;

    [Fact]
    public void The_top_most_widget_under_the_pointer_gets_the_click()
    {
        using var h = SceneHarness.FromYaml(Layers, "");
        var seen = h.Obj("Root").GetComponent<Clicks>()!.Seen;
        // x 460 lies inside both buttons, so only the panel order can decide for B.
        h.ClickAt(360 + 100, 640);     // B (panel 200) overlaps A (panel 100)
        // x 260 is inside A's 210 to 510 and left of B's edge at 410.
        h.ClickAt(360 - 100, 640);     // only A here
        h.Click("Root/Low/A/Caption"); // a label on a button clicks the button
        Assert.Equal(["B", "A", "A"], seen);

        // Once active, Blocker lies above A and swallows the press, so the count stays at the
        // three clicks made so far.
        h.Obj("Root/High/Blocker").SetActive(true);
        h.ClickAt(360 - 100, 640);
        Assert.Equal(3, seen.Count);
        // A click by path fails loudly when something covers the target, and the message names the
        // covering object; a click by coordinates just lands on whatever is on top.
        var e = Assert.Throws<InvalidOperationException>(() => h.Click("Root/Low/A"));
        Assert.Contains("Blocker", e.Message, StringComparison.Ordinal);

        // Pressing on a button and releasing elsewhere is no click.
        h.Obj("Root/High/Blocker").SetActive(false);
        // The press at (260, 640) is on A and the release at (20, 40) is far outside its box, so
        // no fourth entry may appear.
        h.Drag(new Vector2(260, 640), new Vector2(20, 40), 2);
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The row count reaches only the trailing YAML comment: the scene itself always holds a single
    /// Row, and BootList clones the rest. The text "MaxPerLine: 1" is also searched for and
    /// replaced by the fitted-heights test, so it has to stay spelled this way.
    /// </summary>
    private static string List(int rows) => $$"""
        scene:
          name: Root
          components: [ { Clicks: {} } ]
          children:
            - name: Scroll
              components:
                - Panel: { Sort: 100 }
                - ScrollView: { Size: [600, 500], VerticalBar: { ref: "../Bar" } }
              children:
                - name: Grid
                  pos: [0, 200]
                  components: [ { Grid: { CellWidth: 600, CellHeight: 100, MaxPerLine: 1 } } ]
                  children:
                    - name: Row
                      components:
                        - Widget: { Size: [600, 100] }
                        - Button: { OnClick: [ { target: "/", handler: ClickCell } ] }
                      children:
                        - name: Text
                          components: [ { Label: { Text: "row", Size: [500, 40] } } ]
            - name: Bar
              pos: [320, 0]
              components: [ { Widget: { Size: [10, 500] } }, { ProgressBar: { Direction: BottomToTop, Thumb: { ref: "Thumb" } } } ]
              children:
                - name: Thumb
                  components: [ { Widget: { Size: [10, 10] } } ]
        """ + $"\n# {rows}\n";

    /// <summary>
    /// Returns a running list whose child i is row i; the caller owns the harness and disposes it.
    /// </summary>
    private static SceneHarness BootList(int rows)
    {
        var h = new SceneHarness("");
        h.Load(List(rows));
        var grid = h.Obj("Root/Scroll/Grid");
        var template = grid.GetChild(0);
        // Starts at 1 because the template is itself row 0, so rows = 10 makes nine clones.
        for (var i = 1; i < rows; i++) grid.Instantiate(template).Name = $"Row{i}";
        // The order matters to the readings: the rows are placed, the view is set to their start,
        // and then a frame runs so that the item, visit and text counts describe the finished
        // list.
        grid.GetComponent<Grid>()!.Reposition();
        h.Obj("Root/Scroll").GetComponent<ScrollView>()!.ResetPosition();
        h.Frame();
        return h;
    }

    [Fact]
    public void A_long_clipped_list_lays_out_only_its_visible_rows_and_clips_input()
    {
        using var small = BootList(10);
        using var big = BootList(10_000);
        // 500 units of viewport over 100-unit rows: 5 rows, 6 when a row is cut at each edge.
        Assert.InRange(big.World.Ui.VisitedObjects, 4, small.World.Ui.VisitedObjects);
        // Ten rows and ten thousand must yield equally many draw items, which ties the cost of a
        // frame to the view and not to the length of the list.
        Assert.Equal(small.World.Ui.Items.Count, big.World.Ui.Items.Count);
        Assert.Equal(5, big.DrawnTexts.Count);

        var grid = big.Obj("Root/Scroll/Grid");
        var sv = big.Obj("Root/Scroll").GetComponent<ScrollView>()!;
        Assert.Equal(0, sv.Progress.Y);
        // Row 7 is below the viewport: not reachable until the list scrolls.
        Assert.Throws<InvalidOperationException>(() => big.Click(grid.GetChild(7)));
        // The pointer moves up by 300 units, starting on a row. That scrolls the list, and the row
        // under the press must not count as clicked.
        big.Drag(new Vector2(360, 800), new Vector2(360, 500), 3);
        Assert.Empty(big.Obj("Root").GetComponent<Clicks>()!.Seen);
        big.Seconds(2);
        // The drag alone accounts for 300 units; anything beyond that comes from the glide during
        // the two seconds.
        Assert.True(sv.Scroll.Y > 300);
        // Picks a row that is surely in full view. At scroll 340 this is 3 + 2 = row 5, which
        // spans 500 to 600 in the list and so 160 to 260 below the top of the 500-unit view.
        big.Click(grid.GetChild((int)(sv.Scroll.Y / 100) + 2));
        Assert.Equal(["cell"], big.Obj("Root").GetComponent<Clicks>()!.Seen);

        // Far more than the list's length, so the scroll must be clamped at the start: progress is
        // exactly 0.
        big.Wheel(new Vector2(360, 640), 100_000);
        Assert.Equal(0, sv.Progress.Y);
        var thumb = big.Obj("Root/Bar/Thumb");
        // The bar reaches 250 units either side of its centre, and half of the 16-unit thumb is 8,
        // so the thumb's centre stops at 250 - 8 = 242.
        Assert.Equal(242, thumb.LocalPosition.Y, 1);   // at the top: the thumb is 16 units (its minimum) of 500
        big.Wheel(new Vector2(360, 640), -1_000_000);
        Assert.Equal(1, sv.Progress.Y);
        Assert.Equal((1f, -242f), (big.Obj("Root/Bar").GetComponent<ProgressBar>()!.Value, thumb.LocalPosition.Y));
        // The largest scroll is the content less the view: 10,000 x 100 - 500 = 999,500.
        Assert.Equal(9_995 * 100, sv.Scroll.Y, 1);
        sv.ResetPosition();
        Assert.Equal(0, sv.Scroll.Y);
    }

    [Theory]
    [InlineData(3, false)]   // 300 units of rows in a 500-unit view: nothing to scroll, no bar
    [InlineData(10, true)]
    public void A_list_shows_its_scroll_bar_only_while_there_is_somewhere_to_scroll(int rows, bool bar)
    {
        using var h = BootList(rows);
        h.Frame();
        // Ten rows make 1000 units, 500 more than the view, so there the bar's object must be
        // active; with three rows it must be switched off.
        Assert.Equal(bar, h.Obj("Root/Bar").ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_gliding_list_stops_it_and_chooses_nothing_and_the_next_tap_clicks()
    {
        using var h = BootList(100);
        var sv = h.Obj("Root/Scroll").GetComponent<ScrollView>()!;
        var seen = h.Obj("Root").GetComponent<Clicks>()!.Seen;
        h.Drag(new Vector2(360, 800), new Vector2(360, 500), 3);
        // Two frames after the release the list is still gliding, which is the state the next tap
        // has to catch.
        h.Frame(2);
        var caught = sv.Scroll.Y;
        // The tap lands in the middle of the view, on a row. An empty Seen thus shows that the
        // press was spent on stopping the list.
        h.ClickAt(360, 640);
        Assert.Empty(seen);
        var stopped = sv.Scroll.Y;
        Assert.InRange(stopped - caught, 0, 200);   // at most the press frame's glide
        h.Seconds(1);
        // Compared exactly: after a whole second the list must not have crept on at all.
        Assert.Equal(stopped, sv.Scroll.Y);
        // The same point as before, now on a list at rest, so the row gets its click.
        h.ClickAt(360, 640);
        Assert.Equal(["cell"], seen);
    }

    [Fact]
    public void A_grid_fitting_heights_stacks_rows_of_their_own_height_and_lays_out_only_those_in_view()
    {
        using var h = new SceneHarness("");
        // Replace returns the text unchanged if it finds no match, so an edit to the List scene
        // that respells this setting would leave the grid with fixed cells.
        h.Load(List(1).Replace("MaxPerLine: 1", "FitHeights: true", StringComparison.Ordinal));
        var gridObject = h.Obj("Root/Scroll/Grid");
        var template = gridObject.GetChild(0);
        // Heights 100, 300, 100, 300, ...: a tall row every other one (at least CellHeight each).
        for (var i = 1; i < 2000; i++) gridObject.Instantiate(template).Name = $"Row{i}";
        // The even rows are only 40 high but still take the cell height of 100; the odd ones take
        // their own 300. Sizes are set before Reposition, which places the rows by them.
        for (var i = 0; i < 2000; i++) gridObject.GetChild(i).GetComponent<Widget>()!.Size = new Vector2(600, i % 2 == 0 ? 40 : 300);
        var grid = gridObject.GetComponent<Grid>()!;
        grid.Reposition();
        var sv = h.Obj("Root/Scroll").GetComponent<ScrollView>()!;
        sv.ResetPosition();
        h.Frame();

        // These are row centres. Row 0 ends at -50, so row 1, 300 high, is centred at -50 - 150 =
        // -200; it ends at -350, which puts row 2 at -400.
        Assert.Equal([0f, -200f, -400f, -600f], Enumerable.Range(0, 4).Select(i => gridObject.GetChild(i).LocalPosition.Y));
        // The 2000 rows form 1000 pairs of 100 + 300 units.
        Assert.Equal(1000 * 400, grid.LaidHeight);
        // The 500-unit view from the top shows rows 0-2 only (the top of row 2 is at 400 of 500).
        Assert.Equal(3, h.DrawnTexts.Count);
        // The upper limit leaves room for parents and captions yet stays far below 2000, so a walk
        // over all rows would fail.
        Assert.InRange(h.World.Ui.VisitedObjects, 4, 30);

        sv.ShowEnd();
        h.Frame();
        // The end of the list is the laid height of 400,000 less the 500-unit view.
        Assert.Equal(1000 * 400 - 500, sv.Scroll.Y, 1);
        Assert.Equal(1, sv.Progress.Y, 3);
        Assert.Contains(h.World.Ui.Items, i => i.Widget?.Owner == gridObject.GetChild(1999));
        // Row 1990 starts at 995 x 400 = 398,000 and ends at 398,100, well above the view's top
        // edge at 399,500, so it may not produce an item.
        Assert.DoesNotContain(h.World.Ui.Items, i => i.Widget?.Owner == gridObject.GetChild(1990));
        h.Click(gridObject.GetChild(1999));
        Assert.Equal(["cell"], h.Obj("Root").GetComponent<Clicks>()!.Seen);
    }

    [Fact]
    public void Panels_widgets_and_costume_layers_draw_in_sorting_order()
    {
        // The scene lists things against their drawing order: the panel with Sort 200 before the
        // one with 100, and the label of Depth 5 before the sprite behind it. Drawing in document
        // order would therefore fail.
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              children:
                - name: Next
                  components: [ { Panel: { Sort: 200 } }, { Label: { Text: "next window" } } ]
                - name: Window
                  components: [ { Panel: { Sort: 100 } } ]
                  children:
                    - name: Front
                      components: [ { Label: { Text: "front", Depth: 5 } } ]
                    - name: Back
                      components: [ { Sprite: { SpriteName: box, Type: Sliced, Size: [200, 100] } } ]
                    - name: Char
                      children:
                        - name: hat
                          components: [ { SpriteRenderer: { Sprite: leaf, Order: 177 } } ]
                        - name: body
                          components: [ { SpriteRenderer: { Sprite: leaf, Order: 112 } } ]
            """, TestContent.Root);
        // Text calls are listed by their text and the others by kind and size, which makes the
        // draw order readable as strings.
        var order = h.Render.Calls.Select(c => c.Text ?? $"{c.Kind}:{c.Dst.W}x{c.Dst.H}").ToList();
        // The nine-sliced box: 9 quads; corners keep 20 units.
        Assert.Equal(9, order.Count(o => o.StartsWith("texture:", StringComparison.Ordinal) && !o.EndsWith("40x20", StringComparison.Ordinal)));
        // The box's nine quads take indices 0 to 8, so the deeper label must come next at 9. The
        // two costume layers follow at 10 and 11, and the higher panel comes last.
        Assert.Equal("front", order[9]);
        Assert.Equal(["texture:40x20", "texture:40x20", "next window"], order[10..]);
        // A trimmed layer sits where its pixels are in the untrimmed 100x100 rectangle.
        var leaf = h.Render.Calls.First(c => c.Dst.W == 40);
        // The 100 by 100 rectangle is centred on the screen, so its corner is (310, 590). The kept
        // pixels start 50 right and 10 down from there, at (360, 600).
        Assert.Equal(new RectF(360 - 50 + 50, 640 - 50 + 10, 40, 20), leaf.Dst);
    }

    [Fact]
    public void Label_markup_wrapping_shrinking_and_the_layout_cache()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              children:
                - name: L
                  components: [ { Label: { Text: "[FF0000]red[-] plain words here", FontSize: 20, Size: [120, 200], Alignment: Left } } ]
                - name: S
                  components: [ { Label: { Text: "가나다라마바사아", FontSize: 40, Size: [160, 50], Wrap: false, ShrinkToFit: true } } ]
            """, "");
        var runs = h.Render.Calls.Where(c => c.Kind == "text").ToList();
        // A run ends where the colour changes and where the line wraps. The space after the markup
        // stays with " plain", while the one at the line break is dropped.
        Assert.Equal(["red", " plain", "words here"], runs.Take(3).Select(r => r.Text));
        Assert.Equal(new Color32(255, 0, 0), runs[0].Color);
        Assert.Equal(runs[0].Dst.Y, runs[1].Dst.Y);
        Assert.True(runs[2].Dst.Y > runs[1].Dst.Y);
        // Shrinking stops at the largest whole size at which the eight syllables fit 160 units.
        var fit = Enumerable.Range(6, 35).Last(f => "가나다라마바사아".Sum(c => h.Render.Text.Advance(c, f)) <= 160.01f);
        Assert.Equal(fit, runs[3].TextSize);
        // The label asks for size 40, so a limit of 39 proves that it did shrink. The lower limit
        // is the 160-unit width shared by eight syllables, 20 each.
        Assert.InRange(fit, 20, 39);

        var label = h.Obj("Root/L").GetComponent<Label>()!;
        // Counts the layouts done so far: five frames with the same text must add none, and one
        // change of text must add exactly one.
        var before = label.m_LayoutCount;
        h.Frame(5);
        Assert.Equal(before, label.m_LayoutCount);
        label.Text = "[00FF00]changed";
        h.Frame();
        Assert.Equal(before + 1, label.m_LayoutCount);
        Assert.Contains("changed", h.DrawnTexts);
    }

    [Fact]
    public void Text_input_takes_focus_typing_limit_composition_and_submit()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              components: [ { Clicks: {} } ]
              children:
                - name: Name
                  components:
                    - Sprite: { SpriteName: box, Size: [400, 80] }
                    - TextInput: { CharLimit: 6, Placeholder: "name", OnSubmit: [ { target: "/", handler: Submit } ] }
                    - Label: { Text: "", Size: [380, 60] }
            """, TestContent.Root);
        var input = h.Obj("Root/Name").GetComponent<TextInput>()!;
        Assert.Contains("name", h.DrawnTexts);
        // Nothing has the focus yet, so typed text must not reach the field.
        h.Type("ignored");
        Assert.Equal("", input.Value);
        h.Click("Root/Name");
        h.Type("[FF0000]x");
        // Nine characters are typed and the limit of 6 keeps the first six. What is left looks
        // like the start of a colour tag but has to be drawn as typed.
        Assert.Equal("[FF000", input.Value);
        Assert.Contains("[FF000", h.DrawnTexts);
        h.Press(EngineKey.Backspace);
        h.Press(EngineKey.Backspace);
        // Text still being composed is drawn but is not part of Value: two backspaces left "[FF0",
        // and that is still the value after Enter.
        h.Compose("한");
        Assert.Contains("한", h.DrawnTexts);
        h.Press(EngineKey.Enter);
        Assert.Equal(("[FF0", false), (input.Value, input.IsFocused));
        Assert.Equal(["submit"], h.Obj("Root").GetComponent<Clicks>()!.Seen);

        // Editing at the caret; the limit still holds for text typed in the middle.
        input.Value = "abc";
        // Enter gave up the focus, so the field must be clicked again before it takes keys.
        h.Click("Root/Name");
        h.Press(EngineKey.Home);
        h.Type("x");
        h.Press(EngineKey.Right);
        h.Press(EngineKey.Delete);
        h.Type("한글입력");
        // Home and "x" give "xabc" with the caret at 1. Right moves it to 2 and Delete removes
        // "b", leaving "xac". Only three more characters fit into six, so the last syllable is
        // dropped and the caret ends at 5.
        Assert.Equal(("xa한글입c", 5), (input.Value, input.Caret));
        h.Press(EngineKey.End);
        h.Press(EngineKey.Backspace);
        h.Press(EngineKey.Left);
        h.Press(EngineKey.Backspace);
        // End and Backspace remove "c" and leave the caret at 5; Left moves it to 4, and Backspace
        // then takes the syllable before it, so the caret ends at 3.
        Assert.Equal(("xa한입", 3), (input.Value, input.Caret));
    }
}
