/*
 * Reads an SVG, checks it against the rules for canvas, border and layers, and gives back text
 * holding a chosen set of layers. Parse is the only way to get an instance; it settles the size
 * first because the border is checked against it. Layers checks the groups only when called, and
 * its records select what TextWithLayers keeps. AddDefinition changes the shared Document, so it
 * must run before TextWithLayers for the definition to appear in that text. Broken rules throw
 * ContentException with the path and line.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Gownery.ContentBuild.Svg;

/// <summary>One parsed SVG file: its canvas size, nine-slice border and top-level layer groups.</summary>
internal sealed class SvgSource
{
    private static readonly XNamespace s_svg = "http://www.w3.org/2000/svg";

    public string Path { get; }
    public XDocument Document { get; }
    public int Width { get; }
    public int Height { get; }
    public int[]? Border { get; }

    private SvgSource(string path, XDocument document, int width, int height, int[]? border)
    {
        Path = path;
        Document = document;
        Width = width;
        Height = height;
        Border = border;
    }

    public static SvgSource Parse(string path, string text)
    {
        XDocument doc;
        try
        {
            // Without SetLineInfo the elements carry no positions and Line would give 0 in each
            // message.
            doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new ContentException($"{path}:{e.LineNumber}: not well-formed SVG: {e.Message}");
        }
        var root = doc.Root;
        if (root is null || root.Name.LocalName != "svg") throw new ContentException($"{path}:1: the root element is not <svg>");
        var (w, h) = CanvasSize(path, root);
        return new SvgSource(path, doc, w, h, ParseBorder(path, root, w, h));
    }

    /// <summary>
    /// The viewBox fills in only the side that is missing or unreadable: width="100%" with
    /// height="64" and viewBox "0 0 128 32" gives 128 by 64.
    /// </summary>
    private static (int, int) CanvasSize(string path, XElement root)
    {
        int? w = Length((string?)root.Attribute("width"));
        int? h = Length((string?)root.Attribute("height"));
        if ((w is null || h is null) && (string?)root.Attribute("viewBox") is { } viewBox)
        {
            var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4)
            {
                w ??= Length(parts[2]);
                h ??= Length(parts[3]);
            }
        }
        if (w is not > 0 || h is not > 0 || w > 4096 || h > 4096)
            throw new ContentException($"{path}:{Line(root)}: <svg> needs a width and height (or viewBox) between 1 and 4096");
        return (w.Value, h.Value);
    }

    /// <summary>
    /// Rounds up to whole units, with a small allowance for float noise: 120.2 gives 121, but
    /// 120.0000001 stays 120. Null stands for missing, unreadable or not positive.
    /// </summary>
    private static int? Length(string? text)
    {
        if (text is null) return null;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0
            ? (int)Math.Ceiling(v - 1e-6) : null;
    }

    /// <summary>
    /// Null when the attribute is absent. Opposite sides must leave at least one unit between them:
    /// on a canvas 64 wide, left 32 with right 31 passes and 32 with 32 fails.
    /// </summary>
    private static int[]? ParseBorder(string path, XElement root, int w, int h)
    {
        if ((string?)root.Attribute("data-border") is not { } text) return null;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var border = new int[4];
        bool ok = parts.Length == 4;
        for (int i = 0; ok && i < 4; i++)
            ok = int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out border[i]);
        if (!ok || border[0] + border[2] >= w || border[1] + border[3] >= h)
            throw new ContentException($"{path}:{Line(root)}: data-border must be \"l,t,r,b\" whole units smaller than the canvas, not \"{text}\"");
        return border;
    }

    /// <summary>Top-level groups carrying data-layer, in document order.</summary>
    public IReadOnlyList<SvgLayer> Layers()
    {
        var layers = new List<SvgLayer>();
        foreach (var g in Document.Root!.Elements())
        {
            if ((string?)g.Attribute("data-layer") is not { } name)
            {
                if (g.Name.LocalName is "defs" or "title" or "desc" or "metadata") continue;
                throw new ContentException($"{Path}:{Line(g)}: <{g.Name.LocalName}> sits outside every <g data-layer> group, so no layer would show it");
            }
            if (g.Name.LocalName != "g") throw new ContentException($"{Path}:{Line(g)}: data-layer belongs on a top-level <g>");
            if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
                throw new ContentException($"{Path}:{Line(g)}: layer name \"{name}\" may hold only letters, digits and _");
            // Only the range is checked, so two layers may share an order; the list itself stays
            // in document order.
            if (!int.TryParse((string?)g.Attribute("data-order"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int order) || order is < 0 or >= 100)
                throw new ContentException($"{Path}:{Line(g)}: layer \"{name}\" needs data-order, a whole number 0-99");
            // Names must be unique because TextWithLayers looks the groups up by name.
            if (layers.Any(l => l.Name == name)) throw new ContentException($"{Path}:{Line(g)}: layer \"{name}\" appears twice");
            layers.Add(new SvgLayer(name, order, g));
        }
        return layers;
    }

    /// <summary>The SVG text with only the given layers kept, in the given order (other layer groups removed).</summary>
    public string TextWithLayers(IEnumerable<SvgLayer> keep)
    {
        // Work on a copy so Document keeps its layers for the next call. The groups are looked up
        // by name because each SvgLayer's Element belongs to Document, not to the copy.
        var copy = new XDocument(Document);
        var root = copy.Root!;
        var layerGroups = root.Elements().Where(e => e.Attribute("data-layer") is not null).ToList();
        var byName = layerGroups.ToDictionary(e => (string)e.Attribute("data-layer")!);
        // All groups leave first and the kept ones are then appended, so they follow defs and
        // other root elements, and later ones paint on top.
        foreach (var g in layerGroups) g.Remove();
        foreach (var layer in keep) root.Add(byName[layer.Name]);
        return copy.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>Adds an element to the root's first defs (making one when there is none).</summary>
    public void AddDefinition(XElement element)
    {
        var root = Document.Root!;
        var defs = root.Elements().FirstOrDefault(e => e.Name.LocalName == "defs");
        if (defs is null)
        {
            // Uses the root's own namespace, so the new defs is read as the same vocabulary as its
            // siblings.
            defs = new XElement(root.Name.Namespace + "defs");
            root.AddFirst(defs);
        }
        defs.Add(element);
    }

    public static XNamespace Namespace => s_svg;

    /// <summary>
    /// Gives 0 for elements made in code, which have no source position.
    /// </summary>
    public static int Line(XElement e) => ((IXmlLineInfo)e).HasLineInfo() ? ((IXmlLineInfo)e).LineNumber : 0;
}

/// <summary>
/// Element is the live node in the source's Document, so a change to it also shows in later
/// TextWithLayers output.
/// </summary>
internal sealed record SvgLayer(string Name, int Order, XElement Element);
