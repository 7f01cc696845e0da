/*
 * Runs an embedded server and the desktop game together and checks how the key the game holds
 * decides the outcome. The server starts first, because its base address goes into the game's
 * --server argument; Until then waits for the expected screen. Results are read from the static
 * Main state, and server and player keep separate folders under one temporary directory.
 */
using Gownery.Game.Core;
using Gownery.Game.Net;
using Gownery.Server;

namespace Gownery.EndToEnd.Tests;

/// <summary>The game pointed at a running server by its base address: the right key logs in, a wrong one is told as a key problem.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class ServerKeyTests : IDisposable
{
    private const string Key = "server-key-test-0123456789abcdef";
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "gownery-key-" + Guid.NewGuid().ToString("N")[..12]);

    [Theory]
    [InlineData(Key, -1)]
    [InlineData("not-the-servers-key-0123456789ab", ErrorList.KeyRefused)]
    public async Task Against_a_running_server(string key, int text)
    {
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { Key = Key, DataFolder = Path.Combine(m_Dir, "server") });
        using var game = new DesktopGame(Path.Combine(m_Dir, "player"), args: ["--server", server.BaseUrl.GetLeftPart(UriPartial.Authority)],
            vars: new Dictionary<string, string> { ["GOWNERY_KEY"] = key });
        // A negative text means no error is expected, so -1 ends at the title; any other value is
        // the ErrorList code whose wording must be on the message box.
        if (text < 0)
        {
            game.Until(() => Main.m_LoginWindow.m_isVisible, "the title");
            return;
        }
        game.Until(() => Main.m_MessageBoxManager.isShow, "the failure's message");
        Assert.Equal(ErrorList.GetErrorText(text), game.H.LabelText(405));
        Assert.Equal(GAMEROOMSTATE.LOGIN, Main.m_Stage.GetState());
    }

    [Fact]
    public async Task A_server_on_its_shipped_default_key_is_reached_without_setting_a_key()
    {
        // The game's shipped settings and the server's shipped settings name the same key.
        using var shipped = System.Text.Json.JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "appsettings.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var defaultKey = shipped.RootElement.GetProperty("Gownery").GetProperty("DefaultKey").GetString()!;
        await using var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { Key = defaultKey, DataFolder = Path.Combine(m_Dir, "server") });
        using var game = new DesktopGame(Path.Combine(m_Dir, "player"), args: ["--server", server.BaseUrl.GetLeftPart(UriPartial.Authority)]);
        game.Until(() => Main.m_LoginWindow.m_isVisible, "the title");
        // No GOWNERY_KEY is passed here, so the key must have come from the game's own settings.
        Assert.Equal(defaultKey, Gownery.Game.Platform.GamePlatform.Settings.tempkey);
    }

    public void Dispose()
    {
        // The tests' using variables have already disposed game and server by now. A missing or
        // still locked folder raises IOException, which must not fail the test.
        try
        {
            Directory.Delete(m_Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
