using Gownery.Protocol;
using Gownery.Server.Endpoint;
using Gownery.Server.Logging;
using Gownery.Server.Rules;
using Gownery.Server.Storage;
using Gownery.Server.Store;
using Microsoft.Extensions.Logging.Abstractions;

namespace Gownery.Server.Tests.Support;

/// <summary>A signed-in player as the client holds it after the login answer.</summary>
public sealed record Player(string Id, int LoginKey, string Nickname, string[] LoginFields);

/// <summary>
/// The game service over a real database, driven through whole envelopes (cipher, JSON,
/// key check, dispatch) but without HTTP, with a clock the test moves.
/// </summary>
public sealed class TestGame : IAsyncDisposable
{
    public const string Key = "test-key-for-the-gownery-server!";
    private readonly string? m_folder;
    private readonly string m_connectionString;
    private readonly GameService[] m_services;
    private readonly IGameStore[] m_stores;
    private int m_next;

    private TestGame(GameService[] services, IGameStore[] stores, ManualClock clock, string? folder, string connectionString)
    {
        m_connectionString = connectionString;
        m_services = services;
        m_stores = stores;
        Clock = clock;
        m_folder = folder;
    }

    /// <summary>The first instance; envelopes go to each instance in turn.</summary>
    public GameService Service => m_services[0];
    public IGameStore Store => m_stores[0];
    public ManualClock Clock { get; }
    public int Instances => m_services.Length;

    /// <summary>The store of instance <paramref name="i"/> (modulo the count).</summary>
    public IGameStore StoreOf(int i) => m_stores[i % m_stores.Length];

    /// <summary>
    /// The game on one database; with several instances each has its own store and caches, as
    /// separate server processes would, and consecutive envelopes go to different instances.
    /// </summary>
    public static async Task<TestGame> CreateAsync(string? connectionString = null, GameRules? rules = null, string? storePublicKey = "", int instances = 1,
        Microsoft.Extensions.Logging.ILogger<GameService>? logger = null)
    {
        string? folder = null;
        if (connectionString is null)
        {
            folder = Directory.CreateTempSubdirectory("gownery-test-").FullName;
            connectionString = $"Data Source={Path.Combine(folder, "server.db")}";
        }
        var settings = new ServerSettings
        {
            Key = Key,
            ConnectionString = connectionString,
            Rules = rules ?? new GameRules(),
            StorePublicKey = storePublicKey == "" ? TestStore.PublicKey : storePublicKey,
        };
        // 2026-12-22 12:00 UTC, 21:00 in Korea.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 22, 12, 0, 0, TimeSpan.Zero));
        var stores = new IGameStore[instances];
        var services = new GameService[instances];
        for (var i = 0; i < instances; i++)
        {
            stores[i] = ServerHost.CreateStore(connectionString);
            await stores[i].MigrateAsync();
            services[i] = new GameService(stores[i], TestTables.Create(), settings, new ReceiptVerifier(settings.StorePublicKey),
                new RequestLog("off", clock), clock, logger ?? NullLogger<GameService>.Instance);
        }
        var game = new TestGame(services, stores, clock, folder, connectionString);
        if (instances > 1)
            await game.WaitUntilLiveAsync();
        return game;
    }

    private long m_marks;

    /// <summary>
    /// Until every instance has been told every change committed so far: a player's next request
    /// comes later than the database's notifications take (a few milliseconds), and this waits
    /// for them instead of for a guessed time. Notifications arrive in commit order, so a mark
    /// sent now arrives after all of them.
    /// </summary>
    public async Task ChangesToldAsync()
    {
        var mark = Interlocked.Increment(ref m_marks);
        var seen = m_stores.Select(_ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        var handlers = m_stores.Select((s, i) => (Action<long>)(m => { if (m == mark) seen[i].TrySetResult(); })).ToArray();
        for (var i = 0; i < m_stores.Length; i++)
            m_stores[i].Changes.Marked += handlers[i];
        try
        {
            await using (var conn = new Npgsql.NpgsqlConnection(m_connectionString))
            {
                await conn.OpenAsync();
                await using var cmd = new Npgsql.NpgsqlCommand($"SELECT pg_notify('{Storage.PostgresDialect.ChangesChannel}', 's{mark}')", conn);
                await cmd.ExecuteNonQueryAsync();
            }
            await Task.WhenAll(seen.Select(t => t.Task)).WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            for (var i = 0; i < m_stores.Length; i++)
                m_stores[i].Changes.Marked -= handlers[i];
        }
    }

    /// <summary>Until every instance hears the others' changes (its notification connection is up).</summary>
    public async Task WaitUntilLiveAsync()
    {
        for (var i = 0; i < 500 && !m_stores.All(s => s.Changes.Live); i++)
            await Task.Delay(10);
        Assert.True(m_stores.All(s => s.Changes.Live), "every instance listens for the others' changes");
    }

    public async Task<Player> LoginAsync(string googleId, string nickname = "Mia", string? source = null)
    {
        var frame = await SendLoginAsync(googleId, nickname, source);
        Assert.Equal(("login", "1"), (frame.Select, frame.Code));
        var fields = PayloadRecords.Split(frame.Payload).Single();
        return new Player(fields[1], int.Parse(fields[3], System.Globalization.CultureInfo.InvariantCulture), fields[0], fields);
    }

    public Task<ResponseFrame> SendLoginAsync(string googleId, string nickname = "Mia", string? source = null)
    {
        var dic = new RequestDictionary().Set("select", "login").Set("GoogleID", googleId)
            .Set("GoogleUserNickName", nickname).Set("UserNickName", nickname);
        return PostAsync(AES256.GetEncryptString(dic, null, -1, Key), source);
    }

    /// <summary>Sends a request the way the client builds it: select, UserID, own keys, then the envelope keys.</summary>
    public Task<ResponseFrame> SendAsync(Player player, string select, params (string Key, string? Value)[] keys) =>
        PostAsync(Envelope(player, select, keys));

    /// <summary>The enciphered request, to send as it stands (again and again for a replay).</summary>
    public static string Envelope(Player player, string select, params (string Key, string? Value)[] keys)
    {
        var dic = new RequestDictionary().Set("select", select).Set("UserID", player.Id);
        foreach (var (k, v) in keys)
            dic.Set(k, v);
        return AES256.GetEncryptString(dic, player.Id, player.LoginKey, Key);
    }

    public async Task<ResponseFrame> PostAsync(string envelope, string? source = null)
    {
        var service = m_services[(int)((uint)Interlocked.Increment(ref m_next) % (uint)m_services.Length)];
        var result = await service.ProcessEnvelopeAsync(envelope, source);
        if (m_services.Length > 1)
            await ChangesToldAsync();
        Assert.Equal(200, result.Status);
        Assert.True(ResponseDecoder.TryDecode(result.Body, Key, out var frame), "the answer deciphers");
        return frame;
    }

    /// <summary>Every frame of an answer's body, the notices ahead of the answer first.</summary>
    public async Task<List<ResponseFrame>> SendFramesAsync(Player player, string select, params (string Key, string? Value)[] keys)
    {
        var result = await Service.ProcessEnvelopeAsync(Envelope(player, select, keys));
        Assert.Equal(200, result.Status);
        return result.Body.Split('\n').Select(line =>
        {
            Assert.True(ResponseDecoder.TryDecode(line, Key, out var frame), "each line deciphers");
            return frame;
        }).ToList();
    }

    public async Task<long> JewelsAsync(Player p) => (await Store.GetAccountAsync(long.Parse(p.Id, System.Globalization.CultureInfo.InvariantCulture)))!.Jewels;

    public async Task<IReadOnlySet<int>> OwnedAsync(Player p) => await Store.GetOwnedItemsAsync(long.Parse(p.Id, System.Globalization.CultureInfo.InvariantCulture));

    public async ValueTask DisposeAsync()
    {
        foreach (var store in m_stores)
            await store.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (m_folder is not null)
        {
            try { Directory.Delete(m_folder, recursive: true); }
            catch (IOException) { }
        }
    }
}

public static class FrameAssert
{
    public static string[] Ok(ResponseFrame frame, string select)
    {
        Assert.True(frame.Select == select && frame.Code == "1", $"expected {select}?1 but got {frame}");
        return PayloadRecords.Split(frame.Payload).Single();
    }

    public static void Error(ResponseFrame frame, string text)
    {
        Assert.Equal("error", frame.Select);
        Assert.Equal(text, frame.Payload);
    }
}

/// <summary>Keeps the warnings a component logs, for tests that check an operator is told.</summary>
public sealed class ListLogger<T> : Microsoft.Extensions.Logging.ILogger<T>
{
    public System.Collections.Concurrent.ConcurrentQueue<string> Warnings { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => true;

    public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, Microsoft.Extensions.Logging.EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (logLevel >= Microsoft.Extensions.Logging.LogLevel.Warning)
            Warnings.Enqueue(formatter(state, exception));
    }
}
