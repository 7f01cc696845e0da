using System.Globalization;
using Gownery.Protocol;
using Gownery.Server.Rules;
using Microsoft.Extensions.Configuration;

namespace Gownery.Server;

/// <summary>
/// What the server runs with. Read from the environment (GOWNERY_*) with the shipped
/// appsettings.json as the fallback; the key and connection strings never reach a log.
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
    public string LatestVersion { get; init; } = "8.1";
    public int MaxBodyBytes { get; init; } = 32 * 1024;
    /// <summary>Connections held at once; null: three quarters of the open-file limit (ConnectionLimits).</summary>
    public long? MaxConnections { get; init; }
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

    public static string DefaultDataFolder()
    {
        var explicitDir = Environment.GetEnvironmentVariable("GOWNERY_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(explicitDir))
            return explicitDir;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "gownery", "server");
    }

    public static ServerSettings FromConfiguration(IConfiguration config)
    {
        var envKey = config["GOWNERY_KEY"];
        var key = string.IsNullOrEmpty(envKey) ? config["Gownery:DefaultKey"] ?? "" : envKey;
        if (!AES256.IsValidKey(key))
            throw new InvalidOperationException("GOWNERY_KEY must be 16, 24 or 32 bytes of UTF-8 text.");
        var dataFolder = DefaultDataFolder();
        var db = config["GOWNERY_DB"];
        var version = config["GOWNERY_LATEST_VERSION"];
        var jobMinute = config["GOWNERY_TEST_JOB_SECONDS_PER_MINUTE"];
        double? roundHours = null;
        if (config["GOWNERY_CONTEST_ROUND_HOURS"] is { Length: > 0 } rh)
        {
            if (!double.TryParse(rh, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var h) || h <= 0)
                throw new InvalidOperationException("GOWNERY_CONTEST_ROUND_HOURS must be a positive number of hours.");
            roundHours = h;
        }
        return new ServerSettings
        {
            Key = key,
            UsingDefaultKey = string.IsNullOrEmpty(envKey),
            ConnectionString = string.IsNullOrWhiteSpace(db) ? $"Data Source={Path.Combine(dataFolder, "server.db")}" : db,
            StorePublicKey = config["GOWNERY_STORE_PUBLIC_KEY"],
            StorePackage = string.IsNullOrWhiteSpace(config["GOWNERY_STORE_PACKAGE"]) ? StoreReceipt.GamePackage : config["GOWNERY_STORE_PACKAGE"]!.Trim(),
            ContentFolder = config["GOWNERY_CONTENT"],
            LatestVersion = string.IsNullOrWhiteSpace(version) ? "8.1" : version,
            RequestLogPath = config["GOWNERY_REQUEST_LOG"] ?? Path.Combine(dataFolder, "requests.log"),
            Rules = LimitsFrom(config, new GameRules { JobSecondsPerMinute = GameRules.JobMinuteFromTestSetting(int.TryParse(jobMinute, NumberStyles.None, CultureInfo.InvariantCulture, out var m) ? m : 0) }),
            MaxConnections = Number(config, "GOWNERY_MAX_CONNECTIONS", 1, int.MaxValue),
            KeepAliveSeconds = Number(config, "GOWNERY_KEEPALIVE_SECONDS", 1, 3600) ?? 30,
            HeaderTimeoutSeconds = Number(config, "GOWNERY_HEADER_TIMEOUT_SECONDS", 1, 600) ?? 10,
            ContestRoundHours = roundHours,
            TrustedProxies = Addresses(config, "GOWNERY_TRUSTED_PROXIES"),
            WarmUp = !string.Equals(config["GOWNERY_WARM_UP"], "off", StringComparison.OrdinalIgnoreCase),
        };
    }

    /// <summary>The abuse limits an operator may change; each unset one keeps its default.</summary>
    private static GameRules LimitsFrom(IConfiguration config, GameRules rules) => rules with
    {
        SignupsPerAddress = Number(config, "GOWNERY_SIGNUPS_PER_ADDRESS", 1, 1_000_000) ?? rules.SignupsPerAddress,
        SignupWindowSeconds = Number(config, "GOWNERY_SIGNUP_WINDOW_SECONDS", 1, 30 * 86400) ?? rules.SignupWindowSeconds,
        StandingAgeSeconds = Number(config, "GOWNERY_STANDING_AGE_SECONDS", 0, 365 * 86400) ?? rules.StandingAgeSeconds,
        StandingPoints = Number(config, "GOWNERY_STANDING_POINTS", 0, 1_000_000) ?? rules.StandingPoints,
        ReportsPerDay = Number(config, "GOWNERY_REPORTS_PER_DAY", 1, 10_000) ?? rules.ReportsPerDay,
        ChatReportThreshold = Number(config, "GOWNERY_CHAT_REPORTS_TO_BAN", 1, 10_000) ?? rules.ChatReportThreshold,
        ChatBanSeconds = Number(config, "GOWNERY_CHAT_BAN_SECONDS", 1, 365 * 86400) ?? rules.ChatBanSeconds,
        KeyFailuresPerAccount = Number(config, "GOWNERY_KEY_FAILURES_PER_ACCOUNT", 1, 1_000_000) ?? rules.KeyFailuresPerAccount,
        KeyFailuresPerAddress = Number(config, "GOWNERY_KEY_FAILURES_PER_ADDRESS", 1, 1_000_000) ?? rules.KeyFailuresPerAddress,
    };

    /// <summary>A comma-separated list of IP addresses; anything else stops the start with a message.</summary>
    private static System.Net.IPAddress[] Addresses(IConfiguration config, string name)
    {
        var parts = (config[name] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var addresses = new System.Net.IPAddress[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!System.Net.IPAddress.TryParse(parts[i], out addresses[i]!))
                throw new InvalidOperationException($"{name} must list IP addresses separated by commas.");
        return addresses;
    }

    /// <summary>A whole number setting within bounds, null when not set; anything else stops the start with a message.</summary>
    private static int? Number(IConfiguration config, string name, int min, int max)
    {
        var text = config[name];
        if (string.IsNullOrWhiteSpace(text))
            return null;
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new InvalidOperationException($"{name} must be a whole number from {min} to {max}.");
        return n;
    }
}
