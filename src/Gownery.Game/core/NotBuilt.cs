using Gownery.Engine.Core;

namespace Gownery.Game.Core;

/// <summary>
/// The one place a button reaches a window that is not in this build yet: the click is logged
/// once per window and does nothing. A window replaces its call here with a typed call of its own.
/// </summary>
public static class NotBuilt
{
    private sealed class Reported
    {
        public readonly HashSet<string> Slots = new(StringComparer.Ordinal);
    }

    public static void Log(string slot)
    {
        if (World.Current.State<Reported>().Slots.Add(slot))
            Engine.Logging.Log.Warn($"{slot} is not in this build; nothing opened");
    }
}
