using Gownery.Engine.Logging;

namespace Gownery.Engine.Raylib;

/// <summary>Window backend problems go to the engine's log (the host's sinks), tagged.</summary>
internal static class BackendLog
{
    internal static void Write(string message) => Log.Warn("window: " + message);
}
