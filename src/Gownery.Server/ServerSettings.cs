using Gownery.Protocol;
using Gownery.Server.Configuration;
using Gownery.Server.Rules;
using Microsoft.Extensions.Configuration;

namespace Gownery.Server;

/// <summary>
/// What the server runs with: made from the host's configuration (<see cref="GowneryOptions"/>) for a
/// standalone server, given by the app for the embedded one; the key and connection strings never reach a log.
/// </summary>
public sealed record ServerSettings
{
    public required string Key { get; init; }
    public required string ConnectionString { get; init; }
    public string? StorePublicKey { get; init; }
    /// <summary>The store package a receipt must be signed for.</summary>
    public string StorePackage { get; init; } = StoreReceipt.GamePackage;
    /// <summary>Instead of <see cref="StorePublicKey"/>: a key made while the server starts, read on the first purchase.</summary>
    public Func<string?>? StorePublicKeySource { get; init; }
    public string? ContentFolder { get; init; }
    public string LatestVersion { get; init; } = GameVersion.Text;
    public int MaxBodyBytes { get; init; } = 32 * 1024;
    /// <summary>Connections held at once; null: three quarters of the open-file limit (ConnectionLimits).</summary>
    public long? MaxConnections { get; init; }
    /// <summary>Connections one address (IPv4, or IPv6 /64) may hold at once; null: an eighth of the limit (ConnectionLimits).</summary>
    public int? ConnectionsPerAddress { get; init; }
    /// <summary>How long an idle keep-alive connection stays open.</summary>
    public double KeepAliveSeconds { get; init; } = 30;
    /// <summary>How long a client may take to send a request's headers.</summary>
    public double HeaderTimeoutSeconds { get; init; } = 10;
    /// <summary>File for the request log; "-" writes to standard output, "off" or null writes nothing.</summary>
    public string? RequestLogPath { get; init; }
    public GameRules Rules { get; init; } = new();
    public bool UsingDefaultKey { get; init; }
    /// <summary>Length of a contest round; the instances close it when it is over. Null: closed by `admin close-round`.</summary>
    public double? ContestRoundHours { get; init; }
    /// <summary>Reverse proxies whose X-Forwarded-For names the player's address; none: the connection's address counts.</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];
    /// <summary>Run the game's paths once after start, answering /health with 503 until done (a standalone server's default).</summary>
    public bool WarmUp { get; init; }

    /// <summary>A server on its own (not inside the game): health checks with live and ready, draining on stop.</summary>
    public bool Standalone { get; init; }
    /// <summary>On stop, how long /health/ready answers 503 while requests are still served before the listener closes.</summary>
    public double DrainSeconds { get; init; }
    /// <summary>Where /metrics is served (http://address:port), apart from the game's port; null: none (the server inside the game serves it on its own loopback port).</summary>
    public string? ManagementUrl { get; init; }

    public const string DefaultManagementUrl = "http://127.0.0.1:9180";

    public bool IsPostgres => IsPostgresConnection(ConnectionString);

    /// <summary>A connection string that names a host is PostgreSQL; one with a data source is SQLite.</summary>
    public static bool IsPostgresConnection(string cs)
    {
        var b = new System.Data.Common.DbConnectionStringBuilder();
        try
        {
            b.ConnectionString = cs;
        }
        catch (ArgumentException)
        {
            return false;
        }
        return b.ContainsKey("Host") || b.ContainsKey("Server");
    }

    /// <summary>The server's data folder: the one given, else GOWNERY_DATA_DIR, else $XDG_DATA_HOME/gownery/server.</summary>
    public static string DefaultDataFolder(string? given = null)
    {
        var explicitDir = string.IsNullOrWhiteSpace(given) ? Environment.GetEnvironmentVariable("GOWNERY_DATA_DIR") : given;
        if (!string.IsNullOrWhiteSpace(explicitDir))
            return explicitDir;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "gownery", "server");
    }

    /// <summary>The checked settings of <paramref name="config"/>; a <see cref="SettingsException"/> lists every wrong one.</summary>
    public static ServerSettings FromConfiguration(IConfiguration config) => FromOptions(ServerConfiguration.Read(config));

    /// <summary>What the server runs with, from options already checked (<see cref="ServerConfiguration.Read"/>): unset ones keep their defaults.</summary>
    public static ServerSettings FromOptions(GowneryOptions o)
    {
        var dataFolder = DefaultDataFolder(o.DataDir);
        var rules = new GameRules { JobSecondsPerMinute = GameRules.JobMinuteFromTestSetting(o.TestJobSecondsPerMinute ?? 0) };
        return new ServerSettings
        {
            Key = string.IsNullOrEmpty(o.Key) ? o.DefaultKey ?? "" : o.Key,
            UsingDefaultKey = string.IsNullOrEmpty(o.Key),
            ConnectionString = string.IsNullOrWhiteSpace(o.Db) ? $"Data Source={Path.Combine(dataFolder, "server.db")}" : o.Db,
            StorePublicKey = string.IsNullOrWhiteSpace(o.StorePublicKey) ? null : o.StorePublicKey,
            StorePackage = string.IsNullOrWhiteSpace(o.StorePackage) ? StoreReceipt.GamePackage : o.StorePackage.Trim(),
            ContentFolder = string.IsNullOrWhiteSpace(o.Content) ? null : o.Content,
            LatestVersion = string.IsNullOrWhiteSpace(o.LatestVersion) ? GameVersion.Text : o.LatestVersion,
            RequestLogPath = o.RequestLog ?? Path.Combine(dataFolder, "requests.log"),
            Rules = rules with
            {
                SignupsPerAddress = o.SignupsPerAddress ?? rules.SignupsPerAddress,
                SignupWindowSeconds = o.SignupWindowSeconds ?? rules.SignupWindowSeconds,
                StandingAgeSeconds = o.StandingAgeSeconds ?? rules.StandingAgeSeconds,
                StandingPoints = o.StandingPoints ?? rules.StandingPoints,
                ReportsPerDay = o.ReportsPerDay ?? rules.ReportsPerDay,
                ChatReportThreshold = o.ChatReportsToBan ?? rules.ChatReportThreshold,
                ChatBanSeconds = o.ChatBanSeconds ?? rules.ChatBanSeconds,
                KeyFailuresPerAccount = o.KeyFailuresPerAccount ?? rules.KeyFailuresPerAccount,
                KeyFailuresPerAddress = o.KeyFailuresPerAddress ?? rules.KeyFailuresPerAddress,
            },
            MaxConnections = o.MaxConnections,
            ConnectionsPerAddress = o.ConnectionsPerAddress,
            KeepAliveSeconds = o.KeepAliveSeconds ?? 30,
            HeaderTimeoutSeconds = o.HeaderTimeoutSeconds ?? 10,
            ContestRoundHours = o.ContestRoundHours,
            TrustedProxies = IpAddressListAttribute.Parse(o.TrustedProxies) ?? [],
            WarmUp = string.IsNullOrWhiteSpace(o.WarmUp) || OnOffAttribute.IsOn(o.WarmUp) != false,
            Standalone = true,
            DrainSeconds = o.DrainSeconds ?? 5,
            ManagementUrl = string.IsNullOrWhiteSpace(o.ManagementUrl) ? DefaultManagementUrl
                : OnOffAttribute.IsOn(o.ManagementUrl) == false ? null : o.ManagementUrl.Trim(),
        };
    }
}
