using Gownery.Engine.Core;

namespace Gownery.Game.StockUi;

/// <summary>
/// Hides its object m_DisableTime seconds after each time it is shown. Each showing schedules its
/// own hide and none is ever cancelled, so hiding and showing again within the delay still hides
/// at the first showing's time.
/// </summary>
public sealed class SelfDisable : Behaviour
{
    public float m_DisableTime = 4;

    protected internal override void OnEnable() => World.Routines.After(m_DisableTime, () =>
    {
        if (!Owner.IsDestroying) Action();
    });

    public void Action() => Owner.SetActive(false);
}
