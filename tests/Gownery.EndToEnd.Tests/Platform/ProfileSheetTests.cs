/*
 * Drives the name question of the sign-in sheet in a headless world, and checks the helpers that
 * work out which name it offers. The sheet tests set the field, click or press a key, then run a
 * frame so the sheet can act on it before the result is read.
 */
using Gownery.Platform.Desktop.SignIn;

namespace Gownery.EndToEnd.Tests.Platform;

public sealed class ProfileSheetTests : IDisposable
{
    private readonly PlatformHarness m_P = new();

    [Fact]
    public void A_name_the_server_would_change_is_asked_again_with_the_rule_in_rose()
    {
        var sheet = new ProfileSheet();
        string? chosen = null;
        sheet.AskName("", name => chosen = name);
        m_P.H.Frame();
        Assert.Contains("2 to 12 letters, numbers, _ or -", m_P.H.DrawnTexts);
        Assert.Contains("Your name", m_P.H.DrawnTexts); // nothing to offer: the field says what goes in
        Assert.Equal("Korean: Right Alt", sheet.NameField.ModeHint);    // how to type a Korean name, beside the 한/A mark where it fits

        // The first two are under two characters; the others hold a space and an exclamation mark,
        // which the rule leaves out.
        foreach (var refused in new[] { "", "J", "Jane Doe", "Jane!" })
        {
            sheet.NameField.Value = refused;
            m_P.H.Click(sheet.OkObject);
            m_P.H.Frame();
            Assert.Null(chosen);
            Assert.True(sheet.IsOpen, refused);
        }
        // Four characters, two of them Hangul: letters are not limited to the Latin alphabet.
        sheet.NameField.Value = "미라_7";
        m_P.H.Click(sheet.OkObject);
        m_P.H.Frame();
        Assert.Equal("미라_7", chosen);
        Assert.False(sheet.IsOpen);
    }

    [Fact]
    public void Enter_takes_the_name_even_after_a_tap_beside_the_field()
    {
        var sheet = new ProfileSheet();
        string? chosen = null;
        sheet.AskName("", name => chosen = name);
        m_P.H.Frame();
        sheet.NameField.Value = "Mina";
        m_P.H.World.Ui.Focus(null);                                     // a tap on the card beside the field
        m_P.H.Frame();
        m_P.H.Press(Gownery.Engine.Backend.EngineKey.Enter);
        m_P.H.Frame();
        Assert.Equal("Mina", chosen);
    }

    /// <summary>
    /// The dot in "mira.k" is dropped, and the long login is cut to its first 12 characters. "root"
    /// and the one-letter "x" offer nothing.
    /// </summary>
    [Theory]
    [InlineData("jane", "Jane Doe,,,", "Jane")]
    [InlineData("jdoe", "", "Jdoe")]
    [InlineData("mira.k", null, "Mirak")]
    [InlineData("minji", "김민지", "김민지")]
    [InlineData("root", "root", "")]
    [InlineData("x", "", "")]
    [InlineData("a-very-long-login-name", "", "A-very-long-")]
    public void The_offered_name_is_the_accounts_first_name_or_login_within_the_rule(string user, string? full, string offered) =>
        Assert.Equal(offered, DisplayName.Suggest(user, full));

    [Fact]
    public void The_accounts_full_name_comes_from_the_passwd_comment()
    {
        var passwd = Path.Combine(m_P.DataDir, "passwd");
        File.WriteAllLines(passwd, ["root:x:0:0:root:/root:/bin/bash", "jane:x:1000:1000:Jane Doe,,,:/home/jane:/bin/bash"]);
        Assert.Equal("Jane Doe", DisplayName.SystemFullName("jane", passwd));
        Assert.Null(DisplayName.SystemFullName("nobody-here", passwd));
    }

    /// <summary>
    /// The world is disposed before its folder is deleted, so that it has finished with the files
    /// there.
    /// </summary>
    public void Dispose()
    {
        m_P.Dispose();
        m_P.DeleteData();
    }
}
