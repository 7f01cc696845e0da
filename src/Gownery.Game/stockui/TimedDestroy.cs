using Gownery.Engine.Core;

namespace Gownery.Game.StockUi;

/// <summary>Shared by the behaviours that destroy their object a fixed time after its first frame.</summary>
internal static class TimedDestroy
{
    public static void Schedule(Behaviour b, float seconds) =>
        b.World.Routines.After(seconds, () => b.Owner.Destroy());
}
