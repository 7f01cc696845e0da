/*
 * Derives the build's source and output locations from one repository root and lists the source
 * files. Paths are computed on request and nothing here creates folders. The listings are sorted
 * ordinally, so their order does not depend on the file system or culture, and they are empty when
 * the folder is missing.
 */
namespace Gownery.ContentBuild;

/// <summary>Where the sources and generated files live, relative to one repository root.</summary>
internal sealed class ContentPaths(string root)
{
    /// <summary>
    /// Made absolute once, so a later change of working directory does not move the derived paths.
    /// </summary>
    public string Root { get; } = Path.GetFullPath(root);
    public string Content => Path.Combine(Root, "content");
    public string Art => Path.Combine(Content, "art");
    public string Wardrobe => Path.Combine(Art, "wardrobe");
    public string LooksDir => Path.Combine(Wardrobe, "looks");
    public string ItemTable => Path.Combine(Content, "GameTable", "ITM2");
    public string Generated => Path.Combine(Content, "generated");
    public string AtlasDir => Path.Combine(Generated, "atlas");
    public string TemplatesDir => Path.Combine(Generated, "templates");
    public string SoundDir => Path.Combine(Generated, "sound");
    public string CacheDir => Path.Combine(Generated, "cache");

    public string LookFile(string look) => Path.Combine(Wardrobe, look + ".svg");

    /// <summary>
    /// ContentBuilder takes an empty result to mean there is no item table to check yet.
    /// </summary>
    public IEnumerable<string> LooksFiles() =>
        Directory.Exists(LooksDir)
            ? Directory.EnumerateFiles(LooksDir).Where(f => f.EndsWith(".yaml", StringComparison.Ordinal) || f.EndsWith(".yml", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            : [];

    /// <summary>Plain sprites: every SVG under content/art/ outside the wardrobe (whose files are looks).</summary>
    public IEnumerable<string> PlainSvgs() =>
        Directory.Exists(Art)
            ? Directory.EnumerateFiles(Art, "*.svg", SearchOption.AllDirectories)
                .Where(f => !Relative(f).StartsWith("content/art/wardrobe/", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
            : [];

    /// <summary>
    /// Uses forward slashes on Windows too, which the prefix test in PlainSvgs relies on.
    /// </summary>
    public string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>The nearest folder at or above <paramref name="start"/> that has Gownery.sln.</summary>
    public static string? FindRoot(string start)
    {
        // Parent is null above the drive or file system root, which ends the search with a null
        // result.
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gownery.sln"))) return dir.FullName;
        return null;
    }
}
