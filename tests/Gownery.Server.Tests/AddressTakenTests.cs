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
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var taken = $"http://127.0.0.1:{((IPEndPoint)holder.LocalEndpoint).Port}";
        var free = Ports.Free();
        var data = Directory.CreateTempSubdirectory("gownery-taken-").FullName;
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
