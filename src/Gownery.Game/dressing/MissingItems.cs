using Gownery.Engine.Core;
using Gownery.Engine.Logging;

namespace Gownery.Game.Dressing;

/// <summary>
/// Costume items that are not in the item table, logged once per item and world: a costume is
/// redrawn often, and one warning says all there is to say.
/// </summary>
internal sealed class MissingItems
{
    private readonly HashSet<int> m_Logged = [];

    public static void Report(World world, int itemIndex, int slot)
    {
        if (world.State<MissingItems>().m_Logged.Add(itemIndex))
            Log.Warn($"costume names item {itemIndex} (slot {slot}), which is not in the item table; the rest is drawn");
    }
}
