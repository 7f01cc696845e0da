/*
 * Gives the load runs one view of the server, whichever way it was obtained. StartAsync is the
 * only way in: with a URL it just records the address and key, otherwise it starts a server on a
 * new temporary folder. The instance then owns that server and folder, and DisposeAsync takes both
 * down.
 */
using Gownery.Server;
using Gownery.Server.Content;
using Gownery.Server.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.LoadGen;

/// <summary>
/// The server under load: one started in this process on a temporary database, or a running one
/// named by --url (its key in GOWNERY_KEY). Only the in-process one offers its store for seeding.
/// </summary>
public sealed class ServerTarget : IAsyncDisposable
{
    /// <summary>
    /// Thirty-two ASCII characters, the size of an AES-256 key; StartAsync gives the same value to
    /// the server and to the clients.
    /// </summary>
    public const string EmbeddedKey = "load-generator-key-of-32-bytes!!";

    /// <summary>
    /// Null together with m_folder for a server named by URL, which is how Store, Services and
    /// DisposeAsync tell the two cases apart.
    /// </summary>
    private readonly EmbeddedServer? m_server;
    private readonly string? m_folder;

    private ServerTarget(Uri url, string key, GameTables tables, EmbeddedServer? server, string? folder)
    {
        Url = url;
        Key = key;
        Tables = tables;
        m_server = server;
        m_folder = folder;
    }

    public Uri Url { get; }
    public string Key { get; }
    public GameTables Tables { get; }
    public IGameStore? Store => m_server?.Services.GetRequiredService<IGameStore>();
    public IServiceProvider? Services => m_server?.Services;

    public static async Task<ServerTarget> StartAsync(LoadOptions options)
    {
        var content = ContentLocator.Find(options.Content);
        // Without content the tables are empty, so the runs find no items for sale.
        var tables = content is null ? new GameTables([], [], []) : GameTables.Load(content, NullLogger.Instance);
        if (options.Url is not null)
        {
            if (!options.Url.IsLoopback)
                throw new ArgumentException("Load is only ever sent to this machine (127.0.0.1).");
            var key = Environment.GetEnvironmentVariable("GOWNERY_KEY") ?? throw new ArgumentException("GOWNERY_KEY must hold the server's key.");
            // Relies on the trailing slash that LoadOptions.Parse adds: "game" is appended to the
            // path instead of replacing its last segment.
            return new ServerTarget(new Uri(options.Url, "game"), key, tables, null, null);
        }
        var folder = Directory.CreateTempSubdirectory("gownery-load-").FullName;
        var server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions
        {
            Key = EmbeddedKey,
            DataFolder = folder,
            ConnectionString = options.Db,
            ContentFolder = options.Content,
            // Every simulated player signs up from this machine.
            Rules = new Gownery.Server.Rules.GameRules { SignupsPerAddress = 1_000_000 },
        });
        return new ServerTarget(server.GameUrl, EmbeddedKey, tables, server, folder);
    }

    public async ValueTask DisposeAsync()
    {
        if (m_server is null)
            return;
        // The order matters: the server stops first, then the pooled SQLite connections close,
        // because an open database file can block the deletion. A folder that still can't be
        // deleted is left behind rather than failing a finished run.
        await m_server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_folder!, recursive: true); } catch (IOException) { }
    }
}
