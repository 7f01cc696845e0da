using Gownery.ContentBuild.Imaging;

namespace Gownery.ContentBuild.Atlas;

/// <summary>A sprite's place on a page.</summary>
internal sealed record PlacedSprite(SpriteImage Sprite, int Page, int X, int Y);

/// <summary>One page of one group: its size and the sprites on it.</summary>
internal sealed record AtlasPage(string Group, int Number, int Width, int Height, IReadOnlyList<PlacedSprite> Sprites)
{
    public string File => $"{Group}_{Number}.png";
}

/// <summary>
/// Packs one group's sprites into pages that waste little: sprites are shared out among pages of at
/// most <see cref="PageSize"/> square, then each page is shrunk to the smallest size its sprites fit.
/// A sprite larger than that gets a page of its own (up to <see cref="MaxSize"/>). Small pages let the
/// game hold only the pages on screen. Garment pages are smaller still (<see cref="GarmentPageSize"/>):
/// the heroine wears one piece of each kind, and each piece pulls its whole page in.
/// </summary>
internal static class PageBuilder
{
    /// <summary>Raise when packing or page writing changes, so every group is packed again.</summary>
    public const string Version = "pack5";
    public const int MaxSize = 2048;
    public const int PageSize = 1024;
    public const int GarmentPageSize = 512;

    /// <summary>The largest shared page of a group: garments worn on the heroine get small ones.</summary>
    public static int PageSizeOf(string group) => group.StartsWith("wardrobe_", StringComparison.Ordinal) ? GarmentPageSize : PageSize;
    /// <summary>
    /// Each sprite is framed by this many pixels copied from its edges: bilinear filtering (no
    /// mipmaps) reads at most one texel beyond a sprite's edge, so it never reads a neighbour.
    /// </summary>
    public const int Padding = 1;
    private const int Step = 4;
    private const int WidthStep = 32;

    public static List<AtlasPage> Pack(string group, IReadOnlyList<SpriteImage> sprites)
    {
        foreach (var s in sprites)
            if (s.Pixels.Width + 2 * Padding > MaxSize || s.Pixels.Height + 2 * Padding > MaxSize)
                throw new ContentException($"sprite {s.Name} ({s.Pixels.Width}x{s.Pixels.Height}) does not fit a {MaxSize}x{MaxSize} page");
        // Big first, then by name, so the same sprites always give the same pages.
        var pending = sprites.OrderByDescending(s => Math.Max(s.Pixels.Width, s.Pixels.Height))
            .ThenByDescending(s => s.Pixels.Width * s.Pixels.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        var pages = new List<AtlasPage>();
        int pageSize = PageSizeOf(group);
        while (pending.Count > 0)
        {
            var first = pending[0];
            int side = Math.Max(first.Pixels.Width, first.Pixels.Height) + 2 * Padding > pageSize ? MaxSize : pageSize;
            var share = new List<SpriteImage>();
            var rest = new List<SpriteImage>();
            var packer = new MaxRectsPacker(side, side);
            foreach (var s in pending)
            {
                // An oversized sprite keeps its page to itself.
                bool alone = side > pageSize && share.Count > 0;
                if (!alone && packer.Insert(Framed(s).W, Framed(s).H) is not null) share.Add(s);
                else rest.Add(s);
            }
            pages.Add(Smallest(group, pages.Count, share, side));
            pending = rest;
        }
        return pages;
    }

    private static (int W, int H) Framed(SpriteImage s) => (s.Pixels.Width + 2 * Padding, s.Pixels.Height + 2 * Padding);

    /// <summary>The page of least area (sides in steps of 4) that takes all of the sprites.</summary>
    private static AtlasPage Smallest(string group, int number, List<SpriteImage> sprites, int side)
    {
        long area = sprites.Sum(s => (long)Framed(s).W * Framed(s).H);
        int minW = RoundUp(sprites.Max(s => Framed(s).W)), minH = RoundUp(sprites.Max(s => Framed(s).H));
        List<PlacedSprite>? best = null;
        int bestW = 0, bestH = 0;
        // Widths in coarse steps keep the search to a few hundred trial packings a page.
        for (int w = minW; w <= side; w = w == side ? side + 1 : Math.Min(side, w + WidthStep))
        {
            int low = Math.Max(minH, RoundUp((int)Math.Min(side, (area + w - 1) / w))), high = side;
            if (best is not null) high = Math.Min(high, (int)((long)bestW * bestH / w) / Step * Step);
            if (low > high || TryPlace(sprites, w, high, number) is null) continue;
            // Whether a height fits is close enough to monotonic to search it by halving.
            while (low < high)
            {
                int mid = (low + high) / 2 / Step * Step;
                if (mid < low) mid = low;
                if (TryPlace(sprites, w, mid, number) is not null) high = mid;
                else low = mid + Step;
            }
            if (TryPlace(sprites, w, high, number) is { } placed && (best is null || (long)w * high < (long)bestW * bestH))
                (best, bestW, bestH) = (placed, w, high);
        }
        if (best is null) throw new ContentException($"group {group}: sprites do not fit the page they were given");
        return new AtlasPage(group, number, bestW, bestH, best);
    }

    private static List<PlacedSprite>? TryPlace(List<SpriteImage> sprites, int w, int h, int page)
    {
        var packer = new MaxRectsPacker(w, h);
        var placed = new List<PlacedSprite>(sprites.Count);
        foreach (var s in sprites)
        {
            if (packer.Insert(Framed(s).W, Framed(s).H) is not { } r) return null;
            placed.Add(new PlacedSprite(s, page, r.X + Padding, r.Y + Padding));
        }
        return placed;
    }

    /// <summary>How much of the page its sprites' rectangles cover.</summary>
    public static double SpriteShare(AtlasPage page) =>
        page.Sprites.Sum(p => (double)p.Sprite.Pixels.Width * p.Sprite.Pixels.Height) / ((double)page.Width * page.Height);

    private static int RoundUp(int v) => (v + Step - 1) / Step * Step;

    public static RgbaImage Draw(AtlasPage page)
    {
        var image = new RgbaImage(page.Width, page.Height);
        foreach (var p in page.Sprites)
        {
            image.Blit(p.Sprite.Pixels, p.X, p.Y);
            Extrude(image, p.X, p.Y, p.Sprite.Pixels.Width, p.Sprite.Pixels.Height);
        }
        image.BleedColourIntoClear(2);
        // A page of opaque pictures is stored without alpha: the margin beyond the sprites' frames
        // is never sampled, so it is made opaque too.
        if (page.Sprites.All(p => p.Sprite.Pixels.IsOpaque())) image.MakeOpaque();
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
