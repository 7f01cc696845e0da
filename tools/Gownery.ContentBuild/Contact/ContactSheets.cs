/*
 * Draws two PNG sheets from the built content: a grid of random outfits and a grid of numbered
 * icons. Write runs the content build first, because GeneratedAtlas then loads the atlas and
 * templates from disk. The outfit sheet stacks template layers over a background, while the icon
 * sheet looks up icon sprites directly. Both place trimmed sprites through Draw and hand their
 * bitmap to Save, which encodes and disposes it.
 */
using Gownery.ContentBuild.Looks;
using SkiaSharp;

namespace Gownery.ContentBuild.Contact;

/// <summary>Review sheets for the art: the heroine in random complete outfits, and every icon with its index.</summary>
internal static class ContactSheets
{
    /// <summary>
    /// Has to match the 4 by 3 cells OutfitSheet allocates: a thirteenth outfit (n = 12) would land
    /// in row 3, below the sheet.
    /// </summary>
    private const int Outfits = 12;
    private const int CellW = 360, CellH = 640; // half of the 720x1280 screen
    private static readonly int[] s_alwaysWorn = [0, 1, 2];
    /// <summary>
    /// Category numbers, which double as slot positions in the costume array.
    /// </summary>
    private const int Top = 4, Neckwear = 5, Bottom = 6, Dress = 3, Background = 13;

    /// <summary>
    /// The seed alone drives the choices, so the same seed over the same looks gives the same
    /// outfits.
    /// </summary>
    public static void Write(ContentPaths paths, ContentBuilder builder, string outDir, int seed, Action<string> log)
    {
        builder.Run();
        var entries = LooksReader.ReadAll(paths);
        var atlas = new GeneratedAtlas(paths);
        Directory.CreateDirectory(outDir);
        string outfits = Path.Combine(outDir, "outfits.png");
        Save(OutfitSheet(entries, atlas, new Random(seed)), outfits);
        string icons = Path.Combine(outDir, "icons.png");
        Save(IconSheet(entries, atlas), icons);
        log($"wrote {outfits} and {icons}");
    }

    /// <summary>One random complete outfit: body, face and hair always, a dress or a top with a bottom, a background, some extras.</summary>
    public static int[] RandomOutfit(IReadOnlyList<LookEntry> entries, Random random)
    {
        var byCategory = entries.GroupBy(e => e.Category).ToDictionary(g => g.Key, g => g.ToList());
        // Slots hold a LookEntry.Index, or -1 for nothing worn.
        var costume = Enumerable.Repeat(-1, 20).ToArray();
        // An empty category gives -1 without drawing a random number, so adding its first item
        // also shifts the picks that follow for the same seed.
        int Pick(int category) => byCategory.TryGetValue(category, out var list) ? list[random.Next(list.Count)].Index : -1;
        foreach (int c in s_alwaysWorn) costume[c] = Pick(c);
        costume[Background] = Pick(Background);
        if (random.Next(2) == 0) costume[Dress] = Pick(Dress);
        else
        {
            costume[Top] = Pick(Top);
            costume[Bottom] = Pick(Bottom);
        }
        // Starts past the always-worn, Dress and Top slots, and skips Bottom and Background, which
        // are settled above; rerolling them could put a skirt on over a dress.
        for (int c = 5; c < 20; c++)
            if (c is not Bottom and not Background && random.Next(100) < (c is 8 or 9 ? 80 : 40)) costume[c] = Pick(c);
        // Compares entry indexes, not slots. With a dress on, Top is -1, so ribbon 1 is removed
        // then too.
        if (costume[Neckwear] == 1 && costume[Top] != 19) costume[Neckwear] = -1; // the sailor ribbon goes with its blouse only
        return costume;
    }

    private static SKBitmap OutfitSheet(List<LookEntry> entries, GeneratedAtlas atlas, Random random)
    {
        var sheet = NewSheet(4 * CellW, 3 * CellH, out var canvas);
        var byIndex = entries.ToDictionary(e => e.Index);
        for (int n = 0; n < Outfits; n++)
        {
            using var cell = new SKBitmap(720, 1280);
            using (var c = new SKCanvas(cell))
            {
                c.Clear(new SKColor(0xFF, 0xF6, 0xE9));
                var costume = RandomOutfit(entries, random);
                // The background bypasses the templates: its ResourceName is looked up as a sprite
                // name and drawn first, beneath the layers.
                if (costume[Background] >= 0 && atlas.Find(byIndex[costume[Background]].ResourceName) is { } bg) Draw(c, bg, 0, 0);
                // Layers from all worn items are sorted together, so one item can have parts both
                // behind and in front of another. OrderBy is stable: equal Orders keep slot order,
                // then template order.
                var layers = costume.Where((idx, slot) => idx >= 0 && slot != Background)
                    .SelectMany(idx => atlas.Template(byIndex[idx].ResourceName)).OrderBy(l => l.Order);
                foreach (var (sprite, _) in layers)
                    if (atlas.Find(sprite) is { } s) Draw(c, s, 60, 150); // the 600x960 canvas, centred, feet about 200 above the bottom
            }
            using var cellImage = SKImage.FromBitmap(cell);
            // Outfit 5 goes to column 1, row 1, at (360, 640). The full-size cell is halved here,
            // with mipmaps to keep fine lines smooth.
            canvas.DrawImage(cellImage, SKRect.Create(n % 4 * CellW, n / 4 * CellH, CellW, CellH), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        canvas.Dispose();
        return sheet;
    }

    private static SKBitmap IconSheet(List<LookEntry> entries, GeneratedAtlas atlas)
    {
        const int columns = 16, cw = 124, ch = 140;
        // Rounds up: 33 entries give (33 + 15) / 16 = 3 rows. The minimum of 1 keeps the bitmap
        // height above zero when there are no entries.
        int rows = Math.Max(1, (entries.Count + columns - 1) / columns);
        var sheet = NewSheet(columns * cw, rows * ch, out var canvas);
        using var font = new SKFont(SKTypeface.FromFamilyName("NanumSquareRound") ?? SKTypeface.Default, 16);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(0x4A, 0x3B, 0x52) };
        for (int i = 0; i < entries.Count; i++)
        {
            // Entry 17 sits in column 1, row 1, so x = 130 and y = 144. The 6 pixels centre a
            // 112-wide icon in a 124-wide cell, and x + 56 below is that icon's middle.
            int x = i % columns * cw + 6, y = i / columns * ch + 4;
            if (atlas.Find(entries[i].IconSprite) is { } icon) Draw(canvas, icon, x, y);
            canvas.DrawText($"{entries[i].Index} ({entries[i].Category})", x + 56, y + 130, SKTextAlign.Center, font, ink);
        }
        canvas.Dispose();
        return sheet;
    }

    /// <summary>
    /// The caller owns both results and disposes the canvas before passing the bitmap on.
    /// </summary>
    private static SKBitmap NewSheet(int w, int h, out SKCanvas canvas)
    {
        var bitmap = new SKBitmap(w, h);
        canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xFF, 0xF6, 0xE9));
        return bitmap;
    }

    private static void Draw(SKCanvas canvas, GeneratedAtlas.Sprite sprite, int x, int y)
    {
        using var image = GeneratedAtlas.Pixels(sprite).ToSkImage();
        // Adding Ox and Oy puts the trimmed pixels back where they sat on the untrimmed canvas, so
        // layers of one outfit line up.
        canvas.DrawImage(image, x + sprite.Ox, y + sprite.Oy, new SKSamplingOptions(SKFilterMode.Linear));
    }

    private static void Save(SKBitmap bitmap, string path)
    {
        // Takes ownership: the sheet is disposed here even when encoding or writing fails.
        using (bitmap)
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
            FileIo.WriteAtomic(path, data.ToArray());
    }
}
