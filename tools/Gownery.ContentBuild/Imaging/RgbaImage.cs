using System.Runtime.InteropServices;
using SkiaSharp;

namespace Gownery.ContentBuild.Imaging;

/// <summary>A straight-alpha RGBA8888 picture; PNGs are written straight because the game's loader expects that.</summary>
internal sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows run top to bottom with no padding, four bytes a pixel in the order R, G, B, A.
    /// </summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// A given buffer is kept, not copied, so the caller's later writes show in the picture.
    /// Without one, the picture starts fully clear. Empty sizes throw, which also makes Crop reject
    /// an empty rectangle.
    /// </summary>
    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"bad picture size {width}x{height}");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    /// <summary>
    /// In a picture 10 wide, (2, 1) is pixel 12, with its alpha at byte 51. Coordinates are not
    /// checked: an x past the right edge reads from the next row.
    /// </summary>
    public byte AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    /// <summary>The smallest rectangle holding every pixel with any alpha, or null when all are clear.</summary>
    public PixelRect? OpaqueBounds()
    {
        // Starting values lie outside the picture, so the first drawn pixel replaces them; maxX
        // still at -1 means nothing was drawn.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (int y = 0; y < Height; y++)
        {
            int row = y * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                if (Pixels[row + x * 4 + 3] == 0) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                // Needs no comparison, because y only grows.
                maxY = y;
            }
        }
        // Both ends are inclusive, hence the + 1: columns 3 to 7 are 5 wide.
        return maxX < 0 ? null : new PixelRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>
    /// The rectangle must lie inside the picture. One reaching past the right edge would pick up
    /// pixels of the next row instead of clear ones.
    /// </summary>
    public RgbaImage Crop(PixelRect r)
    {
        var result = new RgbaImage(r.W, r.H);
        for (int y = 0; y < r.H; y++)
            Buffer.BlockCopy(Pixels, ((r.Y + y) * Width + r.X) * 4, result.Pixels, y * r.W * 4, r.W * 4);
        return result;
    }

    /// <summary>Copies <paramref name="src"/> so its top-left lands at (x, y); no blending.</summary>
    public void Blit(RgbaImage src, int x, int y)
    {
        // Copies alpha along with colour, so clear source pixels erase what was there. The source
        // must fit, or its rows wrap onto the next ones.
        for (int row = 0; row < src.Height; row++)
            Buffer.BlockCopy(src.Pixels, row * src.Width * 4, Pixels, ((y + row) * Width + x) * 4, src.Width * 4);
    }

    /// <summary>
    /// Gives fully clear pixels next to drawn ones the colour of their drawn neighbours (alpha stays 0).
    /// With straight alpha, filtering mixes a clear pixel's colour into the edge; black there would draw dark fringes when scaled.
    /// </summary>
    public void BleedColourIntoClear(int passes)
    {
        var px = Pixels;
        for (int pass = 0; pass < passes; pass++)
        {
            // Changes wait here until the scan ends. Written at once, they would feed later pixels
            // of the same pass and smear colour right and down; this way it spreads one pixel a
            // pass in all directions.
            var filled = new List<(int Index, byte R, byte G, byte B)>();
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 4;
                    // Skips drawn pixels and clear ones that already have a colour.
                    if (px[i + 3] != 0 || (px[i] | px[i + 1] | px[i + 2]) != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // dx | dy is 0 only for the centre pixel, since -1 has all its bits
                            // set.
                            if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            int j = (ny * Width + nx) * 4;
                            // Clear neighbours coloured by an earlier pass do count, which lets
                            // the bleed grow outwards. Drawn black counts too, because its alpha
                            // is not 0.
                            if (px[j + 3] == 0 && (px[j] | px[j + 1] | px[j + 2]) == 0) continue;
                            r += px[j]; g += px[j + 1]; b += px[j + 2]; n++;
                        }
                    // A plain average, rounded down: neighbours with red 200 and 101 give 150.
                    // Pixels with no usable neighbour wait for a later pass.
                    if (n > 0) filled.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            if (filled.Count == 0) return;
            foreach (var (i, r, g, b) in filled)
            {
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
            }
        }
    }

    /// <summary>
    /// The image has its own copy of the pixels, so it outlives changes to this picture; the caller
    /// disposes it.
    /// </summary>
    public SKImage ToSkImage()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, Pixels, Width * 4);
    }

    public static RgbaImage FromSurface(SKSurface surface, int width, int height)
    {
        var image = new RgbaImage(width, height);
        // Asking for Unpremul makes Skia convert a premultiplied surface to straight alpha during
        // the read.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia writes through a raw address, so the garbage collector must not move the array
        // until the read is done.
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            if (!surface.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4, 0, 0))
                throw new InvalidOperationException("could not read the rendered pixels");
        }
        finally { handle.Free(); }
        return image;
    }

    /// <summary>True when no pixel lets anything through: such a picture is stored without alpha.</summary>
    public bool IsOpaque()
    {
        for (int i = 3; i < Pixels.Length; i += 4)
            if (Pixels[i] != 255) return false;
        return true;
    }

    /// <summary>
    /// Leaves the colours alone, so a clear pixel shows whatever colour it had stored.
    /// </summary>
    public void MakeOpaque()
    {
        for (int i = 3; i < Pixels.Length; i += 4) Pixels[i] = 255;
    }

    /// <summary>Pixels with any alpha, as a share of the picture.</summary>
    public double DrawnShare()
    {
        long drawn = 0;
        for (int i = 3; i < Pixels.Length; i += 4)
            if (Pixels[i] != 0) drawn++;
        return (double)drawn / ((long)Width * Height);
    }

    /// <summary>Writes a PNG; an opaque picture is written as RGB, so the game holds it at three bytes a pixel.</summary>
    public void SavePng(string path)
    {
        // Rgb888x still takes four bytes a pixel in memory and ignores the fourth, so both cases
        // share the row length Width * 4.
        var info = IsOpaque()
            ? new SKImageInfo(Width, Height, SKColorType.Rgb888x, SKAlphaType.Opaque)
            : new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap();
        var handle = GCHandle.Alloc(Pixels, GCHandleType.Pinned);
        try
        {
            // The bitmap borrows the pinned array instead of copying it, so the handle is freed
            // only after encoding.
            bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), Width * 4);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            FileIo.WriteAtomic(path, data.ToArray());
        }
        finally { handle.Free(); }
    }

    /// <summary>Writes the red channel alone as a grey PNG (a dye map: one byte a texel in the game).</summary>
    public void SaveGreyPng(string path)
    {
        var grey = new byte[Width * Height];
        for (int i = 0; i < grey.Length; i++) grey[i] = Pixels[i * 4];
        var info = new SKImageInfo(Width, Height, SKColorType.Gray8, SKAlphaType.Opaque);
        using var bitmap = new SKBitmap();
        var handle = GCHandle.Alloc(grey, GCHandleType.Pinned);
        try
        {
            bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), Width);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            FileIo.WriteAtomic(path, data.ToArray());
        }
        finally { handle.Free(); }
    }

    public static RgbaImage LoadPng(string path)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException($"{path}: not a picture");
        // Requests this layout whatever the file holds, so a PNG saved as RGB loads with alpha
        // 255.
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var image = new RgbaImage(info.Width, info.Height);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            // A file cut short is an error too, since only full success is accepted.
            if (result != SKCodecResult.Success) throw new InvalidDataException($"{path}: {result}");
        }
        finally { handle.Free(); }
        return image;
    }
}

internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    /// <summary>
    /// Right and Bottom are exclusive: X = 3 and W = 5 give Right = 8, while the last column is 7.
    /// </summary>
    public int Right => X + W;
    public int Bottom => Y + H;
}
