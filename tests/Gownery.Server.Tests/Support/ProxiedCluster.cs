using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gownery.Server.Tests.Support;

/// <summary>
/// Server instances as processes of their own on one database, behind HAProxy, started by the
/// repository's cluster script (the one the load bench uses). Unavailable says why it cannot run here.
/// </summary>
public sealed class ProxiedCluster : IAsyncDisposable
{
    private readonly string m_folder;

    private ProxiedCluster(string folder, int proxyPort)
    {
        m_folder = folder;
        GameUrl = new Uri($"http://127.0.0.1:{proxyPort}/game");
    }

    public Uri GameUrl { get; }

    /// <summary>
    /// Null means the cluster can run. StartAsync relies on this check, since it takes the script's
    /// path as found.
    /// </summary>
    public static string? Unavailable()
    {
        if (Script() is null)
            return "tools/cluster/cluster.sh was not found above the test folder";
        if (!new[] { "/usr/sbin/haproxy", "/usr/bin/haproxy" }.Any(File.Exists))
            return "haproxy is not installed (scripts/setup.sh test installs it)";
        return null;
    }

    /// <summary>Starts <paramref name="instances"/> instances of the server this test run built, on <paramref name="connectionString"/>.</summary>
    /// <param name="settings">More server settings for every instance (GOWNERY_DRAIN_SECONDS…).</param>
    public static async Task<ProxiedCluster> StartAsync(int instances, string connectionString, IReadOnlyDictionary<string, string>? settings = null)
    {
        var folder = Directory.CreateTempSubdirectory("gownery-cluster-").FullName;
        var port = FreePortRun(instances);
        var cluster = new ProxiedCluster(folder, port) { m_settings = settings ?? new Dictionary<string, string>() };
        await cluster.RunAsync("up", new()
        {
            ["INSTANCES"] = instances.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["PROXY_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["LIFETIME"] = "300",
            ["SERVER_DLL"] = Path.Combine(AppContext.BaseDirectory, "Gownery.Server.dll"),
            ["GOWNERY_DB"] = connectionString,
            ["GOWNERY_KEY"] = TestGame.Key,
            // Every test player signs up from this machine's address.
            ["GOWNERY_SIGNUPS_PER_ADDRESS"] = "1000000",
        });
        return cluster;
    }

    private IReadOnlyDictionary<string, string> m_settings = new Dictionary<string, string>();

    /// <summary>Kills instance <paramref name="n"/> (1-based) at once, as a crash would.</summary>
    public Task KillAsync(int n) => RunAsync("kill", [], n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Stops instance <paramref name="n"/> as a service manager does (SIGTERM) and waits until it has ended.</summary>
    public Task StopAsync(int n) => RunAsync("stop", [], n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Starts instance <paramref name="n"/> again and waits until it is ready and back in the proxy.</summary>
    public Task StartAsync(int n) => RunAsync("start", new() { ["GOWNERY_KEY"] = TestGame.Key }, n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>One game request through the proxy: its answer, or null when it failed (no answer, not 200, or not an answer of the key).</summary>
    public async Task<Gownery.Protocol.ResponseFrame?> SendAsync(HttpClient http, Gownery.Protocol.RequestDictionary dic, string? id, int key)
    {
        try
        {
            using var content = new FormUrlEncodedContent([new("data", Gownery.Protocol.AES256.GetEncryptString(dic, id, key, TestGame.Key))]);
            using var response = await http.PostAsync(GameUrl, content);
            return response.IsSuccessStatusCode && Gownery.Protocol.ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), TestGame.Key, out var f)
                ? f : null;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
        {
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            // Even if "down" fails, the folder is deleted in the finally block, and the failure
            // still reaches the test.
            await RunAsync("down", []);
        }
        finally
        {
            try { Directory.Delete(m_folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private async Task RunAsync(string command, Dictionary<string, string> env, string? arg = null)
    {
        var (code, stdout, stderr) = await RunScriptAsync(m_folder, command, m_settings.Concat(env), arg);
        if (code != 0)
            throw new InvalidOperationException($"cluster.sh {command} failed ({code}): {stderr.Trim()} {stdout.Trim()}");
    }

    /// <summary>Runs the cluster script on <paramref name="folder"/>: its exit code and what it wrote.</summary>
    public static async Task<(int Code, string Out, string Err)> RunScriptAsync(string folder, string command,
        IEnumerable<KeyValuePair<string, string>> env, string? arg = null)
    {
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Script()!, command, folder }.Concat(arg is null ? [] : [arg]))
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
            psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
        return (p.ExitCode, await Collected(stdout), await Collected(stderr));
    }

    // A database the script started keeps its stderr open: what was written by the script's end is enough.
    private static async Task<string> Collected(Task<string> text) => await Task.WhenAny(text, Task.Delay(5000)) == text ? await text : "";

    private static string? Script()
    {
        // Climbs from the folder of the test binaries to the root of the drive and takes the first
        // match, so it works at any build output depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "cluster", "cluster.sh");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>A proxy port whose instance ports after it, stats port (+99) and instances' management ports (+201…) are free too.</summary>
    public static int FreePortRun(int instances)
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            // Below the system's ephemeral range (32768 up): the ports other tests are given for port 0
            // (and every outgoing connection's own) are taken from there, so a run checked free stays free.
            var port = Random.Shared.Next(20_000, 32_000);
            if (Enumerable.Range(0, instances + 1).Append(99).Concat(Enumerable.Range(201, instances)).All(i => IsFree(port + i)))
                return port;
        }
        throw new InvalidOperationException("no free run of ports");
    }

    public static bool IsFree(int port)
    {
        try
        {
            using var l = new TcpListener(IPAddress.Loopback, port);
            l.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
