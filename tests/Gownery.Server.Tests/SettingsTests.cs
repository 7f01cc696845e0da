/*
 * Checks how configuration becomes ServerSettings: defaults, overrides, bounds, and the messages
 * for wrong values. Nearly all cases go through Read, which builds a configuration from name and
 * value pairs without touching the real process environment. Good input is compared by the
 * resulting properties, bad input by the SettingsException and its list of problems.
 */
using Gownery.Server.Configuration;
using Microsoft.Extensions.Configuration;

namespace Gownery.Server.Tests;

public class SettingsTests
{
    /// <summary>
    /// A Host or Server keyword selects PostgreSQL wherever it stands in the string. Text that is
    /// no connection string at all gives false and does not throw.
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
        // The slice keeps the first 16 characters, one of the key lengths the settings accept.
        var shipped = Read(("Gownery:DefaultKey", "default-key-of-sixteen+"[..16]));
        Assert.True(shipped.UsingDefaultKey);
        Assert.StartsWith("Data Source=", shipped.ConnectionString, StringComparison.Ordinal);
        Assert.Equal("8.1", shipped.LatestVersion);

        // Both a default key and a key of the operator's own are present here. The operator's
        // wins, and UsingDefaultKey turns false.
        var set = Read(("Gownery:DefaultKey", "default-key-of-sixteen+"[..16]), ("GOWNERY_KEY", new string('k', 32)),
            ("GOWNERY_DB", "Host=db"), ("GOWNERY_LATEST_VERSION", "8.2"));
        Assert.Equal((new string('k', 32), false, "Host=db", "8.2"), (set.Key, set.UsingDefaultKey, set.ConnectionString, set.LatestVersion));

        Assert.Throws<SettingsException>(() => Read(("GOWNERY_KEY", "too short")));

        // Abuse limits: unset keeps the default, a value outside its bounds stops the start.
        var key = ("GOWNERY_KEY", (string?)new string('k', 32));
        // Sets five limits and leaves four alone, so the expected values mix both: 3600, 10, 50
        // and 86400 are the defaults. Zero is valid for the standing age, although it is refused
        // for sign-ups per address below.
        var limits = Read(key, ("GOWNERY_SIGNUPS_PER_ADDRESS", "3"), ("GOWNERY_STANDING_AGE_SECONDS", "0"), ("GOWNERY_REPORTS_PER_DAY", "4"),
            ("GOWNERY_KEY_FAILURES_PER_ACCOUNT", "7"), ("GOWNERY_CHAT_REPORTS_TO_BAN", "5")).Rules;
        Assert.Equal((3, 3600.0, 0.0, 10L, 4, 7, 50, 5, 86400.0),
            (limits.SignupsPerAddress, limits.SignupWindowSeconds, limits.StandingAgeSeconds, limits.StandingPoints, limits.ReportsPerDay,
             limits.KeyFailuresPerAccount, limits.KeyFailuresPerAddress, limits.ChatReportThreshold, limits.ChatBanSeconds));
        Assert.Throws<SettingsException>(() => Read(key, ("GOWNERY_SIGNUPS_PER_ADDRESS", "0")));
        Assert.Throws<SettingsException>(() => Read(key, ("GOWNERY_REPORTS_PER_DAY", "many")));
        // One address's share of the connections: an eighth of the limit unless set.
        Assert.Equal(125, ConnectionLimits.PerAddress(Read(key, ("GOWNERY_MAX_CONNECTIONS", "1000"))));
        // An explicit share replaces the derived one: 40 instead of 1000 / 8 = 125.
        Assert.Equal(40, ConnectionLimits.PerAddress(Read(key, ("GOWNERY_MAX_CONNECTIONS", "1000"), ("GOWNERY_CONNECTIONS_PER_ADDRESS", "40"))));
        Assert.Throws<SettingsException>(() => Read(key, ("GOWNERY_CONNECTIONS_PER_ADDRESS", "0")));

        var proxied = Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_TRUSTED_PROXIES", " 10.0.0.5, ::1"));
        Assert.Equal(["10.0.0.5", "::1"], proxied.TrustedProxies.Select(a => a.ToString()));
        Assert.Empty(Read(("GOWNERY_KEY", new string('k', 32))).TrustedProxies);
        // Warm-up is on when nothing is set, and "off" disables it.
        Assert.Equal((true, false), (proxied.WarmUp, Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_WARM_UP", "off")).WarmUp));
        Assert.Throws<SettingsException>(() => Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_TRUSTED_PROXIES", "10.0.0.0/8")));

        // The database may also be named as the host's connection string "Game", but not as two different ones.
        Assert.Equal("Host=named", Read(key, ("ConnectionStrings:Game", "Host=named")).ConnectionString);
        // Naming the same database in both places is allowed; only differing values are a
        // conflict, and that is reported as one problem, not one for each source.
        Assert.Equal("Host=db", Read(key, ("ConnectionStrings:Game", "Host=db"), ("GOWNERY_DB", "Host=db")).ConnectionString);
        var two = Assert.Throws<SettingsException>(() => Read(key, ("ConnectionStrings:Game", "Host=named"), ("GOWNERY_DB", "Host=db")));
        Assert.Contains("name different databases", Assert.Single(two.Problems), StringComparison.Ordinal);
    }

    /// <summary>GOWNERY_* names from the environment, anything else as configuration keys (settings files, Gownery__*, the command line).</summary>
    private static ServerSettings Read(params (string Name, string? Value)[] values)
    {
        // Splits the pairs by the GOWNERY_ prefix, matched with exact case. The prefixed ones go
        // through AddGowneryEnvironment, the same translation to configuration keys that the
        // server code offers. A prefixed name given twice makes ToDictionary throw.
        var builder = new ConfigurationBuilder()
            .AddInMemoryCollection(values.Where(v => !v.Name.StartsWith("GOWNERY_", StringComparison.Ordinal))
                .Select(v => new KeyValuePair<string, string?>(v.Name, v.Value)));
        ServerConfiguration.AddGowneryEnvironment(builder, values.Where(v => v.Name.StartsWith("GOWNERY_", StringComparison.Ordinal))
            .ToDictionary(v => v.Name, v => v.Value));
        return ServerSettings.FromConfiguration(builder.Build());
    }

    [Fact]
    public void Every_wrong_setting_is_told_at_once_with_where_it_came_from_and_secrets_are_not_shown()
    {
        // Five entries lead to four problems: a misspelled configuration key is reported, but an
        // unknown GOWNERY_ name is not.
        var problems = Assert.Throws<SettingsException>(() => Read(("GOWNERY_KEY", "a secret too short"), ("GOWNERY_MAX_CONNECTIONS", "many"),
            ("Gownery:KeepAliveSeconds", "0"), ("Gownery:MaxConection", "5"), ("GOWNERY_NOT_A_SETTING", "x"))).Problems;
        // Both lists are sorted, so the order of the messages is free. The number settings repeat
        // the bad value, while the key's message gives only its source and the rule.
        Assert.Equal(new[]
        {
            "Gownery:MaxConnections = \"many\" (environment GOWNERY_MAX_CONNECTIONS): must be a whole number",
            "Gownery:MaxConection (MemoryConfigurationProvider): is not a setting",
            "Gownery:Key (environment GOWNERY_KEY): must be 16, 24 or 32 bytes of UTF-8 text",
            "Gownery:KeepAliveSeconds = \"0\" (MemoryConfigurationProvider): must be a whole number of seconds from 1 to 3600",
        }.Order(StringComparer.Ordinal), problems.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// In the second column 0 means that the start must fail; it is never an expected setting. Null
    /// stands for an unset value and gives 60, which may also be written out, while 600 is over the
    /// bound.
    /// </summary>
    [Theory]
    [InlineData(null, 60)]
    [InlineData("5", 5)]
    [InlineData("1", 1)]
    [InlineData("60", 60)]
    [InlineData("0", 0)]
    [InlineData("600", 0)]
    [InlineData("-5", 0)]
    [InlineData("fast", 0)]
    public void Only_a_test_setting_of_1_to_59_shortens_job_minutes_and_anything_else_stops_the_start(string? value, int seconds)
    {
        if (seconds == 0)
            Assert.Throws<SettingsException>(() => Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_TEST_JOB_SECONDS_PER_MINUTE", value)));
        else
            Assert.Equal(seconds, Read(("GOWNERY_KEY", new string('k', 32)), ("GOWNERY_TEST_JOB_SECONDS_PER_MINUTE", value)).Rules.JobSecondsPerMinute);
    }
}
