/*
 * Starts an embedded server on a temp folder and talks to it as a game client would. SendAsync
 * encrypts a request, posts it through PostFormAsync and decodes the answer; LoginAsync uses it to
 * get the id and key that later requests must carry. PostFormAsync can also be called alone to
 * send data that SendAsync would not build.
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
    public HttpClient Http { get; } = new();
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
        return new HttpGame(server, folder);
    }

    public Task<HttpResponseMessage> PostFormAsync(string data) =>
        Http.PostAsync(Server.GameUrl, new FormUrlEncodedContent([new("data", data)]));

    /// <summary>
    /// A refused request still comes back as a decodable frame with a success status, so callers
    /// look at Select and Code. A failed status or an undecodable body fails the test here.
    /// </summary>
    public async Task<ResponseFrame> SendAsync(RequestDictionary dic, string? userId, int loginKey)
    {
        using var response = await PostFormAsync(AES256.GetEncryptString(dic, userId, loginKey, TestGame.Key));
        response.EnsureSuccessStatusCode();
        Assert.True(ResponseDecoder.TryDecode(await response.Content.ReadAsStringAsync(), TestGame.Key, out var frame));
        return frame;
    }

    public async Task<(string Id, int Key)> LoginAsync(string googleId)
    {
        // Before login there is no account or key, so the request goes out with a null user id and
        // -1.
        var frame = await SendAsync(new RequestDictionary().Set("select", "login").Set("GoogleID", googleId)
            .Set("GoogleUserNickName", "Mia").Set("UserNickName", "Mia"), null, -1);
        // The answer must hold one record; its field 1 is the user id and field 3 the login key.
        var f = PayloadRecords.Split(frame.Payload).Single();
        return (f[1], int.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The server has to stop before the pools are cleared and the folder is deleted, since
        // open connections can keep server.db in use. A folder that still cannot be deleted does
        // not fail the test.
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
