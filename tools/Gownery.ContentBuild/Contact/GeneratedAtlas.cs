/*
 * Loads the generated atlas and item templates into memory for lookup by name. The constructor
 * does all the reading, decoding the pages up front, so the build must have written the files
 * before then. Find gives a sprite's place on its page, Template gives the sprites and draw orders
 * of an item, and Pixels cuts a found sprite out of its page.
 */
using System.Text.Json;
using Gownery.ContentBuild.Imaging;
using YamlDotNet.RepresentationModel;

namespace Gownery.ContentBuild.Contact;

/// <summary>Reads back what the game reads: atlas.json with its pages, and the item templates.</summary>
internal sealed class GeneratedAtlas
{
    /// <summary>
    /// X, Y, W and H locate the trimmed pixels on Page; Ox and Oy are their offset on the untrimmed
    /// Ow by Oh canvas.
    /// </summary>
    public sealed record Sprite(RgbaImage Page, int X, int Y, int W, int H, int Ox, int Oy, int Ow, int Oh);

    private readonly Dictionary<string, Sprite> m_sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<(string Sprite, int Order)>> m_templates = new(StringComparer.Ordinal);

    public GeneratedAtlas(ContentPaths paths)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(paths.AtlasDir, "atlas.json")));
        // List order matters, because sprites refer to their page by its position in this array.
        var pages = doc.RootElement.GetProperty("pages").EnumerateArray()
            .Select(p => RgbaImage.LoadPng(Path.Combine(paths.AtlasDir, p.GetProperty("file").GetString()!))).ToList();
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateObject())
        {
            int I(string k) => s.Value.GetProperty(k).GetInt32();
            m_sprites[s.Name] = new Sprite(pages[I("page")], I("x"), I("y"), I("w"), I("h"), I("ox"), I("oy"), I("ow"), I("oh"));
        }
        var yaml = new YamlStream();
        yaml.Load(new StringReader(File.ReadAllText(Path.Combine(paths.TemplatesDir, "items.yaml"))));
        // An empty "templates:" parses as a scalar, not a mapping, which leaves m_templates empty.
        // A file without the key throws.
        if (((YamlMappingNode)yaml.Documents[0].RootNode).Children[new YamlScalarNode("templates")] is not YamlMappingNode templates) return;
        foreach (var (key, node) in templates.Children)
        {
            // A template with no children, or none with a SpriteRenderer, is still stored, with an
            // empty layer list.
            var layers = new List<(string, int)>();
            if (node is YamlMappingNode t && t.Children.TryGetValue(new YamlScalarNode("children"), out var children))
                foreach (var child in ((YamlSequenceNode)children).Children.OfType<YamlMappingNode>())
                    foreach (var component in ((YamlSequenceNode)child.Children[new YamlScalarNode("components")]).Children.OfType<YamlMappingNode>())
                        if (component.Children.TryGetValue(new YamlScalarNode("SpriteRenderer"), out var sr) && sr is YamlMappingNode renderer)
                            layers.Add((renderer.Children[new YamlScalarNode("Sprite")].ToString(),
                                int.Parse(renderer.Children[new YamlScalarNode("Order")].ToString(), System.Globalization.CultureInfo.InvariantCulture)));
            m_templates[key.ToString()] = layers;
        }
    }

    /// <summary>
    /// Returns null for an unknown name, and the match is case-sensitive.
    /// </summary>
    public Sprite? Find(string name) => m_sprites.GetValueOrDefault(name);

    /// <summary>
    /// An unknown name gives an empty list, so callers can loop over the result without a null
    /// test.
    /// </summary>
    public IReadOnlyList<(string Sprite, int Order)> Template(string name) => m_templates.GetValueOrDefault(name) ?? [];

    /// <summary>The sprite's trimmed pixels as a picture of their own.</summary>
    public static RgbaImage Pixels(Sprite s) => s.Page.Crop(new PixelRect(s.X, s.Y, s.W, s.H));
}
