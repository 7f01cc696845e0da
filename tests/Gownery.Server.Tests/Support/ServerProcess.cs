using System.Diagnostics;
using System.Text;

namespace Gownery.Server.Tests.Support;

/// <summary>The standalone server this test run built, as a process of its own (its Main, its exit code, its console).</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process m_process;
    private readonly StringBuilder m_out = new(), m_err = new();

    private ServerProcess(Process process)
    {
        m_process = process;
        process.OutputDataReceived += (_, e) => { lock (m_out) m_out.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (m_err) m_err.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Gownery.Server.dll");

    public int Id => m_process.Id;

    public string Out { get { lock (m_out) return m_out.ToString(); } }

    public string Err { get { lock (m_err) return m_err.ToString(); } }

    /// <summary>Starts the server with <paramref name="args"/> and only the environment given (no GOWNERY_* or Gownery__* of the caller's).</summary>
    public static ServerProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("GOWNERY_", StringComparison.Ordinal)
                     || k.StartsWith("Gownery__", StringComparison.OrdinalIgnoreCase) || k.StartsWith("DOTNET_ENVIRONMENT", StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(name);
        psi.Environment["GOWNERY_REQUEST_LOG"] = "off";
        // Tests run side by side: none takes the shipped management port.
        psi.Environment["GOWNERY_MANAGEMENT_URL"] = "off";
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
            psi.Environment[k] = v;
        return new ServerProcess(Process.Start(psi)!);
    }

    /// <summary>Runs the server to its end (it is killed after <paramref name="seconds"/>).</summary>
    public static async Task<(int Code, string Out, string Err)> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, int seconds = 30)
    {
        await using var server = Start(args, env);
        var code = await server.ExitAsync(seconds);
        return (code, server.Out, server.Err);
    }

    /// <summary>The first address the server reports listening on (start it with --urls http://127.0.0.1:0).</summary>
    public async Task<Uri> ListeningAsync(int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (System.Text.RegularExpressions.Regex.Match(Out, "Now listening on: (http://[0-9.:]+)") is { Success: true } m)
                return new Uri(m.Groups[1].Value + "/");
            if (m_process.HasExited)
                break;
            await Task.Delay(50);
        }
        throw new InvalidOperationException($"the server did not start listening; its output:\n{Out}\n{Err}");
    }

    /// <summary>Waits until the output holds <paramref name="text"/>.</summary>
    public async Task WaitForOutputAsync(string text, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Out.Contains(text, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > until || m_process.HasExited)
                throw new InvalidOperationException($"\"{text}\" did not appear; the output:\n{Out}\n{Err}");
            await Task.Delay(50);
        }
    }

    public async Task<int> ExitAsync(int seconds = 30)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        await m_process.WaitForExitAsync(limit.Token);
        m_process.WaitForExit();
        return m_process.ExitCode;
    }

    /// <summary>SIGTERM, as systemd and `kill` stop a service.</summary>
    public void Terminate() => Process.Start("kill", ["-TERM", m_process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();

    public async ValueTask DisposeAsync()
    {
        if (!m_process.HasExited)
        {
            m_process.Kill(entireProcessTree: true);
            await m_process.WaitForExitAsync();
        }
        m_process.Dispose();
    }
}
