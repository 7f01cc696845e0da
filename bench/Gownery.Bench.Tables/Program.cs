/*
 * Times the game table loader and its lookups on texts already held in memory, so disk reads stay
 * out of the figures. Main reads the texts once, gives them to a new manager for each load through
 * the local Make, then runs the lookups against one loaded manager. Measure supplies the times and
 * Allocated the bytes. The exit code is 1 when no root folder or no row is found.
 */
using System.Diagnostics;
using Gownery.Game.Data;

namespace Gownery.Bench.Tables;

/// <summary>
/// Game table benchmark: parsing the five shipped tables from their texts, and the linear lookups.
/// Run: dotnet run -c Release --project bench/Gownery.Bench.Tables [-- --root REPO]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var root = args.Length >= 2 && args[0] == "--root" ? args[1] : FindRoot();
        if (root is null)
        {
            Console.Error.WriteLine("no Gownery.sln above the current folder; pass --root DIR");
            return 1;
        }
        var texts = new[] { GameTableManager.ItemTableName, GameTableManager.ShopTableName, GameTableManager.CategoryTableName,
                GameTableManager.AlbaTableName, GameTableManager.SoundTableName }
            .ToDictionary(n => n, n => File.ReadAllText(Path.Combine(root, "content", n)));
        var problems = 0;
        // A name absent from the dictionary yields null. The problems count adds up over the loads
        // made so far, 12,001 of them when it is printed, so it is not a per-load figure.
        GameTableManager Make() => new() { m_TextSource = texts.GetValueOrDefault, m_Log = _ => problems++ };

        var loads = Measure(2_000, () => Make().LoadGameTable());
        var m = Make();
        m.LoadGameTable();
        // Table slots can be null; OfType drops those, so keys[0] and keys[^1] belong to real
        // rows.
        var keys = m.m_ITM.OfType<ItemTable>().Select(i => i.index).ToArray();
        var found = 0;
        // Adding to found keeps the lookup's result in use, and the total decides the exit code.
        var first = Measure(200_000, () => found += m.Find_ITM_Table(keys[0]) is null ? 0 : 1);
        var last = Measure(200_000, () => found += m.Find_ITM_Table(keys[^1]) is null ? 0 : 1);
        var miss = Measure(200_000, () => found += m.Find_ITM_Table(-5) is null ? 0 : 1);
        var sound = Measure(200_000, () => found += m.Find_SDT_Table("camera") is null ? 0 : 1);

        Console.WriteLine($"game tables: {m.m_ITM.Length} items, {m.m_SHT.Length} offers, {m.m_CAT.Length} categories, " +
                          $"{m.m_ALB.Length} jobs, {m.m_SDT.Length} sounds; {problems} problems logged");
        Console.WriteLine($"load all five from text     {loads * 1e6,10:F1} us");
        Console.WriteLine($"Find_ITM_Table, first row   {first * 1e9,10:F0} ns");
        Console.WriteLine($"Find_ITM_Table, last row    {last * 1e9,10:F0} ns");
        Console.WriteLine($"Find_ITM_Table, miss        {miss * 1e9,10:F0} ns");
        Console.WriteLine($"Find_SDT_Table, last row    {sound * 1e9,10:F0} ns");
        Console.WriteLine($"allocated per load          {Allocated(() => Make().LoadGameTable()) / 1024.0,10:F1} KiB");
        return found > 0 ? 0 : 1;
    }

    /// <summary>Median seconds per call over five rounds, after a warm-up round.</summary>
    private static double Measure(int calls, Action call)
    {
        var rounds = new double[6];
        for (var r = 0; r < rounds.Length; r++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < calls; i++) call();
            rounds[r] = sw.Elapsed.TotalSeconds / calls;
        }
        // Five rounds remain after the skip, so index 2 of the sorted values is the middle: 5, 3,
        // 9, 4, 7 gives 5.
        return rounds.Skip(1).Order().ElementAt(2);
    }

    private static long Allocated(Action call)
    {
        // Absorbs one-time allocations so that the second call shows the steady cost. The counter
        // covers the current thread alone.
        call();
        var before = GC.GetAllocatedBytesForCurrentThread();
        call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static string? FindRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Gownery.sln"))) return d.FullName;
        return null;
    }
}
