using Gownery.Engine.Input;

namespace Gownery.Engine.Tests;

public sealed class HangulComposerTests
{
    /// <summary>Types keys ('&lt;' is Backspace, '.' commits) and returns what was committed and what is composing.</summary>
    private static (string Committed, string Composition) Type(string keys)
    {
        var c = new HangulComposer();
        var committed = "";
        foreach (var k in keys)
        {
            if (k == '<') c.Backspace();
            else if (k == '.') c.Flush();
            else Assert.True(c.Feed(k));
            committed += c.TakeCommitted();
        }
        return (committed, c.Composition);
    }

    [Theory]
    [InlineData("gks", "", "한")]
    [InlineData("gksrmf", "한", "글")]
    [InlineData("dkssud", "안", "녕")]
    [InlineData("dkssudgktpdy.", "안녕하세요", "")]
    [InlineData("ekfr", "", "닭")]                 // double final
    [InlineData("ekfrk", "달", "가")]              // double final splits on a following vowel
    [InlineData("dlfrdj", "읽", "어")]
    [InlineData("dlT", "", "있")]
    [InlineData("dlTj", "이", "써")]               // doubled final moves whole
    [InlineData("ghkd", "", "황")]                 // compound vowel
    [InlineData("dml", "", "의")]
    [InlineData("dnpd", "", "웽")]
    [InlineData("rk", "", "가")]
    [InlineData("Rk", "", "까")]                   // Shift gives the doubled consonant
    [InlineData("ekE", "다", "ㄸ")]                // ㄸ is never a final
    [InlineData("k", "", "ㅏ")]                    // lone vowel
    [InlineData("kk", "ㅏ", "ㅏ")]
    [InlineData("rr", "ㄱ", "ㄱ")]                 // lone consonants
    [InlineData("kr", "ㅏ", "ㄱ")]
    [InlineData("GKS", "", "한")]                  // Caps Lock types the same syllable
    [InlineData("gkssk", "한", "나")]
    public void Key_sequences_compose_syllables(string keys, string committed, string composition) =>
        Assert.Equal((committed, composition), Type(keys));

    [Theory]
    [InlineData("ekfr<", "", "달")]
    [InlineData("ekfr<<", "", "다")]
    [InlineData("ekfr<<<", "", "ㄷ")]
    [InlineData("ekfr<<<<", "", "")]
    [InlineData("ghk<", "", "호")]                 // compound vowel comes apart
    [InlineData("ekfrk<", "달", "ㄱ")]             // the moved consonant stays after its vowel goes
    [InlineData("gksrmf<<<", "한", "")]            // committed text is not taken back
    public void Backspace_takes_back_one_jamo(string keys, string committed, string composition) =>
        Assert.Equal((committed, composition), Type(keys));

    [Fact]
    public void Other_characters_and_empty_backspace_are_left_to_the_caller()
    {
        var c = new HangulComposer();
        Assert.False(c.Backspace());
        Assert.False(c.Feed('1'));
        Assert.False(c.Feed(' '));
        Assert.False(c.Feed('가'));
        Assert.False(c.IsComposing);
        Assert.True(c.Feed('r'));
        Assert.True(c.IsComposing);
        Assert.Equal("", c.TakeCommitted());
    }
}
