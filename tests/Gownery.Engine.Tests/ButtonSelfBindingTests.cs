/*
 * Checks that a binding whose handler name also exists on the button itself runs the other
 * component's method once per click. CountsClick and Button sit on the same Cell, target "."
 * points back at that object, and two clicks go through the whole harness.
 */
using Gownery.Engine.Core;
using Gownery.Engine.Testing;
using Gownery.Engine.UI;

namespace Gownery.Engine.Tests;

/// <summary>A cell behaviour whose click handler shares its name with the button's own method.</summary>
public sealed class CountsClick : Behaviour
{
    public int Count;
    public void Click() => Count++;
}

public class ButtonSelfBindingTests
{
    [Fact]
    public void A_binding_named_Click_on_the_buttons_own_object_runs_once_per_click()
    {
        using var h = SceneHarness.FromYaml("""
            scene:
              name: Root
              children:
                - name: Cell
                  components:
                    - Widget: { Size: [200, 100] }
                    - CountsClick: {}
                    - Button: { OnClick: [ { target: ".", handler: "Click" } ] }
            """, TestContent.Root);
        h.Click("Root/Cell");
        h.Click("Root/Cell");
        var cell = h.Obj("Root/Cell");
        // Were "Click" to resolve to the button again, the two counters would not both read 2.
        Assert.Equal((2, 2), (cell.GetComponent<CountsClick>()!.Count, cell.GetComponent<Button>()!.ClickCount));
    }
}
