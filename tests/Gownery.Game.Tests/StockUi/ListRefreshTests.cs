/*
 * Checks ListRefresh.Step, which counts down a delay and then moves a list and its bar to the
 * chosen end. BootList builds a scrolling list of a given length, and the test steps the countdown
 * by hand, before, at and after the moment it runs out.
 */
using Gownery.Engine.Testing;
using Gownery.Engine.UI;
using Gownery.Game.StockUi;

namespace Gownery.Game.Tests.StockUi;

public class ListRefreshTests
{
    /// <summary>
    /// Rows are 100 high in a view of 500, so 30 rows (3000) overflow it while 3 rows (300) fit.
    /// </summary>
    private static SceneHarness BootList(int rows)
    {
        var h = new SceneHarness(contentRoot: "");
        h.Load("""
            scene:
              name: Root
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
                          components: [ { Widget: { Size: [600, 100] } } ]
                - name: Bar
                  components: [ { Widget: { Size: [10, 500] } }, { ProgressBar: { Direction: BottomToTop } } ]
            """);
        var grid = h.Obj("Root/Scroll/Grid");
        // Counting starts at 1 because the scene already holds the first row, which serves as the
        // template.
        for (var i = 1; i < rows; i++) grid.Instantiate(grid.GetChild(0));
        grid.GetComponent<Grid>()!.Reposition();
        h.Frame();
        return h;
    }

    [Theory]
    [InlineData(30, ListEnd.Start, 0f)]
    [InlineData(30, ListEnd.End, 1f)]
    [InlineData(3, ListEnd.End, 0f)]     // a list that fits has no end to move to
    public void A_refresh_shows_the_list_at_the_end_it_keeps_once_the_delay_ran_out(int rows, ListEnd keep, float progress)
    {
        using var h = BootList(rows);
        var list = h.Obj("Root/Scroll").GetComponent<ScrollView>()!;
        var bar = h.Obj("Root/Bar").GetComponent<ProgressBar>()!;
        // Moves the list away from its start, so that the Start case has something to undo.
        list.Scroll = new System.Numerics.Vector2(0, 1000);
        var countdown = ListRefresh.Delay;

        // 0.05 alone must not use up the delay, but 0.05 + 0.06 = 0.11 must; only the step that
        // crosses it returns true.
        Assert.False(ListRefresh.Step(ref countdown, 0.05, null, list, bar, keep));
        Assert.True(ListRefresh.Step(ref countdown, 0.06, null, list, bar, keep));
        Assert.Equal(progress, list.Progress.Y, 3);
        // The bar follows the requested end, not the list: with 3 rows and End it reads 1 though
        // the list's progress is 0.
        Assert.Equal(keep == ListEnd.End ? 1f : 0f, bar.Value, 3);
        Assert.Equal(ListRefresh.Disarmed, countdown);
        // Once disarmed, even a full second more must not trigger a second refresh.
        Assert.False(ListRefresh.Step(ref countdown, 1, null, list, bar, keep));
    }
}
