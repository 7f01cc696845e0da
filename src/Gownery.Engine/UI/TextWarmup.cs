using Gownery.Engine.Backend;
using Gownery.Engine.Core;

namespace Gownery.Engine.UI;

/// <summary>Asks the text backend ahead for the glyphs a subtree's labels will draw, hidden ones included.</summary>
public static class TextWarmup
{
    /// <summary>
    /// Warms every label's text at the size it lays out at (after shrinking), and
    /// <paramref name="atEverySize"/> (digits, say, for texts filled in later) at every label size met.
    /// Returns the number of warm requests made.
    /// </summary>
    public static int Labels(SceneObject root, ITextBackend text, string atEverySize = "")
    {
        var sizes = new HashSet<float>();
        var requests = 0;
        foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
        {
            var scaled = label.FontSize * WorldScale(label.Owner);
            if (scaled > 0 && sizes.Add(scaled) && atEverySize.Length > 0)
            {
                text.Warm(atEverySize, scaled);
                requests++;
            }
            if (string.IsNullOrWhiteSpace(label.Text)) continue;
            // Glyphs are rasterised at the drawn size, so a scaled button's label warms at its scale.
            var size = label.GetLayout(text).FontSize * WorldScale(label.Owner);
            if (!(size > 0)) continue;
            text.Warm(label.Text, size);
            requests++;
        }
        return requests;
    }

    private static float WorldScale(SceneObject o)
    {
        var scale = 1f;
        for (var p = o; p is not null; p = p.Parent) scale *= p.LocalScale.Y;
        return MathF.Abs(scale);
    }
}
