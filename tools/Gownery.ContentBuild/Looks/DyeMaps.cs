using Gownery.ContentBuild.Imaging;
using Gownery.ContentBuild.Svg;
using Gownery.Engine.Dyes;

namespace Gownery.ContentBuild.Looks;

/// <summary>
/// Dye maps: for each texel of a layer, how much of its colour each of the item's colour regions
/// (c1-c4) gave. The look is drawn once with every region black and once per region with that
/// region white: since drawing is linear in the fill colours, the difference is the region's share,
/// through outlines at half opacity, patterns laid over a fill and antialiased edges alike.
/// Art in fixed colours (skin, eyes, set motifs) is the same in every drawing, so its share is 0.
/// </summary>
internal static class DyeMaps
{
    private const string Black = "#000000";
    private const string White = "#FFFFFF";

    /// <summary>The look with all regions black, then with region 1, 2, … white (one per item colour).</summary>
    public static IReadOnlyList<SvgSource> KeySources(LookEntry entry, string where, string text)
    {
        int n = Math.Min(entry.Colors.Count, DyeCode.Regions);
        var sources = new List<SvgSource>();
        for (int white = -1; white < n; white++)
        {
            var colours = Enumerable.Range(0, entry.Colors.Count).Select(i => i == white ? White : Black).ToArray();
            sources.Add(Silhouette.Prepare(entry with { Colors = colours }, where, text));
        }
        return sources;
    }

    /// <summary>One layer's keyed SVG texts: all black, and per region its white text (null where the layer does not use the region); null when it uses none.</summary>
    public static LayerKeys? For(IReadOnlyList<SvgSource> keys, string layer)
    {
        if (keys.Count < 2) return null;
        string black = TextOf(keys[0], layer);
        string blackUse = UseOf(keys[0], layer);
        var regions = new string?[keys.Count - 1];
        for (int r = 0; r < regions.Length; r++)
            regions[r] = UseOf(keys[r + 1], layer) == blackUse ? null : TextOf(keys[r + 1], layer);
        return regions.All(r => r is null) ? null : new LayerKeys(black, regions);
    }

    private static string TextOf(SvgSource source, string layer) => source.TextWithLayers(source.Layers().Where(l => l.Name == layer));

    // What of the colours the layer itself paints with: its own group, and the pattern when it wears it
    // (the shared defs hold the pattern of every layer, so they alone say nothing).
    private static string UseOf(SvgSource source, string layer)
    {
        string own = source.Layers().First(l => l.Name == layer).Element.ToString(System.Xml.Linq.SaveOptions.DisableFormatting);
        if (!own.Contains($"url(#{Patterns.Id})", StringComparison.Ordinal)) return own;
        var defs = source.Document.Root!.Elements().Where(e => e.Name.LocalName == "defs");
        return own + string.Concat(defs.Select(d => d.ToString(System.Xml.Linq.SaveOptions.DisableFormatting)));
    }

    /// <summary>The full-canvas dye map: each texel's <see cref="DyeCode"/> in R, G and B, opaque.</summary>
    public static RgbaImage Render(LayerKeys keys, int width, int height)
    {
        var black = SvgRasterizer.Render(keys.Black, width, height);
        int texels = width * height;
        // Shares in 1/255 steps, a byte each: many layers are drawn side by side.
        var shares = new byte[texels * DyeCode.Regions];
        for (int r = 0; r < keys.Regions.Count; r++)
        {
            if (keys.Regions[r] is not { } svg) continue;
            var white = SvgRasterizer.Render(svg, width, height);
            for (int t = 0; t < texels; t++)
            {
                int i = t * 4;
                if (black.Pixels[i + 3] == 0) continue;
                int gain = white.Pixels[i] - black.Pixels[i] + white.Pixels[i + 1] - black.Pixels[i + 1] + white.Pixels[i + 2] - black.Pixels[i + 2];
                shares[t * DyeCode.Regions + r] = (byte)Math.Clamp((gain + 1) / 3, 0, 255);
            }
        }
        var map = new RgbaImage(width, height);
        Span<float> share = stackalloc float[DyeCode.Regions];
        for (int t = 0; t < texels; t++)
        {
            for (int r = 0; r < DyeCode.Regions; r++) share[r] = shares[t * DyeCode.Regions + r] / 255f;
            byte code = DyeCode.Encode(share);
            map.Pixels[t * 4] = map.Pixels[t * 4 + 1] = map.Pixels[t * 4 + 2] = code;
            map.Pixels[t * 4 + 3] = 255;
        }
        return map;
    }
}

/// <summary>A layer drawn with every region black, and per region with that one white (null: unused).</summary>
internal sealed record LayerKeys(string Black, IReadOnlyList<string?> Regions);
