using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Endpoint;
using Gownery.Server.Logging;
using Gownery.Server.Rules;
using Gownery.Server.Storage;
using Gownery.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Prometheus;

namespace Gownery.Server;

/// <summary>Builds the web application: the one game endpoint, health, storage and the request log.</summary>
public static class ServerHost
{
    /// <summary>
    /// The connection string alone picks the database: "Host=db;Database=g" gives PostgreSQL, "Data
    /// Source=server.db" gives SQLite. A string that cannot be parsed also goes to SQLite, since
    /// IsPostgresConnection returns false for it.
    /// </summary>
    public static IGameStore CreateStore(string connectionString) =>
        new SqlGameStore(ServerSettings.IsPostgresConnection(connectionString)
            ? Postgres(connectionString)
            : new SqliteDialect(connectionString));

    // Apart, so a server on SQLite (the one inside the game) never loads the PostgreSQL driver.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static SqlDialect Postgres(string connectionString) => new PostgresDialect(connectionString);

    /// <summary>
    /// A missing folder is not fatal: the server gets three empty tables and a warning, and still
    /// starts.
    /// </summary>
    public static GameTables LoadTables(ServerSettings settings, ILogger logger)
    {
        var folder = ContentLocator.Find(settings.ContentFolder);
        if (folder is null)
        {
            logger.LogWarning("No content folder with GameTable/ was found; the game tables are empty");
            return new GameTables([], [], []);
        }
        return GameTables.Load(folder, logger);
    }

    /// <summary>An address this process can reach itself on (a wildcard listener is asked on loopback).</summary>
    private static Uri? SelfUrl(ICollection<string> urls, int managementPort)
    {
        foreach (var url in urls)
        {
            var fixedUp = url.Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal).Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal)
                .Replace("://+", "://127.0.0.1", StringComparison.Ordinal).Replace("://*", "://127.0.0.1", StringComparison.Ordinal);
            if (Uri.TryCreate(fixedUp.EndsWith('/') ? fixedUp : fixedUp + "/", UriKind.Absolute, out var uri) && uri.Scheme == "http" && uri.Port != managementPort)
                return uri;
        }
        return null;
    }

    /// <summary>
    /// The host with its configuration: appsettings.json and appsettings.{Environment}.json beside the
    /// executable, wherever the server is started from (found in the working folder only, they were
    /// missed and every request wrote eight console lines), the environment and <paramref name="args"/>.
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(string[] args) =>
        WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });

    public static Task<WebApplication> BuildAsync(ServerSettings settings, string[] args, TimeProvider? time = null,
        GameTables? tables = null, Action<WebApplicationBuilder>? configure = null) =>
        BuildAsync(settings, CreateBuilder(args), time, tables, configure);

    public static async Task<WebApplication> BuildAsync(ServerSettings settings, WebApplicationBuilder builder, TimeProvider? time = null,
        GameTables? tables = null, Action<WebApplicationBuilder>? configure = null)
    {
        var metrics = new Operations.GameMetrics(Requests.All);
        var share = new ConnectionShare(ConnectionLimits.PerAddress(settings), settings.TrustedProxies, metrics.OverShare);
        var managementPort = Operations.ManagementAddress.PortOf(settings);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.ConfigureEndpointDefaults(listen =>
            {
                // The scraper's connections to the management address are no players': neither counted nor shared out.
                if (managementPort != 0 && listen.IPEndPoint?.Port == managementPort)
                    return;
                listen.Use(next => async connection =>
                {
                    metrics.ConnectionOpened();
                    try
                    {
                        await next(connection);
                    }
                    finally
                    {
                        metrics.ConnectionClosed();
                    }
                }).Use(share.Connections);
            });
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            ConnectionLimits.Apply(k.Limits, settings);
        });
        Logging.ConsoleFormat.Apply(builder.Services, builder.Configuration);
        configure?.Invoke(builder);
        Operations.ManagementAddress.Listen(builder, settings);
        var timeProvider = time ?? TimeProvider.System;
        var store = CreateStore(settings.ConnectionString);
        await store.MigrateAsync();
        if (store is SqlGameStore sql)
            sql.Timed = metrics.Database;
        var requestLog = new RequestLog(settings.RequestLogPath, timeProvider);
        var readiness = new Operations.Readiness(warm: !settings.WarmUp);
        builder.Services.AddSingleton(readiness);
        if (settings.Standalone)
        {
            Operations.Health.AddChecks(builder.Services, readiness);
            builder.Services.AddHostedService<Operations.Drain>();
        }
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(metrics);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(timeProvider);
        builder.Services.AddSingleton(requestLog);
        builder.Services.AddHostedService(_ => requestLog);
        builder.Services.AddSingleton(sp => tables ?? LoadTables(settings, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Gownery.Content")));
        builder.Services.AddSingleton(settings.StorePublicKeySource is { } keySource ? new ReceiptVerifier(keySource) : new ReceiptVerifier(settings.StorePublicKey));
        builder.Services.AddSingleton<GameService>();
        builder.Services.AddHostedService<Operations.ContestRoundCloser>();
        if (settings.TrustedProxies.Count > 0)
            builder.Services.Configure<Microsoft.AspNetCore.Builder.ForwardedHeadersOptions>(o =>
            {
                // Only the named proxies are believed (not the loopback default), and only their own hop.
                o.ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor;
                o.KnownProxies.Clear();
                o.KnownIPNetworks.Clear();
                foreach (var proxy in settings.TrustedProxies)
                    o.KnownProxies.Add(proxy);
            });

        var app = builder.Build();
        var log = app.Services.GetService<ILoggerFactory>()?.CreateLogger("Gownery.Server") ?? NullLogger.Instance;
        if (settings.UsingDefaultKey)
            log.LogWarning("Gownery:Key (GOWNERY_KEY) is not set: the shipped default key from appsettings.json is in use");
        if (string.IsNullOrWhiteSpace(settings.StorePublicKey) && settings.StorePublicKeySource is null)
            log.LogWarning("Gownery:StorePublicKey (GOWNERY_STORE_PUBLIC_KEY) is not set: store purchases will be refused");
        if (settings.Rules.JobSecondsPerMinute != new GameRules().JobSecondsPerMinute)
            log.LogWarning("Test setting: a job minute lasts {Seconds} s (never in a real game)", settings.Rules.JobSecondsPerMinute);
        log.LogInformation("Storage: {Kind}", settings.IsPostgres ? "PostgreSQL" : "SQLite");
        var game = app.Services.GetRequiredService<GameService>();
        if (settings.TrustedProxies.Count > 0)
        {
            app.Use(share.MarkProxied);
            app.UseForwardedHeaders();
            app.Use(share.CountForwarded);
        }
        Operations.ManagementAddress.Gate(app, settings);
        // The id the console log's scope and the request log carry, for finding one request in both.
        app.Use((http, next) =>
        {
            http.Response.Headers["X-Request-Id"] = http.TraceIdentifier;
            // While draining, connections close after their answer: none is left idle for the listener's close to cut.
            if (readiness.Draining)
                http.Response.Headers.Connection = "close";
            return next(http);
        });

        // The load balancer's check: 503 while warming up, while the database cannot be reached and while draining.
        if (settings.Standalone)
            Operations.Health.MapChecks(app);
        else
            Operations.Health.MapPlain(app, readiness, store, log);
        // For the operator's scraper; keep it off the public side of the proxy.
        app.MapMetrics("/metrics", metrics.Registry);
        app.MapPost("/game", http => GameEndpoint.HandleAsync(http, game, settings.MaxBodyBytes, readiness));
        if (settings.WarmUp)
            app.Lifetime.ApplicationStarted.Register(() => _ = Task.Run(async () =>
            {
                try
                {
                    await Operations.WarmUp.RunAsync(app.Services.GetRequiredService<GameTables>(), settings, app.Services.GetRequiredService<ReceiptVerifier>(),
                        store, SelfUrl(app.Urls, Operations.ManagementAddress.PortOf(settings)), readiness.WarmUpToken, log, app.Lifetime.ApplicationStopping);
                }
                catch (Exception ex) when (ex is System.Data.Common.DbException or IOException or InvalidOperationException or OperationCanceledException)
                {
                    // A failed warm-up only costs the first players some time; the health check still tells about the database.
                    log.LogWarning("Warm-up stopped: {Error}: {Message}", ex.GetType().Name, ex.Message);
                }
                readiness.WarmedUp();
            }));
        if (settings.Standalone)
        {
            var runtime = Operations.RuntimeMetrics.Start(metrics.Registry);
            app.Lifetime.ApplicationStopped.Register(runtime.Dispose);
        }
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());
        return app;
    }
}
