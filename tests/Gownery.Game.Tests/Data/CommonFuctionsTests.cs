/*
 * Checks the helpers of a static utility class: the bad-word filter, Korean time conversion, grade
 * colours and names, nearest-preset picking and the greying of button labels. Many checks are
 * plain calls with literal inputs. Two lean on wider state: the filter test loads the shipped
 * words into the helper before asking it, and the button test builds scene objects inside an
 * entered world. The shipped list is parsed once into a static array that the word tests share.
 */
using System.Text;
using System.Text.RegularExpressions;
using Gownery.Engine.Backend;
using Gownery.Engine.Core;
using Gownery.Engine.UI;
using Gownery.Game.Core;
using Gownery.Game.Data;
using Gownery.Game.Tests.Content;
using Gownery.Protocol;

namespace Gownery.Game.Tests.Data;

public partial class CommonFuctionsTests
{
    private static readonly string[] Shipped = BadWordList.Parse(
        File.ReadAllText(ShippedContent.Instance.TablePath(BadWordList.FileName), Encoding.UTF8));

    [Fact]
    public void The_shipped_word_list_has_the_kinds_of_spelling_players_use()
    {
        // The four kinds counted below cannot overlap, as their first characters differ, and
        // together they cover the list: 20 + 3 + 8 + 346 = 377. Change the total and the count of
        // the kind together.
        Assert.Equal(377, Shipped.Length);
        Assert.Equal(20, Shipped.Count(w => w is ['1', '8' or '0', ..]));
        Assert.Equal(3, Shipped.Count(w => char.IsAsciiLetter(w[0])));
        Assert.Equal(8, Shipped.Count(w => w.All(c => c is >= '\u3131' and <= '\u318E')));
        var syllableWords = Shipped.Where(w => SyllableWord().IsMatch(w)).ToList();
        Assert.Equal(346, syllableWords.Count);
        Assert.Equal(2, syllableWords.Count(w => w.Length == 1));
        // Two entries repeat earlier ones (377 - 375), so the parser keeps duplicates.
        Assert.Equal(375, Shipped.Distinct().Count());
        Assert.All(["구라", "냄비", "구멍"], w => Assert.Contains(w, Shipped));
        // The game and the server read one file: a word with a frame character could never match a line.
        Assert.All(Shipped, w => Assert.DoesNotContain(w, c => c is '`' or '&' or '|' or ' '));
    }

    [Theory]
    [InlineData("우리 동네 구멍가게 가자", true)]   // inside a longer word
    [InlineData("what the fuck", true)]
    [InlineData("WHAT THE FUCK", false)]             // letter case counts
    [InlineData("c발 진짜", true)]
    [InlineData("ㅅㅂ", true)]
    [InlineData("18놈아", true)]
    [InlineData("오늘 코디 예쁘다", false)]
    [InlineData("", false)]
    public void A_line_is_filtered_when_it_holds_a_listed_word(string line, bool filtered)
    {
        Assert.Equal(filtered, BadWordList.FirstIn(line, Shipped) is not null);
        // Must come before the next call, because isContainBadMent takes only the line and
        // searches the list loaded here.
        CommonFuctions.LoadBadmentList(string.Join('\n', Shipped));
        Assert.Equal(filtered, CommonFuctions.isContainBadMent(line));
    }

    [Fact]
    public void The_first_listed_word_stops_the_search()
    {
        // In "aa bb" the word "aa" stands first, yet "bb" is found: list order decides, not the
        // position in the line.
        string[] words = ["bb", "aa"];
        Assert.Equal("bb", BadWordList.FirstIn("aa bb", words));
        Assert.Equal(["x", "y"], BadWordList.Parse("# note\r\nx\r\n\r\n  y  \n"));
    }

    /// <summary>
    /// The result is (hour - 9) * 3600 without wrapping: hour 0 gives -32400, in the previous UTC
    /// day, and hour 24 gives 15 * 3600 = 54000.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(0, -32400)]
    [InlineData(10, 3600)]
    [InlineData(24, 54000)]
    public void Korean_hours_become_seconds_after_midnight_utc(int hour, int seconds) =>
        Assert.Equal(seconds, CommonFuctions.GetKorTime(hour));

    /// <summary>
    /// Unreadable text gives 0, the same value as 09:00:00 on the first day, so a caller cannot
    /// tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01 09:00:00", 0)]
    [InlineData("1970-01-01 10:00:00", 3600)]
    [InlineData("1970-01-01 08:59:59.5", -1)]          // rounded down
    [InlineData("2026-12-25 09:00:00", 1798156800)]
    [InlineData("not a date", 0)]                      // never throws
    [InlineData("9999-12-31 23:59:59", int.MaxValue)]  // held within 32 bits
    public void Korean_local_times_become_unix_seconds(string text, int seconds) =>
        Assert.Equal(seconds, CommonFuctions.strToTime(text));

    [Theory]
    [InlineData(0, "FFFFFF")]
    [InlineData(1, "695346")]
    [InlineData(4, "EF6500")]
    [InlineData(11, "F53400")]
    [InlineData(12, "FFFFFF")]
    [InlineData(-1, "FFFFFF")]
    public void Grades_have_their_colours(int grade, string colour) => Assert.Equal(colour, CommonFuctions.GetGradeColor(grade));

    [Theory]
    [InlineData(1, "[AA9D8E]하급[-] ")]
    [InlineData(3, "[FFEF59]상급[-] ")]
    [InlineData(4, "")]
    [InlineData(0, "")]
    public void Grades_have_their_names(int grade, string name) => Assert.Equal(name, CommonFuctions.GetRuneGradeName(grade));

    /// <summary>
    /// Targets beyond the presets take the end value: -500 gives 1 and 3000000 gives 1000000. "0"
    /// is the answer when nothing is near enough, which is why target 0 itself still gives "1".
    /// </summary>
    [Theory]
    [InlineData(6, 1, "5")]            // 5 and 7 equally near: the earlier wins
    [InlineData(6, 10, "10")]
    [InlineData(40, 1, "34")]
    [InlineData(0, 1, "1")]
    [InlineData(-500, 1, "1")]
    [InlineData(3_000_000, 1, "1000000")]
    [InlineData(long.MaxValue, 1, "0")]  // farther than 2147483647 from every value
    [InlineData(long.MinValue, 1, "0")]
    [InlineData(16_777_217, 16_777_216, "16777216")] // float distances: 1 and 16777215 stay apart
    public void The_nearest_preset_value_is_picked(long target, int unit, string expected) =>
        Assert.Equal(expected, CommonFuctions.AnalyticsNearValue(target, unit));

    [Fact]
    public void A_disabled_button_greys_its_marked_labels_hidden_ones_too()
    {
        using var scope = new World().Enter();
        var root = new SceneObject("Button");
        var button = root.AddComponent<Button>();
        var marked = Child(root, "Marked", marker: true, label: true);
        var hidden = Child(root, "Hidden", marker: true, label: true);
        // Deactivated before the call, so its label is reached only if the search covers inactive
        // objects.
        hidden.Owner.SetActive(false);
        var plain = Child(root, "Plain", marker: false, label: true);
        Child(root, "MarkerOnly", marker: true, label: false);
        // Neither grey nor white, so a write to the unmarked label would show.
        plain.Color = new Color32(1, 2, 3);

        button.IsEnabled = false;
        CommonFuctions.ActiveSubBtnState(button);
        Assert.Equal(new Color32(128, 128, 128), marked.Color);
        Assert.Equal(new Color32(128, 128, 128), hidden.Color);
        Assert.Equal(new Color32(1, 2, 3), plain.Color);

        button.IsEnabled = true;
        CommonFuctions.ActiveSubBtnState(button);
        Assert.Equal(Color32.White, marked.Color);
        Assert.Equal(Color32.White, hidden.Color);
    }

    /// <summary>
    /// Gives null when no label is asked for, despite the return type, so use the result only with
    /// label: true.
    /// </summary>
    private static Label Child(SceneObject parent, string name, bool marker, bool label)
    {
        var o = new SceneObject(name, parent);
        if (marker) o.AddComponent<UI_ButtonDisableLink>();
        return label ? o.AddComponent<Label>() : null!;
    }

    [GeneratedRegex(@"^[가-힣]{1,5}$")]
    private static partial Regex SyllableWord();
}
