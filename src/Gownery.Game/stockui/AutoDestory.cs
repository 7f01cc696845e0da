using Gownery.Engine.Core;

namespace Gownery.Game.StockUi;

/// <summary>Destroys its object m_MaxLifeTime seconds after the object's first frame.</summary>
public sealed class AutoDestory : Behaviour
{
    public float m_MaxLifeTime = 2;

    protected internal override void Start() => TimedDestroy.Schedule(this, m_MaxLifeTime);
}
