/*
 * Unpacks the server package, checks its systemd unit and shipped settings, then starts the server
 * on an empty data folder and logs in over HTTP. The test takes two ports from FreePorts,
 * overrides only what must differ from the shipped settings, and waits in Ready until the health
 * address answers. One key enciphers the request and deciphers the answer. At the end the database
 * must lie in the data folder and the read-only install must be unchanged.
 */
using System.Net;
using System.Net.Sockets;
using Gownery.EndToEnd.Tests;
using Gownery.Protocol;

namespace Gownery.Package.Tests;

[Collection(PackagesCollection.Name)]
public sealed class InstalledServerTests(BuiltPackages packages)
{
    /// <summary>
    /// Given to the server through its environment and used by the test for both directions; if the
    /// two sides differed, the login could not be read.
    /// </summary>
    private const string Key = "package-test-key-of-32-letters!!";

    [SkippableFact]
    public async Task The_installed_server_starts_with_its_shipped_settings_on_a_new_data_folder_and_answers_a_login()
    {
        Skip.If(packages.SkipReason is not null, packages.SkipReason);
        Assert.True(packages.ServerDeb is not null, $"./package failed:\n{packages.BuildLog}");
        var root = packages.Extract(packages.ServerDeb, "server-root");
        var unit = File.ReadAllLines(Path.Combine(root, "lib/systemd/system/gownery-server.service"));
        // In force only as a line of its own: systemd reads no comment after a value.
        Assert.Contains("LimitNOFILE=65536", unit);
        // The key and the database path must not be fixed in the unit; the database path is looked
        // for in the settings file further down.
        Assert.DoesNotContain(unit, l => l.Contains("GOWNERY_KEY", StringComparison.Ordinal) || l.Contains("GOWNERY_DB", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(root, "usr/bin/gownery-server")));
        // Checked only where systemd-analyze is installed; the rest of the test does not depend on
        // it.
        if (File.Exists("/usr/bin/systemd-analyze"))
        {
            // systemd reads the unit without a word (it only warns, exit 0, about a value it ignores);
            // the program's path is the unpacked one, since nothing is installed.
            var copy = Path.Combine(packages.NewFolder("unit"), "gownery-server.service");
            // The second argument ends in a slash, which Path.Combine keeps, so the rest of each
            // path still joins on correctly.
            File.WriteAllLines(copy, unit.Select(l => l.Replace("/usr/lib/gownery-server/", Path.Combine(root, "usr/lib/gownery-server/"), StringComparison.Ordinal)));
            // Exit code and output are compared together, because a mere warning leaves the code
            // at 0 and shows only in the text.
            Assert.Equal((0, ""), BuiltPackages.Run("systemd-analyze", ["verify", "--man=no", copy], root));
        }
        Assert.True(File.Exists(Path.Combine(root, "usr/share/doc/gownery-server/examples/haproxy.cfg")));
        InstalledTree.MakeReadOnly(root);
        var before = InstalledTree.Snapshot(root);

        // The shipped settings, with the state folder moved to the test's and ports of its own.
        var data = packages.NewFolder("server-data");
        var settings = InstalledTree.EnvironmentFile(Path.Combine(root, "etc/gownery-server/gownery-server.env"));
        // If this setting were missing, the replacement below would have no database path to move
        // into the test's folder.
        Assert.Contains("GOWNERY_DB", settings.Keys);
        // The shipped ports (5080, 9180) may be taken by another server on a machine that runs tests.
        var (port, managementPort) = FreePorts();
        // Disposed only when the method ends, so the server is still running during the checks
        // below.
        using var server = new AppProcess(packages.NewFolder("server-home"), Path.Combine(root, "usr/lib/gownery-server/Gownery.Server"), [], start =>
        {
            start.WorkingDirectory = data;
            // Shipped values go in first and the test's own after them, so the later ones win. A
            // value of /var/lib/gownery-server/server.db becomes server.db in the data folder.
            foreach (var (name, value) in settings)
                start.Environment[name] = value.Replace("/var/lib/gownery-server", data, StringComparison.Ordinal);
            start.Environment["ASPNETCORE_URLS"] = $"http://127.0.0.1:{port}";
            start.Environment["GOWNERY_MANAGEMENT_URL"] = $"http://127.0.0.1:{managementPort}";
            start.Environment["GOWNERY_KEY"] = Key;
        });

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var baseUrl = new Uri($"http://127.0.0.1:{port}/");
        Assert.True(await Ready(http, baseUrl, server), $"the server did not get ready:\n{server.StandardOutput}{server.StandardError}");
        // The data folder is new, so this login is for a player the server has not stored before.
        var dic = RequestDictionary.For(Requests.Login).Set(LoginRequest.GoogleId, "package-test").Set(LoginRequest.GoogleNickName, "Mia").Set(LoginRequest.NickName, "Mia");
        using var answer = await http.PostAsync(new Uri(baseUrl, "game"), new FormUrlEncodedContent([new("data", AES256.GetEncryptString(dic, null, -1, Key))]));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.True(ResponseDecoder.TryDecode(await answer.Content.ReadAsStringAsync(), Key, out var frame), "the answer did not decipher with the key");
        // Both the select and the code are checked, as a refusal can also arrive with HTTP status
        // 200 and decipher well.
        Assert.Equal(("login", "1"), (frame.Select, frame.Code));
        Assert.True(File.Exists(Path.Combine(data, "server.db")), "the database is not in the data folder");
        Assert.Equal(before, InstalledTree.Snapshot(root));
    }

    /// <summary>
    /// Asks the health address again and again until it reports success. Gives false after 60
    /// seconds, or sooner when the server process has ended, so a crash at start does not use up
    /// the whole wait.
    /// </summary>
    private static async Task<bool> Ready(HttpClient http, Uri baseUrl, AppProcess server)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !server.HasExited)
        {
            try
            {
                using var health = await http.GetAsync(new Uri(baseUrl, "health"));
                // Any other status counts as not ready yet and is tried again, just like the
                // refused connection caught below.
                if (health.IsSuccessStatusCode) return true;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(100);
        }
        return false;
    }

    /// <summary>Two ports free now, different from each other (both probes are held at once).</summary>
    private static (int, int) FreePorts()
    {
        // Port 0 lets the system choose a free port; the number is known only once the listener
        // has started.
        using var first = new TcpListener(IPAddress.Loopback, 0);
        using var second = new TcpListener(IPAddress.Loopback, 0);
        first.Start();
        second.Start();
        // Both numbers are read before the listeners are disposed on return, which frees the ports
        // for the server.
        return (((IPEndPoint)first.LocalEndpoint).Port, ((IPEndPoint)second.LocalEndpoint).Port);
    }
}
