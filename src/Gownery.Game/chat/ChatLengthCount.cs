using Gownery.Engine.Backend;
using Gownery.Engine.UI;

namespace Gownery.Game.Chat;

/// <summary>
/// The count of a line's characters near the field's limit ("87 / 100"), so she sees why typing
/// stops at the limit; hidden while the line is well short of it.
/// </summary>
public sealed class ChatLengthCount(TextInput field, Label count, Engine.Core.SceneObject plate)
{
    /// <summary>Characters left before the count shows.</summary>
    public const int ShowWithin = 20;

    private static readonly Color32 Ink = new(0x6F, 0x5C, 0x7E), Full = new(0xD2, 0x46, 0x6E);
    private int m_Shown = -1;

    public void Step()
    {
        var limit = field.CharLimit;
        var n = TextEditBuffer.CountElements(field.Value) + TextEditBuffer.CountElements(field.Composition);
        if (n == m_Shown) return;
        m_Shown = n;
        var near = limit > 0 && n >= limit - ShowWithin;
        plate.SetActive(near);
        if (!near) return;
        count.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Math.Min(n, limit)} / {limit}");
        count.Color = n >= limit ? Full : Ink;
    }
}
