/*
 * Drives the content build and the two smaller commands that write or check the item table, all
 * starting from the looks files. Run holds the build lock, checks the table, expands the looks
 * into items and gathers their sprite jobs with those of the plain SVGs. It then hands the jobs to
 * the atlas builder and writes templates, sounds and the icon. A manifest loaded before the atlas
 * step and saved at the very end carries what can be reused into the next run.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Gownery.ContentBuild.Atlas;
using Gownery.ContentBuild.Looks;
using Gownery.ContentBuild.Output;

namespace Gownery.ContentBuild;

/// <summary>The whole content build: looks → item table check, sprites, atlases, templates, sounds.</summary>
internal sealed class ContentBuilder(ContentPaths paths, Action<string> log)
{
    /// <summary>Tests of the art leave the sounds out: the tune alone takes a few seconds to synthesise.</summary>
    public bool WithSounds { get; init; } = true;

    public const string ItemsCommand = "dotnet run --project tools/Gownery.ContentBuild -- items";

    /// <summary>Builds everything. With <paramref name="tableIsError"/> false a stale item table is only a warning:
    /// the tool's own build runs this, and `dotnet run … items` must still get to write the table.</summary>
    public void Run(bool tableIsError = true)
    {
        var clock = Stopwatch.StartNew();
        // Held until Run returns or throws, so the manifest, cache and outputs are read and
        // written under one lock.
        using var _ = BuildLock.Acquire(paths.Generated, log);
        var entries = LooksReader.ReadAll(paths);
        // Checked before any drawing, so a stale table fails the build early.
        if (StaleItemTable(entries) is { } stale)
        {
            if (tableIsError) throw new ContentException(stale);
            log("warning : " + stale);
        }
        var items = ExpandAll(entries);
        var jobs = CollectJobs(items);

        string manifestPath = Path.Combine(paths.CacheDir, "manifest.json");
        // A missing or damaged manifest loads as an empty one, which makes the atlas step draw and
        // pack everything.
        var manifest = BuildManifest.Load(manifestPath);
        var atlas = new AtlasBuilder(paths, log).Build(jobs, manifest);
        FileIo.WriteIfChanged(Path.Combine(paths.TemplatesDir, "items.yaml"), FileIo.Utf8NoBom.GetBytes(TemplateWriter.Write(items)));
        // Without sounds, the sound records loaded from the manifest are saved back as they were.
        int sounds = WithSounds ? new Sound.SoundBuilder(paths).Build(manifest) : 0;
        Imaging.AppIcon.Write(paths);
        // Saved last, so a run that throws earlier leaves the previous manifest on disk.
        manifest.Save(manifestPath);
        log($"content: {entries.Count} items, {jobs.Count} sprites ({atlas.Drawn} drawn, {atlas.Reused} unchanged), "
            + $"{atlas.Pages} pages ({atlas.PageBytes / (1024 * 1024)} MiB as textures, dye maps {atlas.DyeMapBytes / (1024 * 1024)} MiB more), {sounds} sounds written, {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>Writes content/GameTable/ITM2 from the looks files (the items command).</summary>
    public int WriteItemTable()
    {
        var entries = LooksReader.ReadAll(paths);
        bool changed = FileIo.WriteIfChanged(paths.ItemTable, FileIo.Utf8NoBom.GetBytes(ItemTableWriter.Write(entries)));
        log($"{paths.Relative(paths.ItemTable)}: {entries.Count} items{(changed ? " written" : " already up to date")}");
        return entries.Count;
    }

    /// <summary>Checks the committed item table against the looks files (the check command, run by every game build).</summary>
    public void CheckItemTable()
    {
        if (StaleItemTable(LooksReader.ReadAll(paths)) is { } stale) throw new ContentException(stale);
    }

    /// <summary>
    /// Returns null when the table matches or there are no looks files, otherwise the full message.
    /// The comparison is exact, line endings included, and a missing table counts as empty text.
    /// </summary>
    private string? StaleItemTable(List<LookEntry> entries)
    {
        if (!paths.LooksFiles().Any())
        {
            log("no looks files yet: the item table is not checked");
            return null;
        }
        string expected = ItemTableWriter.Write(entries);
        string actual = File.Exists(paths.ItemTable) ? File.ReadAllText(paths.ItemTable) : "";
        return actual == expected ? null
            : $"{paths.Relative(paths.ItemTable)} does not match content/art/wardrobe/looks/*.yaml ({FirstDifference(expected, actual)}): run `{ItemsCommand}` and commit the result";
    }

    private static string FirstDifference(string expected, string actual)
    {
        if (actual.Length == 0) return "the table is missing or empty";
        string[] want = Rows(expected), have = Rows(actual);
        // Runs to the longer of the two, so an extra or missing row is reported as well. With
        // three rows wanted and two present, row 2 is shown against "(no row)"; rows count from 0.
        for (int i = 0; i < Math.Max(want.Length, have.Length); i++)
        {
            string? w = i < want.Length ? want[i] : null, h = i < have.Length ? have[i] : null;
            if (w != h) return $"row {i}: the looks give \"{w ?? "(no row)"}\", the table has \"{h ?? "(no row)"}\"";
        }
        // Reached when the rows agree but the texts do not, for example when only one of them ends
        // with a line break.
        return "line endings differ";

        // Drops one final line break, which would otherwise count as an extra empty row.
        static string[] Rows(string text) => (text.EndsWith("\r\n", StringComparison.Ordinal) ? text[..^2] : text).Split("\r\n");
    }

    public List<ExpandedItem> ExpandAll(List<LookEntry> entries)
    {
        // ToDictionary throws if two entries share an Index.
        var expander = new WardrobeExpander(paths, entries.ToDictionary(e => e.Index));
        var results = new ExpandedItem?[entries.Count];
        var errors = new ConcurrentBag<string>();
        Parallel.For(0, entries.Count, i =>
        {
            // Content errors are collected so that one run reports them all; other exceptions end
            // the loop. Writing by index keeps the items in entry order.
            try { results[i] = expander.Expand(entries[i]); }
            catch (ContentException e) { errors.Add(e.Message); }
        });
        if (!errors.IsEmpty) throw new ContentException(string.Join(Environment.NewLine, errors.Order(StringComparer.Ordinal)));
        // No result is null here, because an entry that failed has already caused a throw.
        return [.. results.Select(r => r!)];
    }

    private List<SpriteJob> CollectJobs(List<ExpandedItem> items)
    {
        var jobs = new List<SpriteJob>();
        var errors = new List<string>();
        foreach (string file in paths.PlainSvgs())
        {
            try { jobs.Add(PlainSprites.Job(paths, file)); }
            catch (ContentException e) { errors.Add(e.Message); }
        }
        jobs.AddRange(items.SelectMany(i => i.Sprites));
        // Names must be unique across groups, not just within one, because they key the cache
        // files, the manifest and atlas.json.
        foreach (var dup in jobs.GroupBy(j => j.Name, StringComparer.Ordinal).Where(g => g.Count() > 1))
            errors.Add($"sprite name {dup.Key} is made twice (groups {string.Join(", ", dup.Select(j => j.Group))}): rename one source");
        if (errors.Count > 0) throw new ContentException(string.Join(Environment.NewLine, errors));
        return jobs;
    }
}
