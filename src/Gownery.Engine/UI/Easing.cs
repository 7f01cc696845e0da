/*
 * Turns linear progress into eased progress with one stateless formula per curve.
 */
using Gownery.Engine.Core;
namespace Gownery.Engine.UI;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    OutBack,
}

public static class Easing
{
    /// <summary>Maps progress t in [0, 1] through the ease.</summary>
    public static double Apply(Ease ease, double t)
    {
        // Progress outside the range is held at the ends, so 1.2 gives the same result as 1.
        t = Math.Clamp(t, 0, 1);
        // InOut curves switch formula at 0.5, where both halves meet at 0.5. OutBack passes 1
        // before settling: t = 0.5 gives about 1.088, so callers must accept results above 1.
        // Linear has no arm and takes the default.
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1 - Math.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5 ? 8 * t * t * t * t : 1 - Math.Pow(-2 * t + 2, 4) / 2,
            Ease.OutBack => 1 + 2.70158 * Math.Pow(t - 1, 3) + 1.70158 * Math.Pow(t - 1, 2),
            _ => t,
        };
    }
}
