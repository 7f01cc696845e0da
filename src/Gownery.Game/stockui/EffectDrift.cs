using System.Numerics;
using Gownery.Engine.Core;
using Gownery.Engine.UI;

namespace Gownery.Game.StockUi;

/// <summary>
/// A small looping effect: the object rises a little and sways while its widget fades in and
/// out, then starts again (steam, petals, sparkles over a job picture). Siblings start out of step.
/// </summary>
public sealed class EffectDrift : Behaviour
{
    public float m_Rise = 24;
    public float m_Sway = 6;
    public float m_Period = 2.4f;

    private Vector3 m_Rest;
    private Widget? m_Widget;
    private double m_Phase;

    protected internal override void Awake()
    {
        m_Rest = Owner.LocalPosition;
        m_Widget = Owner.GetComponent<Widget>();
        m_Phase = Owner.SiblingIndex * 0.37;
    }

    protected internal override void Update()
    {
        if (m_Period <= 0) return;
        var t = (float)((Time.Now / m_Period + m_Phase) % 1.0);
        Owner.LocalPosition = m_Rest + new Vector3(MathF.Sin(t * MathF.Tau) * m_Sway, t * m_Rise, 0);
        if (m_Widget is not null) m_Widget.Alpha = MathF.Sin(t * MathF.PI);
    }
}
