/*
 * Holds the ErrorList text table to its three users: the indices code reads, the list in
 * docs/TEXTS.md and the label ids in the scene files. The tests take their rows from Texts(),
 * which reads the file again on each call and gives null for a language a row is too short to
 * hold. A new text therefore needs its row and its line in the document, and also an entry in
 * UsedTexts if its placeholders are to be checked.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Gownery.Game.Tests.Content;

/// <summary>Every text the game asks for by index is in the text table, in both languages.</summary>
public partial class ShippedTextsTests
{
    private static readonly ShippedContent C = ShippedContent.Instance;

    /// <summary>Indices read by code, and the number of placeholders each takes.</summary>
    public static TheoryData<int, int> UsedTexts()
    {
        var data = new TheoryData<int, int>();
        int[] one = [109, 112, 113, 114, 118, 124, 125, 126, 219];
        // Range takes a start and a count, so this covers 100 to 127. Indices 107 and 110 take two
        // placeholders, those in the array above take one and the rest take none: 109 gives 1, 108
        // gives 0.
        foreach (var i in Enumerable.Range(100, 28).Concat([219, 220, 292, 20000, 20002, 20003, 20007]))
            data.Add(i, i is 107 or 110 ? 2 : one.Contains(i) ? 1 : 0);
        // The first minutes' feedback.
        foreach (var (i, n) in new[] { (250, 1), (251, 1), (252, 1), (253, 0), (254, 1), (255, 1), (256, 2), (257, 2), (258, 2) }) data.Add(i, n);
        data.Add(140, 2);
        data.Add(141, 1);
        foreach (var i in Enumerable.Range(150, 7)) data.Add(i, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(UsedTexts))]
    public void Used_text_has_both_languages_and_exactly_its_placeholders(int index, int placeholders)
    {
        // With no match this yields a default tuple whose ko is null, so the next check catches an
        // absent row as well as one without Korean.
        var row = C.Texts().FirstOrDefault(t => t.index == index);
        Assert.True(row.ko is not null, $"text {index} is missing");
        foreach (var text in new[] { row.ko!, row.en! })
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"text {index} is empty in one language");
            // Distinct lets a text repeat a placeholder, and sorting lets the languages order them
            // differently. The whole token is compared, so "{0:N0}" is found but does not equal
            // "{0}" and fails.
            var found = Placeholder().Matches(text).Select(m => m.Value).Distinct().Order().ToArray();
            Assert.Equal(Enumerable.Range(0, placeholders).Select(n => "{" + n + "}"), found);
            var args = Enumerable.Range(0, placeholders).Select(n => (object)("ARG" + n)).ToArray();
            // Format throws on a stray brace, which the pattern above would not notice.
            var filled = string.Format(CultureInfo.InvariantCulture, text, args);
            Assert.All(args, a => Assert.Contains((string)a, filled, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Every_row_is_unique_complete_and_every_listed_text_exists()
    {
        var texts = C.Texts();
        Assert.Equal(texts.Count, texts.Select(t => t.index).Distinct().Count());
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.ko) || string.IsNullOrWhiteSpace(t.en), $"text {t.index} lacks a language"));
        // The same id range as the scene labels checked below.
        Assert.All(texts.Where(t => t.index is >= 20000 and <= 20700), t => Assert.DoesNotContain("{", t.en!, StringComparison.Ordinal));

        // docs/TEXTS.md is the allocation list the scene authors pick label ids from.
        var doc = File.ReadAllLines(Path.Combine(C.Root, "docs", "TEXTS.md"));
        // Only lines that open with a numeric first cell count, so headings, prose and separator
        // rows drop out.
        var listed = doc.Select(l => DocRow().Match(l)).Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();
        Assert.NotEmpty(listed);
        // Compares both ways without removing duplicates: an index missing on either side fails,
        // and so does one listed twice.
        Assert.Equal(listed.Order(), texts.Select(t => t.index).Order());
    }

    [Fact]
    public void Every_static_label_id_in_the_scene_files_has_a_text_and_only_one_label()
    {
        var known = C.Texts().Select(t => t.index).ToHashSet();
        var missing = new List<string>();
        // The id registry holds one element per id: a second label with the same id keeps its English text.
        var seen = new Dictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(C.ContentDir, "scene"), "*.yaml", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (var n = 0; n < lines.Length; n++)
                foreach (Match m in SceneId().Matches(lines[n]))
                {
                    var id = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    var at = $"{Path.GetRelativePath(C.ContentDir, file)}:{n + 1}";
                    // The pattern picks up any numeric id, so ids outside the label range are
                    // passed over here.
                    if (id is < 20000 or > 20700) continue;
                    if (!known.Contains(id)) missing.Add($"{at}: label id {id} has no text in ErrorList (see docs/TEXTS.md)");
                    // TryAdd keeps the first place, so a third use is also reported against the
                    // first one.
                    if (!seen.TryAdd(id, at)) missing.Add($"{at}: label id {id} is also used at {seen[id]}");
                }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>
    /// The word boundary keeps longer keys that merely end in "id", such as "grid:", from matching.
    /// </summary>
    [GeneratedRegex(@"\b(?:id|m_ID):\s*(\d+)")]
    private static partial Regex SceneId();

    [GeneratedRegex(@"\{\d+[^}]*\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"^\| (\d{3,5}) \|")]
    private static partial Regex DocRow();
}
