/*
 * Starts real server processes against a port that a listener in the test already holds, and
 * checks the exit code and the error text. The first class runs one server alone, with either its
 * game or its management address taken. The second runs the cluster script, where the second
 * instance fails after the first has started, so the clean-up of a half-started cluster is tested
 * as well. The listener must stay open until the process has ended, or the port would be free
 * again.
 */
using System.Net;
using System.Net.Sockets;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>A standalone server whose address another process holds: one line naming it, exit 3, no stack trace.</summary>
public sealed class AddressTakenTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("management")]
    public async Task A_taken_port_is_one_line_and_exit_3(string which)
    {
        // Port 0 lets the system choose a free port, and the listener keeps it until the test
        // ends.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        var free = Ports.Free();
        var data = Directory.CreateTempSubdirectory("gownery-taken-").FullName;
        // Just one address can fail in a run: for "game" the management address is off, for
        // "management" the game gets a free port.
        var (code, _, err) = await ServerProcess.RunAsync(["--urls", which == "game" ? taken : $"http://127.0.0.1:{free}"], new Dictionary<string, string>
        {
            ["GOWNERY_KEY"] = TestGame.Key, ["GOWNERY_WARM_UP"] = "off", ["GOWNERY_DATA_DIR"] = data,
            ["GOWNERY_MANAGEMENT_URL"] = which == "game" ? "off" : taken,
        });
        Assert.Equal(3, code);
        Assert.Equal($"The server cannot start: {taken} is already in use by another process (exit 3)", err.Trim());
        Directory.Delete(data, recursive: true);
    }
}

/// <summary>The cluster script with an instance's port taken: it names the step, stops what it started and fails.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ClusterStartFailureTests(PostgresCluster cluster)
{
    [SkippableFact]
    public async Task A_failing_step_of_up_is_named_and_what_was_started_is_stopped()
    {
        Skip.If(cluster.Unavailable is not null, cluster.Unavailable);
        var why = ProxiedCluster.Unavailable();
        Skip.If(why is not null, why);
        var port = ProxiedCluster.FreePortRun(2);
        // Instance n listens on port + n, so holding port + 2 lets instance 1 start and stops
        // instance 2.
        using var holder = new TcpListener(IPAddress.Loopback, port + 2);
        holder.Start();
        var folder = Directory.CreateTempSubdirectory("gownery-cluster-fail-").FullName;
        try
        {
            var (code, _, err) = await ProxiedCluster.RunScriptAsync(folder, "up", new Dictionary<string, string>
            {
                ["INSTANCES"] = "2", ["PROXY_PORT"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture), ["LIFETIME"] = "120",
                ["SERVER_DLL"] = ServerProcess.Dll, ["GOWNERY_DB"] = await cluster.CreateDatabaseAsync(), ["GOWNERY_KEY"] = TestGame.Key,
            });
            // The script answers with its own code 1, not with the server's 3, which shows only in
            // the passed-on message.
            Assert.Equal(1, code);
            Assert.Contains($"The server cannot start: http://127.0.0.1:{port + 2} is already in use by another process (exit 3)", err, StringComparison.Ordinal);
            Assert.Contains($"cluster: instance 2 on port {port + 2} (log/instance-2.log) failed; stopping what was started", err, StringComparison.Ordinal);
            // Instance 1 had started: it is gone, its ports free again.
            Assert.True(ProxiedCluster.IsFree(port + 1) && ProxiedCluster.IsFree(port + 201), "instance 1 was left running");
            // The run folder must be empty again, or the stopped cluster would leave traces of
            // instance 1.
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(folder, "run")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
