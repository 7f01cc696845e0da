using Gownery.Engine.Logging;

namespace Gownery.Engine.Raylib;

/// <summary>Window backend problems go to the engine's log (the host's sinks), tagged.</summary>
internal static class BackendLog
{
    private static readonly HashSet<string> s_Once = [];

    internal static void Write(string message) => Log.Warn("window: " + message);

    /// <summary>For mistakes that would repeat every frame: reported the first time only.</summary>
    internal static void WriteOnce(string message)
    {
        lock (s_Once)
            if (!s_Once.Add(message)) return;
        Write(message);
    }
}
