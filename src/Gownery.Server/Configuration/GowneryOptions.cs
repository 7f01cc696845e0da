using System.ComponentModel.DataAnnotations;

namespace Gownery.Server.Configuration;

/// <summary>
/// The standalone server's settings: the "Gownery" section of the host's configuration
/// (appsettings.json, appsettings.{Environment}.json, GOWNERY_* and Gownery__* in the environment,
/// --Gownery:Name=value on the command line). A setting is one property here: its environment name
/// is GOWNERY_ and the property name in upper case with words split by underscores
/// (MaxConnections: GOWNERY_MAX_CONNECTIONS). The attributes are checked at start, all at once.
/// Unset (null) keeps the default that <see cref="ServerSettings.FromOptions"/> gives.
/// </summary>
public sealed class GowneryOptions
{
    public const string Section = "Gownery";

    /// <summary>Cipher key text shared with the client (16, 24 or 32 UTF-8 bytes).</summary>
    [CipherKey, Secret]
    public string? Key { get; set; }
    /// <summary>The key shipped in appsettings.json, used while <see cref="Key"/> is unset (a warning is logged).</summary>
    [CipherKey, Secret]
    public string? DefaultKey { get; set; }
    /// <summary>Connection string: "Data Source=…" (SQLite) or "Host=…" (PostgreSQL); also ConnectionStrings:Game.</summary>
    [Secret]
    public string? Db { get; set; }
    public string? DataDir { get; set; }
    [Range(1, int.MaxValue, ErrorMessage = "must be a whole number from 1 to 2147483647")]
    public int? MaxConnections { get; set; }
    /// <summary>Connections one address may hold at once (behind a trusted proxy: its requests in flight).</summary>
    [Range(1, int.MaxValue, ErrorMessage = "must be a whole number from 1 to 2147483647")]
    public int? ConnectionsPerAddress { get; set; }
    [Range(1, 3600, ErrorMessage = "must be a whole number of seconds from 1 to 3600")]
    public int? KeepAliveSeconds { get; set; }
    [Range(1, 600, ErrorMessage = "must be a whole number of seconds from 1 to 600")]
    public int? HeaderTimeoutSeconds { get; set; }
    public string? StorePackage { get; set; }
    [Secret]
    public string? StorePublicKey { get; set; }
    public string? Content { get; set; }
    public string? LatestVersion { get; set; }
    /// <summary>Request log file, "-" for standard output, "off" for none.</summary>
    public string? RequestLog { get; set; }
    [Range(1, 1_000_000, ErrorMessage = "must be a whole number from 1 to 1000000")]
    public int? SignupsPerAddress { get; set; }
    [Range(1, 30 * 86400, ErrorMessage = "must be a whole number of seconds from 1 to 2592000")]
    public int? SignupWindowSeconds { get; set; }
    [Range(0, 365 * 86400, ErrorMessage = "must be a whole number of seconds from 0 to 31536000")]
    public int? StandingAgeSeconds { get; set; }
    [Range(0, 1_000_000, ErrorMessage = "must be a whole number from 0 to 1000000")]
    public int? StandingPoints { get; set; }
    [Range(1, 10_000, ErrorMessage = "must be a whole number from 1 to 10000")]
    public int? ReportsPerDay { get; set; }
    [Range(1, 10_000, ErrorMessage = "must be a whole number from 1 to 10000")]
    public int? ChatReportsToBan { get; set; }
    [Range(1, 365 * 86400, ErrorMessage = "must be a whole number of seconds from 1 to 31536000")]
    public int? ChatBanSeconds { get; set; }
    [Range(1, 1_000_000, ErrorMessage = "must be a whole number from 1 to 1000000")]
    public int? KeyFailuresPerAccount { get; set; }
    [Range(1, 1_000_000, ErrorMessage = "must be a whole number from 1 to 1000000")]
    public int? KeyFailuresPerAddress { get; set; }
    /// <summary>Test setting: one table minute of a job lasts this many seconds (60 is a real minute).</summary>
    [Range(1, 60, ErrorMessage = "must be a whole number of seconds from 1 to 60")]
    public int? TestJobSecondsPerMinute { get; set; }
    /// <summary>Comma-separated addresses of the reverse proxies in front.</summary>
    [IpAddressList]
    public string? TrustedProxies { get; set; }
    /// <summary>"on" (the default) or "off".</summary>
    [OnOff]
    public string? WarmUp { get; set; }
    [Range(0.001, 1_000_000, ErrorMessage = "must be a positive number of hours")]
    public double? ContestRoundHours { get; set; }
    /// <summary>On SIGTERM, seconds /health/ready answers 503 while requests are still served, before the listener closes.</summary>
    [Range(0, 300, ErrorMessage = "must be a number of seconds from 0 to 300")]
    public double? DrainSeconds { get; set; }
    /// <summary>Where /metrics is served: http://address:port (loopback 127.0.0.1:9180 by default), or "off".</summary>
    [ManagementUrl]
    public string? ManagementUrl { get; set; }
}
