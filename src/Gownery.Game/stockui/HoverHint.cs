using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Net;

namespace Gownery.Game.StockUi;

/// <summary>
/// Names an icon-only button when the pointer rests on it: after a short wait its hint (a plate
/// with a label, a child of the button) shows the text in the player's language. A click hides it
/// until the pointer has left the button.
/// A hint that would reach past the screen's side moves in, so a button at the edge is named whole.
/// </summary>
public sealed class HoverHint : Behaviour
{
    public const float Wait = 0.45f;

    /// <summary>The numbered text shown; a window may change it with the button's state.</summary>
    public int m_TextIndex = -1;

    /// <summary>A text of its own (an item's name), shown instead of the numbered one when set.</summary>
    public string? m_Text;

    public SceneObject? m_Hint;
    public Label? m_Label;

    private float m_Hovered;
    // What the label was filled from while the hint shows; null while hidden.
    private (string? Text, int Index)? m_Shown;
    private Button? m_Button;
    private bool m_Tapped;
    private System.Numerics.Vector3? m_HintHome;

    /// <summary>Room kept between a hint and the screen's side.</summary>
    public const float EdgeMargin = 8;

    protected internal override void Update()
    {
        m_Button ??= GetComponent<Button>();
        var hovered = m_Button is { IsHovered: true };
        // After a tap the hint stays away until the pointer leaves: she knows what the button does.
        m_Tapped = hovered && (m_Tapped || World.Input.Frame.PointerDown);
        m_Hovered = hovered && !m_Tapped ? m_Hovered + (float)Time.Delta : 0;
        var show = m_Hovered >= Wait && (m_Text is { Length: > 0 } || m_TextIndex >= 0);
        // The text is looked up when the hint appears or the window changed what a tap does, not every frame.
        if (show && m_Label is not null && m_Shown != (m_Text, m_TextIndex))
        {
            m_Label.Text = m_Text is { Length: > 0 } own ? own : ErrorList.GetErrorText(m_TextIndex);
            m_Shown = (m_Text, m_TextIndex);
        }
        if (!show) m_Shown = null;
        if (m_Hint is not null && m_Hint.ActiveSelf != show)
        {
            if (show) KeepOnScreen(m_Hint);
            m_Hint.SetActive(show);
        }
    }

    private void KeepOnScreen(SceneObject hint)
    {
        m_HintHome ??= hint.LocalPosition;
        hint.LocalPosition = m_HintHome.Value;
        if (hint.GetComponent<Widget>() is not { } plate || plate.LayoutSize.X <= 0 || hint.LocalScale.X == 0) return;
        var rect = World.Ui.ScreenRectOf(plate);
        var width = rect.W;
        var shift = 0f;
        if (rect.X < EdgeMargin) shift = EdgeMargin - rect.X;
        else if (rect.X + width > UiSpace.Width - EdgeMargin) shift = UiSpace.Width - EdgeMargin - (rect.X + width);
        if (shift == 0) return;
        // Screen units to the hint's own place: its drawn width over its size is its whole scale.
        var parentScale = width / plate.LayoutSize.X / hint.LocalScale.X;
        var home = m_HintHome.Value;
        hint.LocalPosition = home with { X = home.X + shift / parentScale };
    }
}
