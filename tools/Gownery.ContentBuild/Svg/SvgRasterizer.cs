using Gownery.ContentBuild.Imaging;
using SkiaSharp;
using Svg.Skia;

namespace Gownery.ContentBuild.Svg;

/// <summary>
/// Renders SVG text at one pixel per design unit. A font the SVG names must be installed: the
/// renderer would otherwise fall back to a face without Hangul and draw empty boxes.
/// </summary>
internal static partial class SvgRasterizer
{
    private static readonly Dictionary<string, bool> s_Fonts = [];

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
        RequireFonts(svgText);
        using var svg = new SKSvg();
        var picture = svg.FromSvg(svgText) ?? throw new InvalidDataException("the SVG did not parse");
        return use(picture);
    }

    /// <summary>
    /// Fails when a named font family is missing. The first look-up of each family runs alone:
    /// the font list is built then, and renders started side by side before that fell back.
    /// </summary>
    private static void RequireFonts(string svgText)
    {
        foreach (System.Text.RegularExpressions.Match m in FontFamily().Matches(svgText))
        {
            var family = m.Groups[1].Value.Split(',')[0].Trim().Trim('\'', '"');
            if (family.Length == 0 || family is "serif" or "sans-serif" or "monospace") continue;
            bool found;
            lock (s_Fonts)
            {
                if (!s_Fonts.TryGetValue(family, out found))
                {
                    using var face = SKFontManager.Default.MatchFamily(family);
                    // A face is reported under the name of the desktop's language (나눔스퀘어라운드 under ko_KR),
                    // so a family counts as found unless the match is only the fallback a missing family gets.
                    s_Fonts[family] = found = face is not null
                        && (string.Equals(face.FamilyName, family, StringComparison.OrdinalIgnoreCase) || face.FamilyName != FallbackFamily());
                }
            }
            if (!found) throw new ContentException($"font \"{family}\" is not installed (scripts/setup.sh installs fonts-nanum); its text would draw as empty boxes");
        }
    }

    private static string? s_Fallback;

    /// <summary>The family given for a name no font has (null when a missing family gives none).</summary>
    private static string? FallbackFamily()
    {
        if (s_Fallback is null)
        {
            using var face = SKFontManager.Default.MatchFamily("gownery-no-such-family-7f3a");
            s_Fallback = face?.FamilyName ?? "";
        }
        return s_Fallback.Length == 0 ? null : s_Fallback;
    }

    [System.Text.RegularExpressions.GeneratedRegex("font-family=\"([^\"]+)\"")]
    private static partial System.Text.RegularExpressions.Regex FontFamily();
}
