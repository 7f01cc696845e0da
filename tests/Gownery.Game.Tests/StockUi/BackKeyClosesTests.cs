/*
 * Loads three windows whose panels sort at 100, 700 and 900, the last one inactive, and presses
 * Escape three times. CloseProbe sits beside each BackKeyCloses and counts the close requests that
 * reach it. It also hides its panel, so each press changes which window is on top for the next.
 */
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.Testing;
using Gownery.Game.Core;

namespace Gownery.Game.Tests.StockUi;

/// <summary>A window that counts how often it was asked to close.</summary>
public sealed class CloseProbe : Behaviour
{
    public int Closed;

    public void CloseWindow()
    {
        Closed++;
        // Hiding the panel takes this window out of the running; if it stayed active, the second
        // press would find High on top again and Low would never be reached.
        Owner.FindChild("Panel")?.SetActive(false);
    }
}

public class BackKeyClosesTests
{
    private const string Scene = """
        scene:
          name: Root
          children:
            - name: Low
              components: [ { CloseProbe: {} }, { BackKeyCloses: { m_Panel: { ref: "Panel" } } } ]
              children:
                - name: Panel
                  components: [ { Panel: { Sort: 100 } } ]
            - name: High
              components: [ { CloseProbe: {} }, { BackKeyCloses: { m_Panel: { ref: "Panel" } } } ]
              children:
                - name: Panel
                  components: [ { Panel: { Sort: 700 } } ]
            - name: Hidden
              components: [ { CloseProbe: {} }, { BackKeyCloses: { m_Panel: { ref: "Panel" } } } ]
              children:
                - name: Panel
                  active: false
                  components: [ { Panel: { Sort: 900 } } ]
        """;

    [Fact]
    public void Escape_closes_only_the_top_most_open_window_each_press()
    {
        Main.m_MessageBoxManager = null!;
        using var h = SceneHarness.FromYaml(Scene);
        int Closed(string name) => h.Obj(name).GetComponent<CloseProbe>()!.Closed;

        // High wins with 700 over 100. Hidden has the largest sort, 900, so its zero count shows
        // that an inactive panel is passed over.
        h.Press(EngineKey.Escape);
        Assert.Equal((0, 1, 0), (Closed("Root/Low"), Closed("Root/High"), Closed("Root/Hidden")));

        h.Press(EngineKey.Escape);
        Assert.Equal((1, 1, 0), (Closed("Root/Low"), Closed("Root/High"), Closed("Root/Hidden")));

        // Both panels are now hidden, so a further press must leave the counts as they were.
        h.Press(EngineKey.Escape);
        Assert.Equal((1, 1, 0), (Closed("Root/Low"), Closed("Root/High"), Closed("Root/Hidden")));
    }
}
