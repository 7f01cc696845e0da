/*
 * Checks how CommandLine.Parse turns the --server value into the game's endpoint. A bare host or a
 * path ending in a slash gets "game" added, so /gownery/ becomes /gownery/game, while a path such
 * as /api/play is kept.
 */
using Gownery.App;

namespace Gownery.EndToEnd.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5190", "http://127.0.0.1:5190/game")]       // the server's base address
    [InlineData("http://127.0.0.1:5190/", "http://127.0.0.1:5190/game")]
    [InlineData("https://games.example/gownery/", "https://games.example/gownery/game")]
    [InlineData("http://127.0.0.1:5190/game", "http://127.0.0.1:5190/game")]  // the endpoint itself
    [InlineData("http://host/api/play", "http://host/api/play")]
    public void A_server_address_or_its_endpoint_both_reach_the_endpoint(string given, string endpoint)
    {
        Assert.Equal(endpoint, CommandLine.Parse(["--server", given]).ServerUrl);
        // The value may also be joined to the option with an equals sign.
        Assert.Equal(endpoint, CommandLine.Parse([$"--server={given}"]).ServerUrl);
    }

    [Theory]
    [InlineData("127.0.0.1:5190")]
    [InlineData("ftp://host/")]
    public void An_address_that_is_no_web_address_is_refused_with_the_reason(string given)
    {
        // Parse does not throw on a bad address; it leaves ServerUrl null and puts the reason in
        // Error, which callers have to check.
        var cl = CommandLine.Parse(["--server", given]);
        Assert.Null(cl.ServerUrl);
        Assert.Contains("http:// or https://", cl.Error);
    }
}
