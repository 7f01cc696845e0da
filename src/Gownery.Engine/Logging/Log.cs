namespace Gownery.Engine.Logging;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Receives every log line. Must be safe to call from any thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The process-wide log. Hosts add their sinks (stderr, the log file); a test harness adds a
/// scoped sink that only sees lines written from its own logical flow, so parallel tests do
/// not read each other's messages.
/// </summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static ILogSink[] s_Sinks = [];
    private static readonly AsyncLocal<ILogSink?> s_Scoped = new();

    public static void AddSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks = [.. s_Sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks = s_Sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Sets the sink for the current logical flow (tests); returns the previous one.</summary>
    public static ILogSink? SetScopedSink(ILogSink? sink)
    {
        var old = s_Scoped.Value;
        s_Scoped.Value = sink;
        return old;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string message, Exception e) => Write(LogLevel.Error, $"{message}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var sinks = s_Sinks;
        foreach (var s in sinks)
        {
            try { s.Write(level, message); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
        s_Scoped.Value?.Write(level, message);
    }
}
