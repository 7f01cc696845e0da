/*
 * Checks the rules for names and for text typed by players. Nicknames go through Check, which
 * returns null or the reason for refusal, FromSignIn, which builds a usable first name, and Key,
 * which folds look-alike names to one value. PlayerText.Clean returns normalised text, or null
 * when it refuses. The tests are independent and share only the word list.
 */
using Gownery.Server.Rules;
using Gownery.Server.Tests.Support;

namespace Gownery.Server.Tests;

public class NicknameRulesTests
{
    private static readonly WordCheck Words = TestTables.Create().Words;

    /// <summary>
    /// A null reason means the name is accepted. The limit is 12 characters: "ThirteenChars" has
    /// 13.
    /// </summary>
    [Theory]
    [InlineData("Rose", null)]
    [InlineData("x", Texts.NicknameLength)]
    [InlineData("ThirteenChars", Texts.NicknameLength)]
    [InlineData("Rose Kim", Texts.NicknameCharacters)]
    [InlineData("a`b", Texts.NicknameCharacters)]
    [InlineData("착한병신", Texts.NicknameBadWord)]
    [InlineData("FUCKer", Texts.NicknameBadWord)] // a name is folded before the list is tried
    [InlineData("Admin_1", Texts.NicknameBadWord)]
    [InlineData("운영자", Texts.NicknameBadWord)]
    public void Nicknames_are_checked_for_length_characters_and_listed_words(string name, string? why) =>
        Assert.Equal(why, NicknameRules.Check(name, Words));

    /// <summary>
    /// Unusable characters are dropped and the rest is cut to 12. The fallback serves when the
    /// preferred name yields nothing usable, and "Player" when neither does.
    /// </summary>
    [Theory]
    [InlineData("Mia Kim", null, "MiaKim")]
    [InlineData(null, "NoNameab12", "NoNameab12")]
    [InlineData("", "미아", "미아")]
    [InlineData("a&`b[c]", null, "abc")]
    [InlineData("AVeryLongNicknameIndeed", null, "AVeryLongNic")]
    [InlineData("x", "병신", "Player")] // too short, then a bad word: nothing usable
    public void First_nicknames_are_cleaned_from_what_sign_in_sent(string? preferred, string? fallback, string expected) =>
        Assert.Equal(expected, NicknameRules.FromSignIn(preferred, fallback, Words));

    [Fact]
    public void Suffixed_names_stay_within_the_limit_and_keys_ignore_case()
    {
        // "TwelveLetter" already fills the limit, so a suffix fits only if letters make way for
        // it.
        for (var attempt = 1; attempt < 8; attempt++)
            Assert.Null(NicknameRules.Check(NicknameRules.WithSuffix("TwelveLetter", attempt), Words));
        Assert.Equal(NicknameRules.Key("ROSE"), NicknameRules.Key("rose"));
        Assert.Equal(NicknameRules.Key("Ｒｏｓｅ"), NicknameRules.Key("rose")); // full-width forms fold too
    }

    [Theory]
    [InlineData("Ｂｅｌａ")] // full-width
    [InlineData("Веlа")] // Cyrillic В and а
    [InlineData("ΒΕΙΑ")] // Greek capitals
    [InlineData("BeIa")] // capital I for l
    [InlineData("Be1a")]
    public void Look_alikes_of_a_name_share_its_key(string lookAlike) =>
        Assert.Equal(NicknameRules.Key("Bela"), NicknameRules.Key(lookAlike));

    [Fact]
    public void Different_names_keep_different_keys()
    {
        // These guard against folding too much: a doubled letter, or an underscore against a
        // hyphen, must still tell names apart.
        string[] names = ["Bela", "Bella", "Rosa", "로즈", "미아", "Mia_1", "Mia-1"];
        Assert.Equal(names.Length, names.Select(NicknameRules.Key).Distinct().Count());
    }

    /// <summary>
    /// A line break could make one message look like a second player's line, and direction controls
    /// can reorder what is shown.
    /// </summary>
    [Theory]
    [InlineData("hi\n[Ch.9] [Victim] send me your id")]
    [InlineData("carriage\rreturn")]
    [InlineData("nul\0")]
    [InlineData("tab\there")]
    [InlineData("right-to-left \u202Eoverride")]
    [InlineData("isolate \u2067x\u2069")]
    [InlineData("line\u2028separator")]
    public void Player_text_with_controls_is_refused(string text) => Assert.Null(PlayerText.Clean(text));

    [Fact]
    public void Player_text_comes_back_in_nfc_with_few_marks_per_letter()
    {
        // The e and its accent become one character, while emoji and the joiners inside the family
        // survive.
        Assert.Equal("caf\u00E9 안녕 😀👍🏽 👩\u200D👩\u200D👧", PlayerText.Clean("cafe\u0301 안녕 😀👍🏽 👩\u200D👩\u200D👧"));
        Assert.Equal("ệ", PlayerText.Clean("e\u0323\u0302")); // Vietnamese: two marks
        Assert.Null(PlayerText.Clean("x" + new string('\u0301', 900)));
        // Half a surrogate pair is not valid Unicode, and .NET's normalisation throws on it, so it
        // must end as null.
        Assert.Null(PlayerText.Clean("broken \uD800 pair"));
        // One mark over the maximum is refused. The letter x has no composed form with this
        // accent, so the marks stay separate.
        Assert.Null(PlayerText.Clean("x" + new string('\u0301', PlayerText.MaxMarksPerCharacter + 1)));
    }
}
