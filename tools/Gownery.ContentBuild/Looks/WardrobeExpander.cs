using System.Collections.Concurrent;
using Gownery.ContentBuild.Atlas;
using Gownery.ContentBuild.Imaging;
using Gownery.ContentBuild.Svg;

namespace Gownery.ContentBuild.Looks;

/// <summary>One item template child: a layer sprite and its sorting order.</summary>
internal sealed record TemplateLayer(string Name, string Sprite, int Order);

/// <summary>What one item turns into: its template layers (none for a background) and the sprites to draw.</summary>
internal sealed record ExpandedItem(LookEntry Entry, IReadOnlyList<TemplateLayer> Layers, IReadOnlyList<SpriteJob> Sprites);

/// <summary>Turns looks entries into layer sprites, background sprites, icons and template layers.</summary>
internal sealed class WardrobeExpander(ContentPaths paths, IReadOnlyDictionary<int, LookEntry>? items = null)
{
    // Bodies, faces and hair read best as a whole head: their icons add the default body, face or hair, cropped to a portrait.
    private const int DefaultBody = 0;
    private const int DefaultFace = 328;
    private const int DefaultHair = 139;
    private static readonly Dictionary<int, int[]> s_iconContext = new() { [0] = [DefaultFace, DefaultHair], [1] = [DefaultBody], [2] = [DefaultBody, DefaultFace] };

    public const int CanvasWidth = 600;
    public const int CanvasHeight = 960;
    public const int BackgroundWidth = 720;
    public const int BackgroundHeight = 1280;
    /// <summary>Icons are grouped per category ("icons_hair"), so an open tab needs only its own page.</summary>
    public const string IconGroup = "icons";
    public const string BackgroundGroup = "bg";

    private readonly ConcurrentDictionary<string, string> m_texts = new(StringComparer.Ordinal);

    public ExpandedItem Expand(LookEntry entry)
    {
        string file = paths.LookFile(entry.Look);
        string where = paths.Relative(file);
        string text = m_texts.GetOrAdd(entry.Look, _ => File.ReadAllText(file));
        var source = Silhouette.Prepare(entry, where, text);
        return entry.IsBackground ? Background(entry, source, where)
            : Garment(entry, source, where, IconContext(entry), DyeMaps.KeySources(entry, where, text));
    }

    private List<SvgSource> IconContext(LookEntry entry)
    {
        var context = new List<SvgSource>();
        if (items is null || !s_iconContext.TryGetValue(entry.Category, out var indices)) return context;
        foreach (int index in indices)
            if (index != entry.Index && items.TryGetValue(index, out var other) && !other.IsBackground && File.Exists(paths.LookFile(other.Look)))
            {
                string file = paths.LookFile(other.Look);
                context.Add(Silhouette.Prepare(other, paths.Relative(file), m_texts.GetOrAdd(other.Look, _ => File.ReadAllText(file))));
            }
        return context;
    }

    private static ExpandedItem Background(LookEntry entry, SvgSource source, string where)
    {
        if (source.Width != BackgroundWidth || source.Height != BackgroundHeight)
            throw new ContentException($"{where}: a background is {BackgroundWidth}x{BackgroundHeight}, not {source.Width}x{source.Height} ({entry.Where})");
        string svg = source.Document.ToString(System.Xml.Linq.SaveOptions.DisableFormatting);
        string hash = SpriteJob.HashOf("bg", svg);
        var picture = new SpriteJob(entry.ResourceName, BackgroundGroup, hash, Trim: false, null,
            () => SvgRasterizer.Render(svg, BackgroundWidth, BackgroundHeight));
        var icon = new SpriteJob(entry.IconSprite, IconGroup + "_bg", SpriteJob.HashOf("bg-icon", svg), Trim: false, null,
            () => IconMaker.FromBackground(SvgRasterizer.Render(svg, BackgroundWidth, BackgroundHeight)));
        return new ExpandedItem(entry, [], [picture, icon]);
    }

    private static ExpandedItem Garment(LookEntry entry, SvgSource source, string where, List<SvgSource> context, IReadOnlyList<SvgSource> dyeKeys)
    {
        if (source.Width != CanvasWidth || source.Height != CanvasHeight)
            throw new ContentException($"{where}: a garment is drawn on the {CanvasWidth}x{CanvasHeight} canvas, not {source.Width}x{source.Height} ({entry.Where})");
        var layers = source.Layers();
        if (layers.Count == 0)
            throw new ContentException($"{where}: no top-level <g data-layer=\"NAME\" data-order=\"N\"> groups ({entry.Where})");
        string group = "wardrobe_" + entry.Look.Split('/')[0];
        var jobs = new List<SpriteJob>();
        var template = new List<TemplateLayer>();
        foreach (var layer in layers)
        {
            string svg = source.TextWithLayers([layer]);
            string sprite = entry.LayerSprite(layer.Name);
            // A layer painted from the item's colours carries a dye map, so she can recolour it.
            var keys = DyeMaps.For(dyeKeys, layer.Name);
            string hash = keys is null ? SpriteJob.HashOf("layer", svg) : SpriteJob.HashOf(["layer", svg, "dye", keys.Black, .. keys.Regions.Select(r => r ?? "")]);
            jobs.Add(new SpriteJob(sprite, group, hash, Trim: true, null,
                () => SvgRasterizer.Render(svg, CanvasWidth, CanvasHeight))
            {
                DyeRegions = keys is null ? null : entry.Colors.Take(keys.Regions.Count).ToArray(),
                DyeMap = keys is null ? null : () => DyeMaps.Render(keys, CanvasWidth, CanvasHeight),
            });
            template.Add(new TemplateLayer(layer.Name, sprite, layer.Order));
        }
        // The icon shows every layer stacked by sorting order, as the heroine wears it, cropped to the item itself.
        string all = source.TextWithLayers(layers.OrderBy(l => l.Order));
        var drawn = layers.Select(l => (l.Order, Own: true, Svg: source.TextWithLayers([l])))
            .Concat(context.SelectMany(c => c.Layers().Select(l => (l.Order, Own: false, Svg: c.TextWithLayers([l])))))
            .OrderBy(d => d.Order).ThenBy(d => d.Own).ToList();
        string[] drawSvgs = [.. drawn.Select(d => d.Svg)];
        // Skin tones, faces and hair differ at the head: their icons show a bust rather than a tiny full figure.
        bool portrait = context.Count > 0;
        jobs.Add(new SpriteJob(entry.IconSprite, IconGroup + "_" + entry.Look.Split('/')[0], SpriteJob.HashOf(["icon", portrait ? "portrait" : "", all, .. drawSvgs]), Trim: false, null,
            () => IconMaker.FromItem(all, drawSvgs, CanvasWidth, CanvasHeight, portrait)));
        return new ExpandedItem(entry, [.. template.OrderBy(t => t.Order)], jobs);
    }
}
