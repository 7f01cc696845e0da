/*
 * Checks how SettingsLoader.Load merges a shipped file with a user's file that is partly or wholly
 * unusable. Each test writes both files into its own temporary folder, loads them with the shipped
 * one first, and collects the reports in a list. The user's usable values must win, and everything
 * else must keep its shipped value.
 */
using Gownery.App;

namespace Gownery.EndToEnd.Tests;

public sealed class SettingsLoaderTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("gownery-settings-").FullName;

    private string Write(string name, string text)
    {
        var path = Path.Combine(m_Dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each row pairs one bad entry with a good Store. With "fast" as the timeout, the report names
    /// RequestTimeoutSeconds, the shipped 20 stays and Store still becomes "slow". The last row
    /// also shows that the key "store" is matched regardless of case.
    /// </summary>
    [Theory]
    [InlineData("{ \"RequestTimeoutSeconds\": \"fast\", \"Store\": \"slow\" }", "RequestTimeoutSeconds")]
    [InlineData("{ \"Server1\": null, \"Store\": \"slow\" }", "Server1")]
    [InlineData("{ \"SignIn\": [\"ok\"], \"Store\": \"slow\" }", "SignIn")]
    [InlineData("{ \"TestJobSecondsPerMinute\": 2.5, \"Store\": \"slow\" }", "TestJobSecondsPerMinute")]
    [InlineData("{ \"Sever1\": \"http://x\", \"store\": \"slow\" }", "Sever1")]
    public void A_wrong_value_or_a_misspelt_key_in_the_users_file_is_reported_alone_and_every_other_value_stays(string user, string wrongKey)
    {
        var shipped = Write("shipped.json", "{ \"SignIn\": \"ask\", \"AdAppId\": \"gownery-desktop\", \"RequestTimeoutSeconds\": 20, \"Server1\": \"\", \"TestJobSecondsPerMinute\": 3 }");
        var reports = new List<string>();

        var s = SettingsLoader.Load([shipped, Write("user.json", user)], reports.Add);

        // Assert.Single returns the only report, so a second complaint fails the test too.
        Assert.Contains(wrongKey, Assert.Single(reports), StringComparison.Ordinal);
        Assert.Equal(("ask", "gownery-desktop", 20.0, "", 3, "slow"), (s.SignIn, s.AdAppId, s.RequestTimeoutSeconds, s.Server1, s.TestJobSecondsPerMinute, s.Store));
    }

    /// <summary>
    /// Here the file fails as a whole, so the report names the file instead of a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"Store\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u00ff garbage")]
    public void A_users_file_that_is_no_settings_object_is_reported_and_the_shipped_values_stay(string user)
    {
        var shipped = Write("shipped.json", "{ \"SignIn\": \"ask\", \"Store\": \"ok\" }");
        var reports = new List<string>();

        var s = SettingsLoader.Load([shipped, Write("user.json", user)], reports.Add);

        Assert.Contains("user.json", Assert.Single(reports), StringComparison.Ordinal);
        Assert.Equal(("ask", "ok"), (s.SignIn, s.Store));
    }

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);
}
