/*
 * Turns sprite jobs into page images, dye maps and atlas.json, redoing only the work whose hash or
 * output files no longer match the manifest. Build runs two parallel stages in order: the first
 * fills the sprite cache on disk and a record per sprite, the second packs groups and relies on
 * those records. Freshly drawn sprites reach packing in memory, while unchanged ones are read back
 * from the cache only when their group is repacked. The index and the removal of stale files wait
 * until all groups are settled. The manifest is updated in memory only, so the caller has to save
 * it.
 */
using System.Collections.Concurrent;
using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Atlas;

/// <summary>Draws the sprites that changed, packs the groups that changed and writes the pages and atlas.json.</summary>
internal sealed class AtlasBuilder(ContentPaths paths, Action<string> log)
{
    /// <summary>
    /// Groups are packed on several threads at once, so their log calls take turns through this
    /// lock.
    /// </summary>
    private readonly Lock m_logLock = new();

    private string SpriteCache => Path.Combine(paths.CacheDir, "sprites");

    /// <summary>
    /// The byte counts are uncompressed sizes worked out from page dimensions, four bytes a pixel
    /// for pages and one for dye maps, not PNG file sizes: a 512x256 page counts 524288 and its dye
    /// map 131072.
    /// </summary>
    public sealed record Result(int Drawn, int Reused, int GroupsPacked, int Pages, long PageBytes, long DyeMapBytes);

    public Result Build(IReadOnlyList<SpriteJob> jobs, BuildManifest manifest)
    {
        Directory.CreateDirectory(SpriteCache);
        Directory.CreateDirectory(paths.AtlasDir);
        var records = new ConcurrentDictionary<string, BuildManifest.SpriteRecord>(StringComparer.Ordinal);
        var fresh = new ConcurrentDictionary<string, SpriteImage>(StringComparer.Ordinal);
        var errors = new ConcurrentBag<string>();
        int drawn = 0;
        Parallel.ForEach(jobs, job =>
        {
            // A matching hash is not enough: the cached PNGs must also exist, because Pack loads
            // them if another sprite in the group has changed.
            if (manifest.Sprites.TryGetValue(job.Name, out var old) && old.Hash == job.Hash && File.Exists(CachePath(job.Name))
                && (job.DyeMap is null || File.Exists(DyeCachePath(job.Name))))
            {
                records[job.Name] = old;
                return;
            }
            try
            {
                var sprite = Produce(job);
                sprite.Pixels.SavePng(CachePath(job.Name));
                sprite.DyeMap?.SavePng(DyeCachePath(job.Name));
                fresh[job.Name] = sprite;
                // The cached PNG holds only the cropped pixels, so the record must carry the
                // offset and canvas size for Pack to rebuild the sprite in a later run.
                records[job.Name] = new BuildManifest.SpriteRecord(job.Hash, sprite.Ox, sprite.Oy, sprite.Ow, sprite.Oh, sprite.Pixels.Width, sprite.Pixels.Height);
                Interlocked.Increment(ref drawn);
            }
            catch (Exception e) when (e is not OutOfMemoryException) // the rasteriser may reject odd SVG in its own ways: name the sprite and go on
            {
                errors.Add($"{job.Name}: {e.Message}");
            }
        });
        // Throwing here keeps pages, index and manifest untouched when a sprite fails. The
        // messages are sorted because threads finish in any order.
        if (!errors.IsEmpty) throw new ContentException(string.Join(Environment.NewLine, errors.Order(StringComparer.Ordinal)));

        var groups = new ConcurrentDictionary<string, BuildManifest.GroupRecord>(StringComparer.Ordinal);
        int packed = 0;
        // Groups are independent: pack and write them side by side (most have a single page).
        Parallel.ForEach(jobs.GroupBy(j => j.Group), group =>
        {
            // Sorting by name makes the hash independent of job order, while adding, removing,
            // renaming or changing a sprite alters it and repacks the group.
            string hash = SpriteJob.HashOf([PageBuilder.Version, .. group.OrderBy(j => j.Name, StringComparer.Ordinal).Select(j => j.Name + ":" + j.Hash)]);
            if (manifest.Groups.TryGetValue(group.Key, out var old) && old.Hash == hash
                && old.Pages.All(p => File.Exists(Path.Combine(paths.AtlasDir, p.File))))
            {
                groups[group.Key] = old;
                return;
            }
            groups[group.Key] = Pack(group.Key, hash, [.. group], fresh, records);
            Interlocked.Increment(ref packed);
        });

        WriteIndex(jobs, groups, records);
        // Runs after the new index is written, and takes its keep list from the same group
        // records.
        RemoveStale(groups, jobs);
        // The records replace the old dictionaries whole, so sprites and groups that no longer
        // have jobs drop out of the manifest.
        manifest.Sprites = new(records, StringComparer.Ordinal);
        manifest.Groups = new(groups, StringComparer.Ordinal);
        var pages = groups.Values.SelectMany(g => g.Pages).ToList();
        return new Result(drawn, jobs.Count - drawn, packed, pages.Count, pages.Sum(p => (long)p.W * p.H * 4),
            pages.Where(p => p.Dye is not null).Sum(p => (long)p.W * p.H));
    }

    private string CachePath(string name) => Path.Combine(SpriteCache, name + ".png");
    private string DyeCachePath(string name) => Path.Combine(SpriteCache, name + DyePages.Suffix);

    private static SpriteImage Produce(SpriteJob job)
    {
        var full = job.Render();
        if (!job.Trim) return new SpriteImage(job.Name, job.Group, full, 0, 0, full.Width, full.Height, job.Border) { DyeMap = job.DyeMap?.Invoke() };
        // A layer with nothing drawn still needs a sprite for the template: one clear pixel.
        var bounds = full.OpaqueBounds() ?? new PixelRect(0, 0, 1, 1);
        // The dye map is cut with the bounds of the art, not its own, so both stay aligned pixel
        // for pixel. Art found 40 across and 50 down on a 200x300 canvas gives Ox 40, Oy 50, Ow
        // 200, Oh 300.
        return new SpriteImage(job.Name, job.Group, full.Crop(bounds), bounds.X, bounds.Y, full.Width, full.Height, job.Border)
        {
            DyeMap = job.DyeMap?.Invoke().Crop(bounds),
        };
    }

    /// <summary>
    /// Needs the whole group, since one changed sprite can move all the others. Each sprite comes
    /// from fresh if it was drawn in this run, otherwise from the cache plus its record.
    /// </summary>
    private BuildManifest.GroupRecord Pack(string group, string hash, List<SpriteJob> jobs,
        ConcurrentDictionary<string, SpriteImage> fresh, ConcurrentDictionary<string, BuildManifest.SpriteRecord> records)
    {
        var sprites = new SpriteImage[jobs.Count];
        Parallel.For(0, jobs.Count, i =>
        {
            var job = jobs[i];
            if (fresh.TryGetValue(job.Name, out var s))
            {
                sprites[i] = s;
                return;
            }
            var r = records[job.Name];
            sprites[i] = new SpriteImage(job.Name, group, RgbaImage.LoadPng(CachePath(job.Name)), r.Ox, r.Oy, r.Ow, r.Oh, job.Border)
            {
                DyeMap = job.DyeMap is null ? null : RgbaImage.LoadPng(DyeCachePath(job.Name)),
            };
        });
        var pages = PageBuilder.Pack(group, sprites);
        var shares = new string[pages.Count];
        // Each iteration writes only its own slot of shares, so no lock is needed and the log
        // lists pages in page order.
        Parallel.For(0, pages.Count, i =>
        {
            var image = PageBuilder.Draw(pages[i]);
            image.SavePng(Path.Combine(paths.AtlasDir, pages[i].File));
            if (DyePages.HasMaps(pages[i])) DyePages.Draw(pages[i]).SaveGreyPng(Path.Combine(paths.AtlasDir, DyePages.FileOf(pages[i])));
            shares[i] = $"{pages[i].Width}x{pages[i].Height} {PageBuilder.SpriteShare(pages[i]):P0} sprites, {image.DrawnShare():P0} drawn{(image.IsOpaque() ? ", opaque" : "")}";
        });
        lock (m_logLock) log($"  packed {group}: {sprites.Length} sprites on {pages.Count} page(s): {string.Join("; ", shares)}");
        // X and Y point at the sprite's own pixels, inside the padding frame: a sprite packed into
        // the top left corner is recorded at 1,1.
        return new BuildManifest.GroupRecord(hash, [.. pages.Select(p => new BuildManifest.PageRecord(p.File, p.Width, p.Height,
            [.. p.Sprites.Select(s => new BuildManifest.PlacementRecord(s.Sprite.Name, s.X, s.Y))]) { Dye = DyePages.HasMaps(p) ? DyePages.FileOf(p) : null })]);
    }

    private void WriteIndex(IReadOnlyList<SpriteJob> jobs, IDictionary<string, BuildManifest.GroupRecord> groups,
        ConcurrentDictionary<string, BuildManifest.SpriteRecord> records)
    {
        // Borders and dye colours come from the current jobs, not the manifest, so reused groups
        // get them too. ToDictionary throws on a repeated name, so names must be unique across
        // groups.
        var borders = jobs.ToDictionary(j => j.Name, j => j.Border, StringComparer.Ordinal);
        var dyes = jobs.ToDictionary(j => j.Name, j => j.DyeRegions, StringComparer.Ordinal);
        var pageList = new List<(string, int, int, string?)>();
        var entries = new List<AtlasEntry>();
        // Groups finish in any order, so they are sorted to keep page indexes stable between
        // builds.
        foreach (var (_, group) in groups.OrderBy(g => g.Key, StringComparer.Ordinal))
            foreach (var page in group.Pages)
            {
                // The index counts across groups: if the first group has two pages, the second
                // group's first page is 2.
                int pageIndex = pageList.Count;
                pageList.Add((page.File, page.W, page.H, page.Dye));
                foreach (var p in page.Sprites)
                {
                    var r = records[p.Name];
                    entries.Add(new AtlasEntry(p.Name, pageIndex, p.X, p.Y, r.Tw, r.Th, r.Ox, r.Oy, r.Ow, r.Oh, borders[p.Name])
                    {
                        Dye = page.Dye is null ? null : dyes[p.Name],
                    });
                }
            }
        FileIo.WriteIfChanged(Path.Combine(paths.AtlasDir, "atlas.json"), AtlasIndexWriter.Write(pageList, entries));
    }

    private void RemoveStale(IDictionary<string, BuildManifest.GroupRecord> groups, IReadOnlyList<SpriteJob> jobs)
    {
        var pages = groups.Values.SelectMany(g => g.Pages).SelectMany(p => p.Dye is null ? [p.File] : new[] { p.File, p.Dye }).ToHashSet(StringComparer.Ordinal);
        // The pattern also matches names ending in .dye.png, which is why the keep set must list
        // dye maps beside the pages.
        foreach (string file in Directory.EnumerateFiles(paths.AtlasDir, "*.png"))
            if (!pages.Contains(Path.GetFileName(file))) File.Delete(file);
        var names = jobs.SelectMany(j => j.DyeMap is null ? [j.Name + ".png"] : new[] { j.Name + ".png", j.Name + DyePages.Suffix }).ToHashSet(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(SpriteCache, "*.png"))
            if (!names.Contains(Path.GetFileName(file))) File.Delete(file);
    }
}
