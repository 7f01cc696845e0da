using System.Globalization;
using System.Xml.Linq;
using Gownery.ContentBuild.Svg;
using SkiaSharp;

namespace Gownery.ContentBuild.Imaging;

/// <summary>
/// The game's desktop icon: the heroine's face as the title picture shows her, under its arch, on a
/// rounded tile. Written as a scalable SVG (without the title's lettering, so it needs no font) and
/// as PNGs in the sizes desktops ask for; the window and the packages take them from here.
/// </summary>
internal static class AppIcon
{
    public const string Source = "pictures/title.svg";
    public const string Name = "gownery";
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    private const int Canvas = 512, Tile = 480, Inset = (Canvas - Tile) / 2;
    // The part of the title picture that is her face, in its design units.
    private const double CropX = 110, CropY = 360, CropWidth = 500;

    /// <summary>Writes icons/gownery.svg and icons/gownery-N.png under the generated folder; returns how many files changed.</summary>
    public static int Write(ContentPaths paths)
    {
        var title = XDocument.Parse(File.ReadAllText(Path.Combine(paths.Art, Source)));
        var ns = SvgSource.Namespace;
        title.Descendants(ns + "text").Remove();
        var scale = (Tile / CropWidth).ToString("0.####", CultureInfo.InvariantCulture);
        var picture = new XElement(ns + "g",
            new XAttribute("transform", string.Create(CultureInfo.InvariantCulture, $"translate({Inset} {Inset}) scale({scale}) translate({-CropX} {-CropY})")),
            title.Root!.Elements());
        var icon = new XElement(ns + "svg",
            new XAttribute("viewBox", $"0 0 {Canvas} {Canvas}"), new XAttribute("width", Canvas), new XAttribute("height", Canvas),
            new XElement(ns + "defs", new XElement(ns + "clipPath", new XAttribute("id", "gownery-icon-tile"), RoundedSquare(ns, Inset, Tile, 104))),
            new XElement(ns + "g", new XAttribute("clip-path", "url(#gownery-icon-tile)"), picture),
            RoundedSquare(ns, Inset + 4, Tile - 8, 100, new XAttribute("fill", "none"), new XAttribute("stroke", "#F6D36B"), new XAttribute("stroke-width", 8)));
        var text = icon.ToString(SaveOptions.DisableFormatting) + "\n";

        var dir = Path.Combine(paths.Generated, "icons");
        int changed = FileIo.WriteIfChanged(Path.Combine(dir, Name + ".svg"), FileIo.Utf8NoBom.GetBytes(text)) ? 1 : 0;
        SvgRasterizer.WithPicture(text, drawing =>
        {
            foreach (var size in Sizes)
            {
                var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no drawing surface");
                surface.Canvas.Clear(SKColors.Transparent);
                surface.Canvas.Scale(size / (float)Canvas);
                surface.Canvas.DrawPicture(drawing);
                surface.Canvas.Flush();
                var path = Path.Combine(dir, $"{Name}-{size}.png");
                var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
                RgbaImage.FromSurface(surface, size, size).SavePng(path);
                if (before is null || !before.AsSpan().SequenceEqual(File.ReadAllBytes(path))) changed++;
            }
            return 0;
        });
        return changed;
    }

    private static XElement RoundedSquare(XNamespace ns, int at, int size, int radius, params object[] more) =>
        new(ns + "rect", new XAttribute("x", at), new XAttribute("y", at), new XAttribute("width", size), new XAttribute("height", size),
            new XAttribute("rx", radius), more);
}
