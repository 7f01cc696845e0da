using Gownery.ContentBuild.Svg;

namespace Gownery.ContentBuild.Atlas;

/// <summary>UI skin and pictures: each SVG is one sprite named by its file, grouped by its folder.</summary>
internal static class PlainSprites
{
    public static SpriteJob Job(ContentPaths paths, string file)
    {
        string where = paths.Relative(file);
        string text = File.ReadAllText(file);
        var source = SvgSource.Parse(where, text);
        string name = Path.GetFileNameWithoutExtension(file);
        string group = Path.GetRelativePath(paths.Art, Path.GetDirectoryName(file)!).Replace('\\', '/').Replace('/', '_');
        if (group == ".") group = "misc";
        // The category tabs are always on screen in the dressing room; the other pictures seldom are.
        if (group == "pictures" && name.StartsWith("tab_", StringComparison.Ordinal)) group = "pictures_tabs";
        int w = source.Width, h = source.Height;
        // A nine-slice sprite keeps its full canvas: its borders are measured from the canvas edges.
        return new SpriteJob(name, group, SpriteJob.HashOf("plain", text), Trim: source.Border is null, source.Border,
            () => SvgRasterizer.Render(text, w, h));
    }
}
