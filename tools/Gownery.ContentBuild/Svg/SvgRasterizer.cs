using Gownery.ContentBuild.Imaging;
using SkiaSharp;
using Svg.Skia;

namespace Gownery.ContentBuild.Svg;

/// <summary>Renders SVG text at one pixel per design unit.</summary>
internal static class SvgRasterizer
{
    public static RgbaImage Render(string svgText, int width, int height) =>
        WithPicture(svgText, picture =>
        {
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no drawing surface");
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawPicture(picture);
            surface.Canvas.Flush();
            return RgbaImage.FromSurface(surface, width, height);
        });

    /// <summary>Parses the SVG and hands its recorded drawing to <paramref name="use"/>, which may draw it at any scale.</summary>
    public static T WithPicture<T>(string svgText, Func<SKPicture, T> use)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException("the SVG did not parse");
        return use(picture);
    }
}
