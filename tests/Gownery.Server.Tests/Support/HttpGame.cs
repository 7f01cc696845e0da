/*
 * Starts a real server on a temporary folder of its own and joins a client to it, so a test goes
 * through HTTP instead of calling the game service directly. StartAsync is the only way in, as the
 * constructor is private, and the send and login methods just pass on to the client. The caller
 * must dispose the object, which ends the client, then the server, then the folder.
 */
using Gownery.Protocol;

namespace Gownery.Server.Tests.Support;

/// <summary>The embedded server on real Kestrel (127.0.0.1, a free port) and a client for it.</summary>
public sealed class HttpGame : IAsyncDisposable
{
    private HttpGame(EmbeddedServer server, string folder)
    {
        Server = server;
        Folder = folder;
    }

    public EmbeddedServer Server { get; }
    public string Folder { get; }
    public GameClient Client { get; private init; } = null!;
    public HttpClient Http => Client.Http;
    public string DatabasePath => Path.Combine(Folder, "server.db");

    public static async Task<HttpGame> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("gownery-http-").FullName;
        var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            Key = TestGame.Key,
            DataFolder = folder,
            Tables = TestTables.Create(),
            StorePublicKey = TestStore.PublicKey,
            RequestLogPath = Path.Combine(folder, "requests.log"),
        });
        return new HttpGame(server, folder) { Client = new GameClient(server.GameUrl) };
    }

    public Task<HttpResponseMessage> PostFormAsync(string data) => Client.PostFormAsync(data);

    public Task<ResponseFrame> SendAsync(RequestDictionary dic, string? userId, int loginKey) => Client.SendAsync(dic, userId, loginKey);

    public Task<(string Id, int Key)> LoginAsync(string googleId) => Client.LoginAsync(googleId);

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        // Pooled SQLite connections can keep the database file open, and on Windows an open file
        // would make the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
