/*
 * Pins how the command line turns a server address into the game endpoint and how the help text
 * names the program. The address cases go through CommandLine.Parse and read ServerUrl or Error;
 * the help cases pass CommandName an environment lookup and a process path, then hand the name to
 * Usage. No game or server is started.
 */
using Gownery.App;

namespace Gownery.EndToEnd.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The trailing slash matters once there is a path: "/gownery/" is a base and gains "game",
    /// while "/api/play" is kept as the endpoint.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5190", "http://127.0.0.1:5190/game")]       // the server's base address
    [InlineData("http://127.0.0.1:5190/", "http://127.0.0.1:5190/game")]
    [InlineData("https://games.example/gownery/", "https://games.example/gownery/game")]
    [InlineData("http://127.0.0.1:5190/game", "http://127.0.0.1:5190/game")]  // the endpoint itself
    [InlineData("http://host/api/play", "http://host/api/play")]
    public void A_server_address_or_its_endpoint_both_reach_the_endpoint(string given, string endpoint)
    {
        Assert.Equal(endpoint, CommandLine.Parse(["--server", given]).ServerUrl);
        Assert.Equal(endpoint, CommandLine.Parse([$"--server={given}"]).ServerUrl);
    }

    [Theory]
    [InlineData("127.0.0.1:5190")]
    [InlineData("ftp://host/")]
    public void An_address_that_is_no_web_address_is_refused_with_the_reason(string given)
    {
        // A refusal comes back as a null ServerUrl with Error filled, not as an exception.
        var cl = CommandLine.Parse(["--server", given]);
        Assert.Null(cl.ServerUrl);
        Assert.Contains("http:// or https://", cl.Error);
    }

    [Theory]
    [InlineData("gownery", "/usr/lib/gownery/Gownery", "gownery")]     // the installed launcher says so
    [InlineData("./play", "/usr/share/dotnet/dotnet", "./play")]
    [InlineData(null, "/opt/games/gownery-8.1/lib/Gownery", "Gownery")] // started directly
    [InlineData(null, "/usr/share/dotnet/dotnet", "gownery")]           // dotnet Gownery.dll by hand
    [InlineData("", null, "gownery")]
    public void Help_names_the_command_the_game_was_started_by(string? launcher, string? processPath, string named)
    {
        // An empty variable counts as unset, so the last row falls through to "gownery".
        Assert.Equal(named, CommandLine.CommandName(v => v == "GOWNERY_COMMAND" ? launcher : null, processPath));
        Assert.StartsWith($"Usage: {named} [options]", CommandLine.Usage(named));
    }
}
