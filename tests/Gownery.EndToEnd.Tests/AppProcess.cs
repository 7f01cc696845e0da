using System.Diagnostics;
using System.Text;

namespace Gownery.EndToEnd.Tests;

/// <summary>
/// The game as a player starts it: its own process on the test's display, a home and data folder
/// of its own, its standard error and output gathered. Killed on dispose if it is still running.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly StringBuilder m_Err = new();
    private readonly StringBuilder m_Out = new();
    private readonly Process m_Process;

    public AppProcess(string home, params string[] args)
        : this(home, "dotnet", [Path.Combine(AppContext.BaseDirectory, "Gownery.dll"), .. args])
    {
    }

    /// <summary>The game started by <paramref name="program"/> (an installed launcher); <paramref name="configure"/> runs last.</summary>
    public AppProcess(string home, string program, IEnumerable<string> args, Action<ProcessStartInfo>? configure = null)
    {
        Directory.CreateDirectory(home);
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        foreach (var v in new[] { "XDG_CONFIG_HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "GOWNERY_KEY", "GOWNERY_FRAME_STATS" })
            start.Environment.Remove(v);
        configure?.Invoke(start);
        m_Process = new Process { StartInfo = start };
        m_Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (m_Err) m_Err.AppendLine(e.Data);
        };
        m_Process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (m_Out) m_Out.AppendLine(e.Data);
        };
        m_Process.Start();
        m_Process.BeginErrorReadLine();
        m_Process.BeginOutputReadLine();
    }

    /// <summary>Why windowed app tests cannot run here, or null.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "skipped: no DISPLAY (run through ./test, which starts Xvfb)"
        : !File.Exists("/usr/bin/xdotool") ? "skipped: xdotool not installed"
        : null;

    public int Id => m_Process.Id;

    public string StandardError
    {
        get { lock (m_Err) return m_Err.ToString(); }
    }

    public string StandardOutput
    {
        get { lock (m_Out) return m_Out.ToString(); }
    }

    /// <summary>Waits until standard error holds the text; false when the process ended or time ran out first.</summary>
    public bool WaitForError(string text, double seconds = 60)
    {
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (Environment.TickCount64 < deadline)
        {
            if (StandardError.Contains(text, StringComparison.Ordinal)) return true;
            if (m_Process.HasExited) return StandardError.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>The exit code, or null when it did not end in time.</summary>
    public int? WaitForExit(double seconds = 30)
    {
        if (!m_Process.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
        m_Process.WaitForExit();
        return m_Process.ExitCode;
    }

    public bool HasExited => m_Process.HasExited;

    /// <summary>Runs xdotool with the arguments; "{window}" stands for the game's window.</summary>
    public void Xdotool(params string[] args)
    {
        var window = Run("xdotool", "search", "--sync", "--pid", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        Run("xdotool", args.Select(a => a == "{window}" ? window : a).ToArray());
    }

    public static string Run(string file, params string[] args)
    {
        var p = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) p.ArgumentList.Add(a);
        using var process = Process.Start(p)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output;
    }

    public void Dispose()
    {
        try
        {
            if (!m_Process.HasExited) m_Process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        m_Process.Dispose();
    }
}
