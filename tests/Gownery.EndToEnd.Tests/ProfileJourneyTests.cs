/*
 * Plays the desktop sign-in through several starts of the game on one data folder, damaging
 * profile.json between them, and then checks the recovery and name-cleaning helpers directly. Each
 * start has its own using block, so one game has ended before the file is read or changed for the
 * next. The player's id is carried from the first start to the last to tell a kept account from a
 * new one.
 */
using System.Globalization;
using System.Text.Json;
using Gownery.Game.Core;
using Gownery.Game.Platform;
using Gownery.Platform.Desktop;
using Gownery.Platform.Desktop.SignIn;

namespace Gownery.EndToEnd.Tests;

/// <summary>The desktop sign-in as the shipped game runs it: a name asked on the first start, a damaged profile never silently replaced.</summary>
[Collection(OneGameAtATime.Name)]
public sealed class ProfileJourneyTests : IDisposable
{
    private readonly string m_DataDir = Path.Combine(Path.GetTempPath(), "gownery-e2e-" + Guid.NewGuid().ToString("N")[..12]);
    /// <summary>
    /// Kept so Dispose can restore it; the tests run under en-US.
    /// </summary>
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    public ProfileJourneyTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        try { Directory.Delete(m_DataDir, recursive: true); } catch (IOException) { }
    }

    private string ProfilePath => Path.Combine(m_DataDir, "profile.json");

    /// <summary>
    /// Looked up at each use and not stored, because the journey starts four games and the static
    /// platform service must be that of the running one.
    /// </summary>
    private static ProfileSheet Sheet => (ProfileSheet)((DesktopSignInService)GamePlatform.SignIn).Prompt!;

    private static string[] DamagedCopies(string dir) => Directory.GetFiles(dir, "profile.json.damaged-*");

    [Fact]
    public void The_first_start_asks_her_name_a_damaged_profile_keeps_her_account_or_asks_before_starting_over()
    {
        string id;
        using (var game = new DesktopGame(m_DataDir, signIn: "ask"))
        {
            game.Until(() => Sheet.IsOpen, "the name question");
            // Nothing is written until she answers, so quitting at this point leaves no half-made
            // profile.
            Assert.False(File.Exists(ProfilePath));
            var user = Environment.UserName;                     // the system account's name, filled in (root has none to offer)
            Assert.Equal(DisplayName.Suggest(user, DisplayName.SystemFullName(user)), Sheet.NameField.Value);
            // The field is emptied first so that the typed text does not mix with the suggestion.
            // The outer spaces and the tab are then dropped, which leaves "RosaLind", eight
            // characters.
            Sheet.NameField.Value = "";
            game.H.Type("  Rosa\tLind  ");
            game.H.Click(Sheet.OkObject);
            game.Until(() => Main.m_LoginWindow.m_isVisible, "the title");
            Assert.Equal("RosaLind", Main.m_UserData.m_GoogleUserNickName);
            id = Main.m_UserData.m_ID!;
        }
        // This text is also the source of the damaged copy below, cut nine characters from the
        // opening quote of "Name": six for the quoted key and three after it. The Id has to stand
        // before that point for the recovery to find it.
        var profile = File.ReadAllText(ProfilePath);
        Assert.Contains("RosaLind", profile);

        // Cut short mid-write: the id is still there, so she keeps her account, and the file is kept.
        File.WriteAllText(ProfilePath, profile[..(profile.IndexOf("\"Name\"", StringComparison.Ordinal) + 9)]);
        using (var game = new DesktopGame(m_DataDir, signIn: "ask"))
        {
            game.Until(() => Main.m_LoginWindow.m_isVisible, "the title after recovery");
            Assert.False(Sheet.IsOpen);
            Assert.Equal(id, Main.m_UserData.m_ID);
        }
        Assert.Single(DamagedCopies(m_DataDir));

        // Nothing left to recover: asked first; Quit changes nothing, Start over keeps the file beside the new one.
        File.WriteAllBytes(ProfilePath, [0, 0, 0, 0]);
        using (var game = new DesktopGame(m_DataDir, signIn: "ask"))
        {
            game.Until(() => Sheet.IsOpen, "the start-over question");
            Assert.Contains("profile.json", Sheet.MessageText);
            game.H.Click(Sheet.OtherObject);
            game.Until(() => game.Quit, "quitting");
        }
        // Quit left the four zero bytes as they were, so the next start has to ask the same
        // question again.
        Assert.Equal(new byte[4], File.ReadAllBytes(ProfilePath));
        using (var game = new DesktopGame(m_DataDir, signIn: "ask"))
        {
            game.Until(() => Sheet.IsOpen, "the start-over question again");
            game.H.Click(Sheet.OkObject);
            // The sheet is already open with the start-over question, so IsOpen alone could be
            // true too early. The name field being active shows that the second question has come.
            game.Until(() => Sheet.IsOpen && Sheet.NameField.Owner.ActiveInHierarchy, "the name question");
            Sheet.NameField.Value = "Odette";
            game.H.Click(Sheet.OkObject);
            game.Until(() => Main.m_LoginWindow.m_isVisible, "the title as a new player");
            Assert.NotEqual(id, Main.m_UserData.m_ID);
        }
        // One copy is from the cut-short profile and one from starting over; quitting added none.
        Assert.Equal(2, DamagedCopies(m_DataDir).Length);
    }

    /// <summary>
    /// The id is found in text that is not valid JSON, whether it is cut off later or has garbage
    /// before it, and in either order of the keys. An id that is itself cut short gives null, not a
    /// partial account.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":\"local-0123456789abcdef0123456789abcdef\",\"Name\":\"Ro", "local-0123456789abcdef0123456789abcdef")]
    [InlineData("garbage\0{\"Name\":\"Ro\",\"Id\":\"local-0123456789abcdef0123456789abcdef\"}", "local-0123456789abcdef0123456789abcdef")]
    [InlineData("{\"Id\":\"local-0123", null)]
    [InlineData("", null)]
    public void What_a_damaged_profile_still_holds_is_recovered(string damaged, string? id)
    {
        Assert.Equal(id, DesktopSignInService.Recover(damaged)?.Id);
    }

    /// <summary>
    /// The bell character is removed from inside the name, and sixteen letters are cut to the first
    /// twelve.
    /// </summary>
    [Theory]
    [InlineData("  Rosa  ", "Rosa")]
    [InlineData("a\u0007b", "ab")]
    [InlineData("   ", "Suggested")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKL")]
    public void A_typed_name_is_cleaned_and_an_empty_one_keeps_the_suggestion(string typed, string name)
    {
        Assert.Equal(name, ProfileSheet.CleanName(typed, "Suggested"));
    }
}
