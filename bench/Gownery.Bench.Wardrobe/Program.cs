using System.Diagnostics;
using Gownery.Game.Data;
using Gownery.Game.Wardrobe;

namespace Gownery.Bench.Wardrobe;

/// <summary>
/// The dressing room's conveniences over a large catalogue: the shipped items copied into 3,000 and
/// 30,000 (names numbered, both languages), one search per keystroke while a Korean and an English
/// query are typed (through the index, and the linear scan it replaced), and random outfits from a
/// wardrobe where a third is owned.
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Wardrobe [-- --root REPO]
/// </summary>
internal static class Program
{
    private static readonly int[] Catalogues = [3000, 30000];

    // What the list sees at each keystroke while "라벤더 곱슬" and "lavender curls" are typed.
    private static readonly string[] Keystrokes =
        ["ㄹ", "라", "랍", "라베", "라벤", "라벤ㄷ", "라벤더", "라벤더 ㄱ", "라벤더 고", "라벤더 곱", "라벤더 곱ㅅ", "라벤더 곱스", "라벤더 곱슬",
         "l", "la", "lav", "lave", "laven", "lavend", "lavende", "lavender", "lavender c", "lavender cu", "lavender cur", "lavender curls"];

    private static int Main(string[] args)
    {
        var root = args.Length >= 2 && args[0] == "--root" ? args[1] : FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("no Gownery.sln above the current folder; pass --root DIR");
            return 1;
        }
        var tables = new GameTableManager { m_TextSource = n => File.ReadAllText(Path.Combine(root, "content", n)), m_Log = Console.Error.WriteLine };
        tables.LoadGameTable();
        var shipped = tables.m_ITM.OfType<ItemTable>().ToArray();
        var korean = ItemSearchIndex.ReadKoreanNames(File.ReadAllText(Path.Combine(root, "content", ItemSearchIndex.KoreanNameTable)), Console.Error.WriteLine);

        var hits = 0;
        var results = new List<(string What, List<double> Ms)>();
        var builds = new List<string>();
        foreach (var size in Catalogues)
        {
            var (items, names) = Copies(shipped, korean, size);
            var build = Stopwatch.StartNew();
            var index = new ItemSearchIndex(items, names);
            builds.Add($"search index built, {size:N0} items   {build.Elapsed.TotalMilliseconds,8:F2} ms (once)");
            results.Add(($"search, one keystroke ({size:N0} items)", PerKeystroke(q => hits += index.Find(HangulSearch.PrepareQuery(q)).Count)));
            // The scan the index replaced: every item's names matched at each keystroke.
            results.Add(($"  linear scan ({size:N0} items)", PerKeystroke(q =>
            {
                var query = HangulSearch.PrepareQuery(q);
                foreach (var item in items)
                    if (index.Matches(item, query)) hits++;
            })));
        }
        var wardrobe = Copies(shipped, korean, 3000).Items;

        var current = Enumerable.Repeat(-1, 20).ToArray();
        (current[0], current[1], current[2], current[13]) = (0, 328, 139, 321);
        var locked = new HashSet<int> { 2 };
        var random = new Random(7);
        var outfits = new List<double>();
        for (var i = 0; i < 2000; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var look = RandomOutfit.Pick(wardrobe, current, locked, random);
            if (i >= 100) outfits.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            hits += look[0];
        }

        Console.WriteLine($"wardrobe conveniences, {Environment.ProcessorCount} cores");
        foreach (var line in builds) Console.WriteLine(line);
        foreach (var (what, ms) in results) Report(what, ms);
        Report("random outfit (3,000 items, hair locked)", outfits);
        return hits > 0 ? 0 : 1;
    }

    // The shipped items copied into a catalogue of the given size, names numbered in both languages.
    private static (ItemTable[] Items, Dictionary<int, string> Names) Copies(ItemTable[] shipped, Dictionary<int, string> korean, int size)
    {
        var items = new ItemTable[size];
        var names = new Dictionary<int, string>();
        for (var i = 0; i < size; i++)
        {
            var s = shipped[i % shipped.Length];
            var copy = i / shipped.Length;
            items[i] = new ItemTable
            {
                index = i, Category = s.Category, ItemName = copy == 0 ? s.ItemName : $"{s.ItemName} {copy}",
                m_BuyType = s.m_BuyType, m_isShow = 1, m_isBuy = s.m_BuyType == 0 || i % 3 == 0 ? 1 : 0,
            };
            names[i] = copy == 0 ? korean[s.index] : $"{korean[s.index]} {copy}";
        }
        return (items, names);
    }

    // Each keystroke of both queries, 40 rounds, the first left out.
    private static List<double> PerKeystroke(Action<string> search)
    {
        var ms = new List<double>();
        for (var round = 0; round < 40; round++)
            foreach (var q in Keystrokes)
            {
                var t0 = Stopwatch.GetTimestamp();
                search(q);
                if (round > 0) ms.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        return ms;
    }

    private static void Report(string what, List<double> ms)
    {
        // Sorts the caller's list in place; an empty list would throw on the lookups below. For
        // 975 samples the median is index 487, p99 index 965 and the maximum index 974.
        ms.Sort();
        Console.WriteLine($"{what,-42} median {ms[ms.Count / 2],6:F3} ms   p99 {ms[(int)(ms.Count * 0.99)],6:F3} ms   max {ms[^1],6:F3} ms");
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gownery.sln"))) return dir.FullName;
        return null;
    }
}
