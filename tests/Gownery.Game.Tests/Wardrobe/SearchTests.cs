/*
 * Checks item search at three levels: matching one name against a typed query, looking up items
 * through an index that knows both languages, and the shipped name table itself. The first test
 * calls HangulSearch directly with prepared names. The others read Korean names with
 * ItemSearchIndex.ReadKoreanNames, and two of them pass the result to an index together with the
 * items. The tests on shipped content need its tables on disk.
 */
using Gownery.Game.Data;
using Gownery.Game.Tests.Content;
using Gownery.Game.Wardrobe;

namespace Gownery.Game.Tests.Wardrobe;

public class SearchTests
{
    /// <summary>
    /// Each row holds a full name, the text typed so far and whether it must match. For 스커트 the
    /// initials are ㅅㅋㅌ, so ㅅㅋ and ㅋㅌ are found as runs, while ㅅㅌ skips one and is not.
    /// </summary>
    [Theory]
    [InlineData("스커트", "ㅅㅋ", true)]          // initial consonants only
    [InlineData("스커트", "ㅋㅌ", true)]          // from the middle
    [InlineData("스커트", "ㅅㅌ", false)]         // not in a row
    [InlineData("스커트", "스ㅋ", true)]          // a syllable, then an initial
    [InlineData("스커트", "슼", true)]            // the final being typed is the next initial
    [InlineData("스컷", "스커", true)]            // the last syllable may still grow
    [InlineData("컷트", "커트", false)]           // ... but only the last one
    [InlineData("스커트", "스커트", true)]
    [InlineData("달걀 부츠", "닭", true)]         // a compound final splits: 달 + ㄱ
    [InlineData("발레 똥머리", "똥머", true)]
    [InlineData("발레 똥머리", "머리 ", true)]    // spaces do not count
    [InlineData("발레 똥머리", "ㄹㄸㅁ", true)]   // initials run across words
    [InlineData("Sailor Ribbon", "RIBB", true)]   // English, case-blind
    [InlineData("Sailor Ribbon", "ribbons", false)]
    [InlineData("Sailor Ribbon", "", true)]
    [InlineData("Lavender Sailor Top", "lavender top", true)]   // words typed apart may stand apart
    [InlineData("Lavender Sailor Top", "top lavender", true)]   // ... in any order
    [InlineData("Lavender Sailor Top", "lavender skirt", false)] // ... but every word must be there
    [InlineData("라벤더 세일러 탑", "라벤더 탑", true)]
    [InlineData("라벤더 세일러 탑", "ㄹㅂㄷ ㅌ", true)]
    public void A_name_is_found_by_what_is_typed_so_far(string name, string query, bool found) =>
        Assert.Equal(found, HangulSearch.Matches(HangulSearch.Prepare(name), query));

    [Fact]
    public void An_item_is_found_by_its_name_in_either_language_and_a_broken_name_row_is_named()
    {
        var log = new List<string>();
        // The third line has x where a number belongs. It must be reported as row 2, column 0 and
        // must not stop the good row before it from being read.
        var names = ItemSearchIndex.ReadKoreanNames("index|KoreanName\r\n0|세일러 리본\r\nx|깨진 줄\r\n", log.Add);
        var ribbon = new ItemTable { index = 0, ItemName = "Sailor Ribbon" };
        var unnamed = new ItemTable { index = 7, ItemName = "Rosy Cheeks Skin" };
        var index = new ItemSearchIndex([ribbon, unnamed], names);

        Assert.True(index.Matches(ribbon, "ㅅㅇㄹ"));
        // 세일러 리본 has the initials ㅅㅇㄹㄹㅂ, so this run begins inside the first word and goes on into
        // the second.
        Assert.True(index.Matches(ribbon, "ㄹㄹㅂ"));
        Assert.True(index.Matches(ribbon, "sail"));
        Assert.True(index.Matches(unnamed, "cheek"));
        // Item 7 has no Korean row, so only its English name can be found.
        Assert.False(index.Matches(unnamed, "ㅅㅇㄹ"));
        Assert.Equal("세일러 리본", index.NameOf(ribbon, 0));
        Assert.Equal("Sailor Ribbon", index.NameOf(ribbon, 1));
        // Language 0 asks for the Korean name; without one, the English name is given instead of
        // an empty text.
        Assert.Equal("Rosy Cheeks Skin", index.NameOf(unnamed, 0));
        Assert.Contains(log, l => l.Contains("ITMNAME row 2 column 0", StringComparison.Ordinal));
    }

    [Fact]
    public void The_index_finds_exactly_the_items_whose_names_match_at_every_keystroke()
    {
        var content = ShippedContent.Instance;
        var names = ItemSearchIndex.ReadKoreanNames(File.ReadAllText(content.TablePath(ItemSearchIndex.KoreanNameTable)), null);
        // These names put the hard cases, such as compound finals, loose consonants and mixed word
        // order, into ItemName, so they are covered whatever the shipped table holds.
        var extra = new[] { "Sailor Ribbon", "달걀 부츠", "발레 똥머리", "ㄱㄴ 자모", "스컷", "Lavender Sailor Top" }
            .Select((n, i) => new ItemTable { index = 100_000 + i, ItemName = n });
        var items = content.Items.Concat(extra).ToArray();
        var index = new ItemSearchIndex(items, names);
        string[] typed = ["라벤더 곱슬", "lavender curls", "세일러 리본", "ㅅㅋ", "ㄹㄸㅁ", "달걀", "닭", "ㄱㄴ", "ㄳ", "top lavender",
                          "ㄹㅂㄷ ㅌ", "스커", "RIBB", "ribbons", "pink dress", "ㅎ", "zzz", "  ", "1"];
        // Each text is cut to every prefix, as if typed key by key: "ㄳ" gives one query and "RIBB"
        // gives R, RI, RIB and RIBB. Prefixes start at length 1, so the empty query is added once
        // at the end.
        foreach (var query in typed.SelectMany(q => Enumerable.Range(1, q.Length).Select(n => q[..n])).Append(""))
        {
            // Asking Matches about one item after another is the yardstick for Find, which must
            // return the same items in the same order, with none missing or repeated.
            var expected = items.Where(i => index.Matches(i, query)).Select(i => i.index);
            Assert.True(expected.SequenceEqual(index.Find(query).Select(i => i.index)), $"query \"{query}\"");
        }
    }

    [Fact]
    public void Every_shipped_item_has_a_korean_name_and_no_name_names_a_missing_item()
    {
        var content = ShippedContent.Instance;
        var text = File.ReadAllText(content.TablePath(ItemSearchIndex.KoreanNameTable));
        var log = new List<string>();
        var names = ItemSearchIndex.ReadKoreanNames(text, log.Add);
        var items = content.Items.Select(i => i.index).ToHashSet();

        // An empty log means no row was rejected; without this, a broken row would only show up as
        // a missing name below.
        Assert.Empty(log);
        Assert.DoesNotContain(items, i => !names.TryGetValue(i, out var name) || name.Trim().Length == 0);
        // The other direction: a name whose item has been taken out of the table fails too.
        Assert.DoesNotContain(names.Keys, i => !items.Contains(i));
    }
}
