/*
 * Checks CostumeHistory on chains of 20-slot looks. Record takes the look before and after a
 * change, while Undo and Redo take the look worn now and return the one to wear, or null at the
 * end, so each result is passed into the next call.
 */
using Gownery.Game.Wardrobe;

namespace Gownery.Game.Tests.Wardrobe;

public class HistoryTests
{
    private static int[] Look(params int[] firstSlots)
    {
        var look = Enumerable.Repeat(-1, 20).ToArray();
        firstSlots.CopyTo(look, 0);
        return look;
    }

    [Fact]
    public void Undo_and_redo_walk_whole_costumes_back_and_forth_and_a_new_change_drops_the_redo_side()
    {
        var history = new CostumeHistory();
        int[] a = Look(0, 328, 139), b = Look(0, 328, 120), c = Look(5, 328, 120);   // hair changed, then skin on another tab
        history.Record(a, b);
        history.Record(b, c);
        // The clone is another array with equal slots, so only a comparison by content can drop
        // this step.
        history.Record(c, (int[])c.Clone());   // a change that changed nothing is no step

        Assert.Equal(2, history.UndoSteps);
        Assert.Equal(b, history.Undo(c));
        Assert.Equal(a, history.Undo(b));
        Assert.Null(history.Undo(a));
        Assert.Equal(b, history.Redo(a));
        Assert.True(history.CanRedo);

        var d = Look(0, 330, 120);
        history.Record(b, d);
        Assert.False(history.CanRedo);
        Assert.Equal(b, history.Undo(d));
    }

    [Fact]
    public void Past_its_capacity_the_oldest_steps_fall_off_and_at_least_fifty_are_kept()
    {
        var history = new CostumeHistory();
        Assert.True(history.Capacity >= 50);
        // With a capacity of 50 this makes 60 looks and 59 steps; the oldest 9 fall off, and 50
        // undos lead from look 59 back to look 9.
        var looks = Enumerable.Range(0, history.Capacity + 10).Select(i => Look(i)).ToList();
        for (var i = 1; i < looks.Count; i++) history.Record(looks[i - 1], looks[i]);

        var current = looks[^1];
        var steps = 0;
        while (history.Undo(current) is { } back) { current = back; steps++; }
        Assert.Equal(history.Capacity, steps);
        Assert.Equal(looks[^(history.Capacity + 1)], current);
    }
}
