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
