using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Atlas;

/// <summary>A sprite's place on a page.</summary>
internal sealed record PlacedSprite(SpriteImage Sprite, int Page, int X, int Y);

/// <summary>One page of one group: its size and the sprites on it.</summary>
internal sealed record AtlasPage(string Group, int Number, int Width, int Height, IReadOnlyList<PlacedSprite> Sprites)
{
    public string File => $"{Group}_{Number}.png";
}

/// <summary>Packs one group's sprites into as few pages as it needs, each at most <see cref="MaxSize"/> square.</summary>
internal static class PageBuilder
{
    public const int MaxSize = 2048;
    /// <summary>Each sprite is framed by this many pixels copied from its edges, so filtering at any scale never reads a neighbour.</summary>
    public const int Padding = 2;

    public static List<AtlasPage> Pack(string group, IReadOnlyList<SpriteImage> sprites)
    {
        foreach (var s in sprites)
            if (s.Pixels.Width + 2 * Padding > MaxSize || s.Pixels.Height + 2 * Padding > MaxSize)
                throw new ContentException($"sprite {s.Name} ({s.Pixels.Width}x{s.Pixels.Height}) does not fit a {MaxSize}x{MaxSize} page");
        // Big first, then by name, so the same sprites always give the same pages.
        var pending = sprites.OrderByDescending(s => Math.Max(s.Pixels.Width, s.Pixels.Height))
            .ThenByDescending(s => s.Pixels.Width * s.Pixels.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var pages = new List<AtlasPage>();
        while (pending.Count > 0)
        {
            var packer = new MaxRectsPacker(MaxSize, MaxSize);
            var placed = new List<PlacedSprite>();
            var rest = new List<SpriteImage>();
            int usedW = 0, usedH = 0;
            foreach (var s in pending)
            {
                if (packer.Insert(s.Pixels.Width + 2 * Padding, s.Pixels.Height + 2 * Padding) is not { } r)
                {
                    rest.Add(s);
                    continue;
                }
                placed.Add(new PlacedSprite(s, pages.Count, r.X + Padding, r.Y + Padding));
                usedW = Math.Max(usedW, r.Right);
                usedH = Math.Max(usedH, r.Bottom);
            }
            pages.Add(new AtlasPage(group, pages.Count, RoundUp4(usedW), RoundUp4(usedH), placed));
            pending = rest;
        }
        return pages;
    }

    private static int RoundUp4(int v) => (v + 3) & ~3;

    public static RgbaImage Draw(AtlasPage page)
    {
        var image = new RgbaImage(page.Width, page.Height);
        foreach (var p in page.Sprites)
        {
            image.Blit(p.Sprite.Pixels, p.X, p.Y);
            Extrude(image, p.X, p.Y, p.Sprite.Pixels.Width, p.Sprite.Pixels.Height);
        }
        image.BleedColourIntoClear(2);
        return image;
    }

    private static void Extrude(RgbaImage page, int x, int y, int w, int h)
    {
        var px = page.Pixels;
        int stride = page.Width * 4;
        for (int i = 1; i <= Padding; i++)
        {
            Buffer.BlockCopy(px, y * stride + x * 4, px, (y - i) * stride + x * 4, w * 4);
            Buffer.BlockCopy(px, (y + h - 1) * stride + x * 4, px, (y + h - 1 + i) * stride + x * 4, w * 4);
        }
        for (int row = y - Padding; row < y + h + Padding; row++)
            for (int i = 1; i <= Padding; i++)
            {
                Buffer.BlockCopy(px, row * stride + x * 4, px, row * stride + (x - i) * 4, 4);
                Buffer.BlockCopy(px, row * stride + (x + w - 1) * 4, px, row * stride + (x + w - 1 + i) * 4, 4);
            }
    }
}
