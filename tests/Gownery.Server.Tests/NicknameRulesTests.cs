using Gownery.Server.Rules;

namespace Gownery.Server.Tests;

public class NicknameRulesTests
{
    [Theory]
    [InlineData("Mia Kim", null, "MiaKim")]
    [InlineData(null, "NoNameab12", "NoNameab12")]
    [InlineData("", "미아", "미아")]
    [InlineData("a&`b[c]", null, "abc")]
    [InlineData("AVeryLongNicknameIndeed", null, "AVeryLongNic")]
    [InlineData("x", "병신", "Player")] // too short, then a bad word: nothing usable
    public void First_nicknames_are_cleaned_from_what_sign_in_sent(string? preferred, string? fallback, string expected) =>
        Assert.Equal(expected, NicknameRules.FromSignIn(preferred, fallback));

    [Fact]
    public void Suffixed_names_stay_within_the_limit_and_keys_ignore_case()
    {
        for (var attempt = 1; attempt < 8; attempt++)
            Assert.Null(NicknameRules.Check(NicknameRules.WithSuffix("TwelveLetter", attempt)));
        Assert.Equal(NicknameRules.Key("ROSE"), NicknameRules.Key("rose"));
        Assert.Equal(NicknameRules.Key("Ｒｏｓｅ"), NicknameRules.Key("rose")); // full-width forms fold too
    }
}
