using Gownery.Protocol;
using Gownery.Server.Backups;
using Gownery.Server.Content;
using Gownery.Server.Rules;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Gownery.Server;

/// <summary>What the app passes to the server it runs inside its own process.</summary>
public sealed record EmbeddedServerOptions
{
    /// <summary>The cipher key text shared with the client.</summary>
    public required string Key { get; init; }
    /// <summary>Folder for the database and request log when no connection string is given.</summary>
    public string? DataFolder { get; init; }
    public string? ConnectionString { get; init; }
    public string? ContentFolder { get; init; }
    public string? StorePublicKey { get; init; }
    /// <summary>Instead of <see cref="StorePublicKey"/>: a key still being made, asked for on the first purchase.</summary>
    public Func<string?>? StorePublicKeySource { get; init; }
    public string LatestVersion { get; init; } = GameVersion.Text;
    public GameRules Rules { get; init; } = new();
    public TimeProvider? Time { get; init; }
    /// <summary>Tables to use instead of the content folder (tests).</summary>
    public GameTables? Tables { get; init; }
    /// <summary>Request log file (one per day beside it); off unless given, since a player's machine needs none.</summary>
    public string? RequestLogPath { get; init; }
    /// <summary>
    /// Copies of the database kept in the data folder's backups/, one taken after each start; 0 takes
    /// none. With copies kept, a start that finds the database missing while a good copy remains
    /// fails with <see cref="MissingDatabaseException"/> instead of making an empty one.
    /// </summary>
    public int KeepBackups { get; init; }
    /// <summary>
    /// False: nothing listens, and the game in this process hands its envelopes to
    /// <see cref="EmbeddedServer.HandleAsync"/> (no socket, no HTTP stack started).
    /// </summary>
    public bool Listen { get; init; } = true;
}

/// <summary>The game server on 127.0.0.1 at a free port, inside the calling process.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication m_app;
    private int m_stopped;

    private readonly Endpoint.GameService m_game;

    private EmbeddedServer(WebApplication app, Uri baseUrl, Task<DatabaseBackup?> backup)
    {
        m_app = app;
        BaseUrl = baseUrl;
        Backup = backup;
        m_game = app.Services.GetRequiredService<Endpoint.GameService>();
    }

    /// <summary>
    /// Answers one envelope (the form field "data") as POST /game does: 200 with the enciphered
    /// answer, or 400 with a plain text. The sender counts as this machine (127.0.0.1).
    /// </summary>
    public async Task<(int Status, string Body)> HandleAsync(string data)
    {
        var result = await m_game.ProcessEnvelopeAsync(data, "127.0.0.1", $"in-process-{Interlocked.Increment(ref m_requests)}").ConfigureAwait(false);
        return (result.Status, result.Body);
    }

    private long m_requests;

    /// <summary>The copy of the database taken after this start (null when none was asked for or there was none to take).</summary>
    public Task<DatabaseBackup?> Backup { get; }

    /// <summary>For example http://127.0.0.1:41234/ ; the game endpoint is GameUrl (port 0 when nothing listens).</summary>
    public Uri BaseUrl { get; }

    public Uri GameUrl => new(BaseUrl, "game");

    public IServiceProvider Services => m_app.Services;

    public static async Task<EmbeddedServer> StartAsync(EmbeddedServerOptions options, CancellationToken ct = default)
    {
        var dataFolder = options.DataFolder ?? ServerSettings.DefaultDataFolder();
        var settings = new ServerSettings
        {
            Key = options.Key,
            ConnectionString = options.ConnectionString ?? $"Data Source={Path.Combine(dataFolder, "server.db")}",
            StorePublicKey = options.StorePublicKey,
            StorePublicKeySource = options.StorePublicKeySource,
            ContentFolder = options.ContentFolder,
            LatestVersion = options.LatestVersion,
            Rules = options.Rules,
            RequestLogPath = options.RequestLogPath ?? "off",
        };
        if (!Protocol.AES256.IsValidKey(settings.Key))
            throw new ArgumentException("The key text must be 16, 24 or 32 bytes of UTF-8.", nameof(options));
        var backups = options.KeepBackups > 0 && options.ConnectionString is null ? Backups(dataFolder, options.KeepBackups, options.Time) : null;
        if (backups is not null)
            await GuardSavedGameAsync(backups, ct);
        var app = await ServerHost.BuildAsync(settings, [], options.Time, options.Tables, b =>
        {
            if (options.Listen) b.WebHost.UseUrls("http://127.0.0.1:0");
            else b.Services.AddSingleton<Microsoft.AspNetCore.Hosting.Server.IServer, InProcessOnly>();
            b.Logging.SetMinimumLevel(LogLevel.Warning);
            // Above the levels of appsettings.json: inside the app only warnings are worth a line.
            b.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning" });
        });
        await app.StartAsync(ct);
        var url = app.Urls.FirstOrDefault() ?? "http://127.0.0.1:0/";
        // Taken once the server answers, off the start path: the first requests need not wait for it.
        var backup = backups is not null ? Task.Run(() => backups.TakeAsync()) : Task.FromResult<DatabaseBackup?>(null);
        return new EmbeddedServer(app, new Uri(url.EndsWith('/') ? url : url + "/"), backup);
    }

    /// <summary>The rolling copies of the database in <paramref name="dataFolder"/> (its backups/ folder).</summary>
    public static RollingBackups Backups(string dataFolder, int keep = 3, TimeProvider? time = null) =>
        new(Path.Combine(dataFolder, "server.db"), Path.Combine(dataFolder, "backups"), keep, time);

    // Before the server opens (and so makes) its database: a restore cut short is finished, and a
    // database gone while good copies remain is not replaced by an empty one unasked.
    private static async Task GuardSavedGameAsync(RollingBackups backups, CancellationToken ct)
    {
        if (await backups.FinishInterruptedRestoreAsync(ct) || File.Exists(backups.Database)) return;
        if (await backups.NewestGoodAsync(ct) is { } newest) throw new MissingDatabaseException(backups.Database, newest);
        // Only damaged copies: the new database starts, and they stay aside instead of rotating out,
        // unless a good copy of an earlier game is kept aside already: that one is worth more.
        if (!await backups.PreviousHoldsGoodAsync(ct))
            backups.SetAsidePrevious();
    }

    /// <summary>True when a start failed because the database is missing while a good backup of it remains.</summary>
    public static bool IsMissingDatabase(Exception e) => e.GetBaseException() is MissingDatabaseException;

    /// <summary>True when a start failed because the database file is damaged (not a database, or corrupt).</summary>
    public static bool IsDamagedDatabase(Exception e) =>
        e.GetBaseException() is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: SqliteNotADatabase or SqliteCorrupt };

    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref m_stopped, 1) == 0)
            await m_app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        // A copy still being written finishes first (its partial file would be left behind otherwise).
        await Backup.ContinueWith(_ => { }, TaskScheduler.Default);
        await m_app.DisposeAsync();
    }
}
