using Gownery.Engine.Core;

namespace Gownery.Game.StockUi;

/// <summary>A list cell that lives in a <see cref="CellPool{T}"/>: in use or free, never destroyed.</summary>
public abstract class PoolCell : Behaviour
{
    public bool m_isUse;
}
