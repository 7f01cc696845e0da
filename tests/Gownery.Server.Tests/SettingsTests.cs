/*
 * Checks how ServerSettings reads configuration: which storage a connection string selects, what
 * unset values default to, and which bad values throw and which fall back. The tests build their
 * configuration in memory from the listed pairs alone, so the machine's environment variables do
 * not affect them.
 */
using Microsoft.Extensions.Configuration;

namespace Gownery.Server.Tests;

public class SettingsTests
{
    /// <summary>
    /// The order of the keywords does not matter, and both Host and Server mark PostgreSQL. Text
    /// that is no connection string gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Host=db;Username=g;Database=g", true)]
    [InlineData("Username=g;Host=db", true)]
    [InlineData("Server=db;Port=5432", true)]
    [InlineData("Data Source=/tmp/server.db", false)]
    [InlineData("not a connection string at all", false)]
    public void Storage_is_chosen_by_the_connection_string(string cs, bool postgres) =>
        Assert.Equal(postgres, ServerSettings.IsPostgresConnection(cs));

    [Fact]
    public void Environment_overrides_the_shipped_defaults_and_bad_keys_stop_the_start()
    {
        ServerSettings Read(params (string, string?)[] values) => ServerSettings.FromConfiguration(new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Item1, v.Item2))).Build());

        // The range keeps the first 16 characters, a length that passes the key check.
        var shipped = Read(("Gownery:DefaultKey", "default-key-of-sixteen+"[..16]));
        Assert.True(shipped.UsingDefaultKey);
        Assert.StartsWith("Data Source=", shipped.ConnectionString, StringComparison.Ordinal);
        Assert.Equal("8.1", shipped.LatestVersion);

        // With both keys present GOWNERY_KEY wins, and UsingDefaultKey turns false.
        var set = Read(("Gownery:DefaultKey", "default-key-of-sixteen+"[..16]), ("GOWNERY_KEY", new string('k', 32)),
            ("GOWNERY_DB", "Host=db"), ("GOWNERY_LATEST_VERSION", "8.2"));
        Assert.Equal((new string('k', 32), false, "Host=db", "8.2"), (set.Key, set.UsingDefaultKey, set.ConnectionString, set.LatestVersion));

        Assert.Throws<InvalidOperationException>(() => Read(("GOWNERY_KEY", "too short")));

        // Abuse limits: unset keeps the default, a value outside its bounds stops the start.
        var key = ("GOWNERY_KEY", (string?)new string('k', 32));
        var limits = Read(key, ("GOWNERY_SIGNUPS_PER_ADDRESS", "3"), ("GOWNERY_STANDING_AGE_SECONDS", "0"), ("GOWNERY_REPORTS_PER_DAY", "4"),
            ("GOWNERY_KEY_FAILURES_PER_ACCOUNT", "7"), ("GOWNERY_CHAT_REPORTS_TO_BAN", "5")).Rules;
        // Set above: 3, 0, 4, 7 and 5. The others, 3600, 10, 50 and 86400, are defaults, so
        // changing a default in the rules breaks this line.
        Assert.Equal((3, 3600.0, 0.0, 10L, 4, 7, 50, 5, 86400.0),
            (limits.SignupsPerAddress, limits.SignupWindowSeconds, limits.StandingAgeSeconds, limits.StandingPoints, limits.ReportsPerDay,
             limits.KeyFailuresPerAccount, limits.KeyFailuresPerAddress, limits.ChatReportThreshold, limits.ChatBanSeconds));
        // Zero is out of bounds here, although GOWNERY_STANDING_AGE_SECONDS accepts it above.
        Assert.Throws<InvalidOperationException>(() => Read(key, ("GOWNERY_SIGNUPS_PER_ADDRESS", "0")));
        // Text that is no number throws as well; it does not fall back to the default.
        Assert.Throws<InvalidOperationException>(() => Read(key, ("GOWNERY_REPORTS_PER_DAY", "many")));

        var proxied = Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_TRUSTED_PROXIES", " 10.0.0.5, ::1"));
        // The list is split at commas and the blanks around an entry are dropped; IPv4 and IPv6
        // can be mixed.
        Assert.Equal(["10.0.0.5", "::1"], proxied.TrustedProxies.Select(a => a.ToString()));
        Assert.Empty(Read(("GOWNERY_KEY", new string('k', 32))).TrustedProxies);
        // Warm-up is on unless it is switched off.
        Assert.Equal((true, false), (proxied.WarmUp, Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_WARM_UP", "off")).WarmUp));
        // Entries must be single addresses; a network range stops the start.
        Assert.Throws<InvalidOperationException>(() => Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_TRUSTED_PROXIES", "10.0.0.0/8")));
    }

    /// <summary>
    /// Unlike the abuse limits, a bad value does not throw here. Anything outside 1 to 59, or no
    /// number at all, leaves a job minute at 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData("5", 5)]
    [InlineData("1", 1)]
    [InlineData("0", 60)]
    [InlineData("60", 60)]
    [InlineData("600", 60)]
    [InlineData("-5", 60)]
    [InlineData("fast", 60)]
    public void Only_a_test_setting_of_1_to_59_shortens_job_minutes(string? value, int seconds)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["GOWNERY_KEY"] = new string('k', 32),
            ["GOWNERY_TEST_JOB_SECONDS_PER_MINUTE"] = value,
        }).Build();
        Assert.Equal(seconds, ServerSettings.FromConfiguration(config).Rules.JobSecondsPerMinute);
    }
}
