/*
 * Checks the folding of look-alike text from both sides: a disguised spelling must meet the plain
 * one, and ordinary text must not be caught. Two theories compare TextSkeleton.Of directly, while
 * the others go through WordCheck and NicknameRules with the content the server ships. They share
 * one word check, loaded once from that content, so an edit of the shipped list can fail them with
 * no change of code.
 */
using Gownery.Protocol;
using Gownery.Server.Content;
using Gownery.Server.Rules;

namespace Gownery.Server.Tests;

/// <summary>One skeleton for staff names, taken names and the word check; innocent lines and names still pass.</summary>
public class TextSkeletonTests
{
    // The shipped list: innocent text must pass the one players really meet.
    private static readonly WordCheck Shipped = new(BadWordList.Parse(File.ReadAllText(Path.Combine(ContentLocator.Find(null)!, BadWordList.FileName))));

    /// <summary>
    /// Both sides are folded and only the results are compared, so the form of a skeleton itself is
    /// free to change. A pair may need several folds at once: "Mirabeivv" meets "Mirabelw" only if
    /// i folds with l and also vv with w.
    /// </summary>
    [Theory]
    [InlineData("admin", "аdmin")] // Cyrillic а
    [InlineData("admin", "Αdmin")] // Greek Alpha
    [InlineData("admin", "adm1n")]
    [InlineData("admin", "admln")]
    [InlineData("admin", "adrnin")]
    [InlineData("admin", "ａｄｍｉｎ")]
    [InlineData("admin", "ADMIN")]
    [InlineData("admin", "ad\u200Bmin")]
    [InlineData("Mirabelw", "MIRABELW")]
    [InlineData("Mirabelw", "Mirɑbelw")] // Latin alpha
    [InlineData("Mirabelw", "Miʀabelw")] // small capital R
    [InlineData("Mirabelw", "Mirạbelw")] // a with a dot below
    [InlineData("Mirabelw", "Mirabeivv")]
    [InlineData("Bela", "Веlа")] // Cyrillic capital В looks like B, its lower case does not look like b
    [InlineData("Bela", "ΒΕΙΑ")]
    [InlineData("Rose", "R0se")]
    [InlineData("fuck", "fuсk")]
    [InlineData("fuck", "ｆｕｃｋ")]
    [InlineData("fuck", "fu\u00ADck")]
    [InlineData("운영자", "운영자\u3164")]
    [InlineData("ㅅㅂ", "ㅅ\u200Bㅂ")]
    [InlineData("ㅅㅂ", "\uFFB5\uFFB2")] // half-width letters
    public void Look_alikes_share_a_skeleton(string plain, string disguised) =>
        Assert.Equal(TextSkeleton.Of(plain), TextSkeleton.Of(disguised));

    /// <summary>
    /// The counterweight to the theory above, which a skeleton that was the same for every text
    /// would pass.
    /// </summary>
    [Theory]
    [InlineData("Bela", "Bella")]
    [InlineData("Rosa", "Rose")]
    [InlineData("Mia_1", "Mia-1")]
    [InlineData("Adrian", "Admin")]
    [InlineData("미아", "미야")]
    [InlineData("구멍", "구머이")] // a final consonant is no next syllable's first
    [InlineData("까", "ㄲㅏ")] // letters typed alone do not make a syllable
    public void Different_texts_keep_different_skeletons(string a, string b) =>
        Assert.NotEqual(TextSkeleton.Of(a), TextSkeleton.Of(b));

    public static readonly TheoryData<string> InnocentLines =
    [
        "안녕하세요! 오늘 처음 왔어요",
        "이 원피스 너무 예뻐요 ㅎㅎ",
        "콘테스트 투표 부탁해요~",
        "우리 같이 할까요?",
        "까치가 울면 반가운 손님이 온대요",
        "ㅋㅋㅋㅋ 진짜 웃겨요 ㅠㅠ",
        "10분만 기다려 주세요",
        "모자가 잘 어울려요 👍🏽",
        "구름 모양 가방 어디서 사요?",
        "Hello everyone, nice to meet you!",
        "I love this pink dress",
        "Can I borrow your hat? lol",
        "The million-jewel question",
        "Illinois, Milan and Seoul",
        "Who won the contest today?",
        "Thank you so much ❤\uFE0F",
        "family 👩\u200D👩\u200D👧",
        "Madison, Adrian and Minnie",
    ];

    [Theory]
    [MemberData(nameof(InnocentLines))]
    public void Innocent_lines_pass_the_word_check(string line) => Assert.False(Shipped.Finds(line), line);

    [Fact]
    public void The_games_own_texts_and_item_names_pass_wherever_the_plain_rule_passes_them()
    {
        var tables = Path.Combine(ContentLocator.Find(null)!, "GameTable");
        var list = BadWordList.Parse(File.ReadAllText(Path.Combine(tables, "BadMent")));
        var caught = new List<string>();
        var read = 0;
        foreach (var table in new[] { "ErrorList", "ITMNAME", "ITM2", "CAT", "ALB2", "SHT", "SDT" })
            foreach (var line in File.ReadLines(Path.Combine(tables, table)).Skip(1))
                foreach (var field in line.Split('|'))
                {
                    read++;
                    // Only a field that the plain search lets through and the skeleton check stops
                    // counts as caught. A game text that holds a listed word as it stands is
                    // therefore no failure here.
                    if (BadWordList.FirstIn(field, list) is null && Shipped.Finds(field))
                        caught.Add($"{table}: {field}");
                }
        // With empty or cut-down tables nothing could be caught and the test would pass without
        // checking anything, so a minimum of fields read is required.
        Assert.True(read > 1000, $"only {read} texts read");
        Assert.Empty(caught);
    }

    [Theory]
    [InlineData("Mirabelw")]
    [InlineData("Rose")]
    [InlineData("로즈")]
    [InlineData("미아")]
    [InlineData("하늘빛소녀")]
    [InlineData("Mia_1")]
    [InlineData("Kim-99")]
    [InlineData("Lili")]
    [InlineData("Adrian")]
    [InlineData("Madison")]
    [InlineData("Minnie")]
    [InlineData("Camille")]
    [InlineData("Ami")]
    public void Innocent_names_pass(string name) => Assert.Null(NicknameRules.Check(name, Shipped));

    /// <summary>
    /// Each word is set between innocent ones, so it must be found inside a line and not just as
    /// the whole text. "ㄲㅏ" has to be found here while the innocent line starting with "까치" has to
    /// pass, which is why those two spellings need different skeletons.
    /// </summary>
    [Theory]
    [InlineData("fu\u200Bck")]
    [InlineData("fuсk")]
    [InlineData("ｆｕｃｋ")]
    [InlineData("FUCK")]
    [InlineData("fu\u00ADck")]
    [InlineData("시\u200B발")]
    [InlineData("ㅅ\u2060ㅂ")]
    [InlineData("ㄲㅏ")]
    public void Disguised_words_are_found_in_the_shipped_list(string line) => Assert.True(Shipped.Finds("오늘 " + line + " 진짜"), line);

    [Fact]
    public void The_confusables_data_ships_with_the_server_whole()
    {
        // An exact count, so a data file that is cut short or replaced by another edition fails
        // here and the number must be changed with it. The line given to Parse below has "zz"
        // where a hexadecimal code point belongs, and must be refused with an exception instead of
        // being skipped.
        Assert.Equal(6294, Confusables.Count);
        Assert.Equal("rn", Confusables.Prototype('m'));
        Assert.Throws<InvalidOperationException>(() => Confusables.Parse(["0041 ; zz"], "bad"));
    }
}
