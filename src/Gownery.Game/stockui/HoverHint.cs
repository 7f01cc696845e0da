using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Net;

namespace Gownery.Game.StockUi;

/// <summary>
/// Names an icon-only button when the pointer rests on it: after a short wait its hint (a plate
/// with a label, a child of the button) shows the text in the player's language. A click hides it.
/// </summary>
public sealed class HoverHint : Behaviour
{
    public const float Wait = 0.45f;

    /// <summary>The numbered text shown; a window may change it with the button's state.</summary>
    public int m_TextIndex = -1;

    public SceneObject? m_Hint;
    public Label? m_Label;

    private float m_Hovered;
    private int m_Shown = -1;
    private Button? m_Button;

    protected internal override void Update()
    {
        m_Button ??= GetComponent<Button>();
        var over = m_Button is { IsHovered: true } && !World.Input.Frame.PointerDown;
        m_Hovered = over ? m_Hovered + (float)Time.Delta : 0;
        var show = m_Hovered >= Wait && m_TextIndex >= 0;
        // The text is looked up when the hint appears or the window changed what a tap does, not every frame.
        if (show && m_Label is not null && m_Shown != m_TextIndex)
        {
            m_Label.Text = ErrorList.GetErrorText(m_TextIndex);
            m_Shown = m_TextIndex;
        }
        if (!show) m_Shown = -1;
        if (m_Hint is not null && m_Hint.ActiveSelf != show) m_Hint.SetActive(show);
    }
}
