/*
 * Starts the server with the same settings wrong in several configuration sources and reads from
 * its error text which source won. The value is 0 in all the competing sources, so only the source
 * named in a message can tell them apart. The run must also report all five wrong settings
 * together and not stop at the first.
 */
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

/// <summary>The standalone server reads its settings from the host's configuration, in the host's order, and stops on every wrong one.</summary>
public sealed class ConfigurationSourcesTests
{
    [Fact]
    public async Task Later_sources_win_and_every_wrong_setting_is_told_with_its_source_then_exit_2()
    {
        // Each setting is given wrong in one more source than the next: the source that wins is named.
        var environment = "Order" + Guid.NewGuid().ToString("N")[..8];
        // The host loads this file because DOTNET_ENVIRONMENT carries the same name. The random
        // part keeps runs from sharing a file.
        var file = Path.Combine(AppContext.BaseDirectory, $"appsettings.{environment}.json");
        await File.WriteAllTextAsync(file, """
            { "Gownery": { "DefaultKey": "short", "MaxConnections": 0, "KeepAliveSeconds": 0, "HeaderTimeoutSeconds": 0, "ReportsPerDay": 0 } }
            """);
        try
        {
            // The expected order, strongest first: command line, Gownery__ variable, GOWNERY_
            // variable, settings file.
            var (code, _, err) = await ServerProcess.RunAsync(["--Gownery:MaxConnections=0", "--urls", "http://127.0.0.1:0"], new Dictionary<string, string>
            {
                ["DOTNET_ENVIRONMENT"] = environment,
                ["GOWNERY_MAX_CONNECTIONS"] = "0", ["Gownery__MaxConnections"] = "0",
                ["GOWNERY_KEEPALIVE_SECONDS"] = "0", ["Gownery__KeepAliveSeconds"] = "0",
                ["GOWNERY_HEADER_TIMEOUT_SECONDS"] = "0",
            });
            Assert.Equal(2, code);
            var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal("The server cannot start: wrong settings:", lines[0]);
            // The lines are sorted before comparing, so their order is left open. The key's
            // message leaves out the wrong value, while the others quote theirs.
            Assert.Equal(new[]
            {
                $"Gownery:DefaultKey ({file}): must be 16, 24 or 32 bytes of UTF-8 text",
                "Gownery:HeaderTimeoutSeconds = \"0\" (environment GOWNERY_HEADER_TIMEOUT_SECONDS): must be a whole number of seconds from 1 to 600",
                "Gownery:KeepAliveSeconds = \"0\" (environment Gownery__KeepAliveSeconds): must be a whole number of seconds from 1 to 3600",
                "Gownery:MaxConnections = \"0\" (command line --Gownery:MaxConnections): must be a whole number from 1 to 2147483647",
                $"Gownery:ReportsPerDay = \"0\" ({file}): must be a whole number from 1 to 10000",
            }, lines[1..].Order(StringComparer.Ordinal));
        }
        finally
        {
            // The file lies in the program's own folder, so it has to go even when an assertion
            // fails.
            File.Delete(file);
        }
    }
}
