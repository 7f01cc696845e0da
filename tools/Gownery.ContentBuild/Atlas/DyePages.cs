using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Atlas;

/// <summary>
/// A page's dye map: the same size as the page, each sprite's map where its pixels are (framed the
/// same way), code 0 (fixed art) everywhere else. Written as a grey PNG beside the page.
/// </summary>
internal static class DyePages
{
    public const string Suffix = ".dye.png";

    public static bool HasMaps(AtlasPage page) => page.Sprites.Any(p => p.Sprite.DyeMap is not null);

    public static string FileOf(AtlasPage page) => $"{page.Group}_{page.Number}{Suffix}";

    public static RgbaImage Draw(AtlasPage page)
    {
        var maps = page.Sprites.Select(p => p with
        {
            Sprite = p.Sprite with { Pixels = p.Sprite.DyeMap ?? Fixed(p.Sprite.Pixels) },
        }).ToList();
        var image = PageBuilder.Draw(page with { Sprites = maps });
        return image;
    }

    private static RgbaImage Fixed(RgbaImage like)
    {
        var image = new RgbaImage(like.Width, like.Height);
        for (int i = 3; i < image.Pixels.Length; i += 4) image.Pixels[i] = 255;
        return image;
    }
}
