using Gownery.Engine.Core;

namespace Gownery.Game.StockUi;

/// <summary>Destroys its object selfdestruct_in seconds after its first frame; 0 means never.</summary>
public sealed class SelfDestruct : Behaviour
{
    public float selfdestruct_in = 4;

    protected internal override void Start()
    {
        if (selfdestruct_in != 0) TimedDestroy.Schedule(this, selfdestruct_in);
    }
}
