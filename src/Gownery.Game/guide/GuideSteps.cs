using Gownery.Engine.Backend;
using Gownery.Engine.UI;
using Gownery.Game.Core;

namespace Gownery.Game.Guide;

/// <summary>What one step of the guided first run points at and says.</summary>
/// <param name="Text">Its text (content/GameTable/ErrorList).</param>
/// <param name="Targets">UI ids of the real controls it uncovers (their rectangles joined); none: the whole screen is dimmed.</param>
/// <param name="Fixed">A rectangle used instead of targets (the heroine, who has no widget of her own).</param>
public sealed record GuideStep(int Text, int[] Targets, RectF? Fixed = null)
{
    /// <summary>The rectangle to leave uncovered, in screen units; null for none (or when no target is shown).</summary>
    public RectF? Hole()
    {
        if (Fixed is { } rect) return rect;
        RectF? joined = null;
        foreach (var id in Targets)
        {
            if (UI_IDManager.FindInID<Widget>(id) is not { } w || !w.Owner.ActiveInHierarchy) continue;
            var r = w.ScreenRect;
            joined = joined is { } j ? Join(j, r) : r;
        }
        return joined;
    }

    private static RectF Join(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}

/// <summary>The guided first run, in order: a first outfit, tabs, wearing, trying on, buying, saving, the tool row, jobs, the end.</summary>
public static class GuideSteps
{
    /// <summary>Step texts 260-268; the buttons' words 270-272 (Next, Dress her, Let's go!).</summary>
    public const int FirstText = 260, NextWord = 270, DressWord = 271, DoneWord = 272;

    /// <summary>The heroine on the stage, as drawn at the dressing room's scale.</summary>
    public static readonly RectF Heroine = new(190, 150, 340, 640);

    public static readonly IReadOnlyList<GuideStep> All =
    [
        new(260, [], Heroine),                           // welcome: one tap dresses her
        new(261, [701]),                                 // the tabs
        new(262, [710]),                                 // wearing an item, its heart
        new(263, [745]),                                 // try on
        new(264, [710]),                                 // buying: a price on a cell (the jewels named at the top)
        new(265, [721]),                                 // save an outfit
        new(266, [741, 742, 743, 744, 745, 746, 747, 752]),   // the tool row, to the outfit code
        new(267, [729]),                                 // jobs
        new(268, []),                                    // the end
    ];
}
