/*
 * Runs the game service in this process so that bench code can send it encrypted envelopes and
 * read the deciphered answers. CreateAsync settles on a database, migrates the store and builds
 * the service on the same BenchClock that callers hold, so advancing that clock moves the
 * service's time. LoginAsync comes first for a player, because the id and login key in its answer
 * go into the later envelopes. PostAsync carries the traffic: it passes an envelope to the service
 * and turns an undecipherable answer into an exception. DisposeAsync ends the run and removes the
 * temporary folder if CreateAsync made one.
 */
using System.Diagnostics;
using System.Globalization;
using Gownery.Protocol;
using Gownery.Server;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Logging;
using Gownery.Server.Rules;
using Gownery.Server.Storage;
using Gownery.Server.Store;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.Bench.Attack;

/// <summary>A clock the bench sets, optionally running faster than real time.</summary>
public sealed class BenchClock(DateTimeOffset start, double speed = 0) : TimeProvider
{
    /// <summary>
    /// Real time is measured from construction with the monotonic Stopwatch, so a change to the
    /// machine's clock doesn't move bench time.
    /// </summary>
    private readonly long m_started = Stopwatch.GetTimestamp();
    private TimeSpan m_offset;

    /// <summary>
    /// Bench time is the start, plus the advances, plus elapsed real time multiplied by speed. At
    /// speed 12, 9.5 real seconds add 114 seconds; at speed 0 time stands still until Advance is
    /// called.
    /// </summary>
    public override DateTimeOffset GetUtcNow() =>
        start + m_offset + (speed == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(m_started) * speed);

    public void Advance(TimeSpan by) => m_offset += by;

    public double UnixSeconds => GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
}

public sealed record BenchPlayer(string Id, int LoginKey, string Nickname)
{
    /// <summary>
    /// The server hands out the id as text, while the store's methods take it as a number. Text
    /// that isn't a whole number throws here.
    /// </summary>
    public long Number => long.Parse(Id, CultureInfo.InvariantCulture);
}

/// <summary>The game service over a fresh database and the shipped tables, driven by whole envelopes without HTTP.</summary>
public sealed class BenchGame : IAsyncDisposable
{
    public const string Key = "bench-key-for-the-gownery-server";
    public static readonly System.Security.Cryptography.RSA StoreKey = System.Security.Cryptography.RSA.Create(2048);
    private readonly string? m_folder;

    private BenchGame(GameService service, IGameStore store, BenchClock clock, string? folder)
    {
        Service = service;
        Store = store;
        Clock = clock;
        m_folder = folder;
    }

    public GameService Service { get; }
    public IGameStore Store { get; }
    public BenchClock Clock { get; }
    public GameTables Tables => Service.Tables;

    public static GameTables ShippedTables() =>
        GameTables.Load(ContentLocator.Find(null) ?? throw new InvalidOperationException("no content/ folder found"), NullLogger.Instance);

    /// <param name="wrap">Puts something between the service and the store (counting its calls).</param>
    public static async Task<BenchGame> CreateAsync(string? connectionString = null, GameRules? rules = null, BenchClock? clock = null,
        Func<IGameStore, IGameStore>? wrap = null)
    {
        // Stays null when the caller supplies a connection string, which tells DisposeAsync that
        // there is no folder to delete.
        string? folder = null;
        if (connectionString is null)
        {
            folder = Directory.CreateTempSubdirectory("gownery-attack-").FullName;
            connectionString = $"Data Source={Path.Combine(folder, "server.db")}";
        }
        var settings = new ServerSettings
        {
            Key = Key,
            ConnectionString = connectionString,
            Rules = rules ?? new GameRules(),
            StorePublicKey = Gownery.Protocol.StoreReceipt.ExportPublicKey(StoreKey),
            RequestLogPath = "off",
        };
        clock ??= new BenchClock(new DateTimeOffset(2026, 12, 22, 12, 0, 0, TimeSpan.Zero));
        var store = ServerHost.CreateStore(connectionString);
        await store.MigrateAsync();
        // The wrapper sits between the service and the store, while the Store property keeps the
        // bare store. Reads that the bench makes through Store therefore don't pass through a
        // counting wrapper.
        var used = wrap?.Invoke(store) ?? store;
        var service = new GameService(used, ShippedTables(), settings, new ReceiptVerifier(settings.StorePublicKey),
            new RequestLog("off", clock), clock, NullLogger<GameService>.Instance);
        return new BenchGame(service, store, clock, folder);
    }

    /// <summary>
    /// A player who hasn't logged in has no id or login key yet, so the envelope is built with null
    /// and -1 in their places.
    /// </summary>
    public static string LoginEnvelope(string googleId, string nickname) =>
        AES256.GetEncryptString(new RequestDictionary().Set("select", "login").Set("GoogleID", googleId)
            .Set("GoogleUserNickName", nickname).Set("UserNickName", nickname), null, -1, Key);

    public async Task<BenchPlayer> LoginAsync(string googleId, string nickname, string? source = null)
    {
        var frame = await PostAsync(LoginEnvelope(googleId, nickname), source);
        if (frame.Select != "login" || frame.Code != "1")
            throw new InvalidOperationException($"login refused: {frame}");
        // The login answer must hold exactly one record, or Single throws. Its fields are read by
        // position: 0 is the nickname, 1 the id and 3 the login key.
        var f = PayloadRecords.Split(frame.Payload).Single();
        return new BenchPlayer(f[1], int.Parse(f[3], CultureInfo.InvariantCulture), f[0]);
    }

    public static string Envelope(BenchPlayer player, string select, params (string Key, string? Value)[] keys) =>
        Envelope(player.Id, player.LoginKey, select, keys);

    public static string Envelope(string id, int loginKey, string select, params (string Key, string? Value)[] keys)
    {
        var dic = new RequestDictionary().Set("select", select).Set("UserID", id);
        foreach (var (k, v) in keys)
            dic.Set(k, v);
        return AES256.GetEncryptString(dic, id, loginKey, Key);
    }

    public Task<ResponseFrame> SendAsync(BenchPlayer player, string select, params (string Key, string? Value)[] keys) =>
        PostAsync(Envelope(player, select, keys));

    public async Task<ResponseFrame> PostAsync(string envelope, string? source = null)
    {
        // A refusal by the game still comes back as a frame for the caller to judge by Select and
        // Code. Only a status other than 200 or a body that doesn't decipher throws.
        var result = await Service.ProcessEnvelopeAsync(envelope, source);
        if (result.Status != 200 || !ResponseDecoder.TryDecode(result.Body, Key, out var frame))
            throw new InvalidOperationException($"answer {result.Status} did not decipher");
        return frame;
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: pooled SQLite connections keep the database file open after the store
        // is gone, so the pools are cleared before the folder is deleted. An IOException from the
        // deletion is swallowed, leaving the folder behind rather than failing the run.
        await Store.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (m_folder is not null)
        {
            try { Directory.Delete(m_folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
