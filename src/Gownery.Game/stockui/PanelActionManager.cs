using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>Shows a panel at full alpha, or fades it out over a second and then hides it.</summary>
public sealed class PanelActionManager : Behaviour
{
    public const float FadeSeconds = 1;

    public Panel? m_Panel;
    private TweenHandle? m_Fade;

    public void Show()
    {
        // A fade still running would hide the panel again right after it was shown.
        m_Fade?.Stop();
        m_Fade = null;
        if (m_Panel is null) return;
        m_Panel.Alpha = 1;
        m_Panel.Owner.SetActive(true);
    }

    public void Hide()
    {
        m_Fade?.Stop();
        m_Fade = Tween.Value(Owner, 1, 0, FadeSeconds, Ease.InOutQuart, changeAlpha, CloseEnd);
    }

    public void changeAlpha(float newAlphaValue)
    {
        if (m_Panel is not null) m_Panel.Alpha = newAlphaValue;
    }

    public void CloseEnd()
    {
        m_Fade = null;
        m_Panel?.Owner.SetActive(false);
    }
}
