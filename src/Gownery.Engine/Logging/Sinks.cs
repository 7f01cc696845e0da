/*
 * Three destinations for log lines: standard error, an appended file and a list in memory.
 * Log.Write hands lines to the added sinks on whichever thread logged them, so the file and memory
 * sinks each guard their state with a private lock. The stderr and file sinks drop lines below
 * their MinLevel before formatting them, and both take the level word from StderrLogSink.Prefix.
 */
using System.Text;

namespace Gownery.Engine.Logging;

/// <summary>Writes "LEVEL message" lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public LogLevel MinLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        Console.Error.WriteLine($"{Prefix(level)} {message}");
    }

    /// <summary>
    /// Each word is five characters wide, INFO and WARN being padded, so messages line up in a
    /// column. Anything but the first three levels prints as ERROR.
    /// </summary>
    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };
}

/// <summary>
/// Appends timestamped lines to a file (default $XDG_STATE_HOME/gownery/log.txt). Each line is
/// flushed at once so a crash keeps everything before it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object m_Lock = new();
    private readonly StreamWriter m_Writer;
    private readonly TimeProvider m_Time;

    public string Path { get; }
    public LogLevel MinLevel { get; init; } = LogLevel.Debug;

    public FileLogSink(string path, TimeProvider? time = null)
    {
        Path = path;
        m_Time = time ?? TimeProvider.System;
        var dir = System.IO.Path.GetDirectoryName(path);
        // A bare file name has an empty directory part and needs no folder created.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Append keeps the lines of earlier runs, the sharing mode lets other programs open the
        // log meanwhile, and the encoding writes no byte order mark.
        m_Writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    /// <summary>$XDG_STATE_HOME/gownery/log.txt, else ~/.local/state/gownery/log.txt.</summary>
    public static string DefaultPath()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        // A relative value counts as unset, so the log's place does not depend on the working
        // directory.
        if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state))
            state = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return System.IO.Path.Combine(state, "gownery", "log.txt");
    }

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        var stamp = m_Time.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        // StreamWriter is not thread-safe; holding the lock over both calls keeps lines from
        // mixing.
        lock (m_Lock)
        {
            m_Writer.WriteLine($"{stamp} {StderrLogSink.Prefix(level)} {message}");
            m_Writer.Flush();
        }
    }

    public void Dispose()
    {
        // Waits for a line in progress. Remove the sink from Log first: a later Write hits a
        // closed writer, and Log.Write catches only IOException.
        lock (m_Lock) m_Writer.Dispose();
    }
}

/// <summary>Keeps lines in memory; used by tests and the scene harness.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object m_Lock = new();
    private readonly List<(LogLevel Level, string Message)> m_Lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (m_Lock) m_Lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy, so a caller can walk it while other threads go on logging.
        get { lock (m_Lock) return m_Lines.ToArray(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (m_Lock) return m_Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (m_Lock) return m_Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (m_Lock) m_Lines.Clear();
    }
}
