using Gownery.ContentBuild.Svg;
using SkiaSharp;

namespace Gownery.ContentBuild.Imaging;

/// <summary>Item icons for the dressing room cells: the item fitted onto a soft rounded pastel card.</summary>
internal static class IconMaker
{
    public const int Size = 112;
    private const int Margin = 10;
    private const float Radius = 20;
    private const float MaxScale = 3;
    private const int PairGap = 10;

    private static readonly SKSamplingOptions s_sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <summary>Draws the item's vectors straight onto the card at the scale the icon needs, so small items stay crisp.
    /// <paramref name="boundsSvg"/> decides the crop; <paramref name="drawSvgs"/> are drawn in order (the item, maybe with context).</summary>
    /// <param name="portrait">crop to the top of the item, about as tall as wide (long hair shows the head, not the waist)</param>
    public static RgbaImage FromItem(string boundsSvg, IReadOnlyList<string> drawSvgs, int canvasWidth, int canvasHeight, bool portrait = false)
    {
        var full = SvgRasterizer.Render(boundsSvg, canvasWidth, canvasHeight);
        if (full.OpaqueBounds() is not { } bounds) return Draw(_ => { });
        if (portrait) bounds = bounds with { H = Math.Min(bounds.H, bounds.W * 23 / 20) };
        var pieces = Pieces(full, bounds);
        int width = pieces.Sum(p => p.W) + PairGap * (pieces.Count - 1);
        int room = Size - 2 * Margin;
        float scale = Math.Min(MaxScale, Math.Min(room / (float)width, room / (float)bounds.H));
        float left = (Size - width * scale) / 2, top = (Size - bounds.H * scale) / 2;
        var svgs = new List<global::Svg.Skia.SKSvg>();
        try
        {
            var pictures = drawSvgs.Select(text =>
            {
                var svg = new global::Svg.Skia.SKSvg();
                svgs.Add(svg);
                return svg.FromSvg(text) ?? throw new InvalidDataException("the SVG did not parse");
            }).ToList();
            return Draw(canvas =>
            {
                float x = left;
                foreach (var piece in pieces)
                {
                    canvas.Save();
                    // Alone, a piece is clipped to its own band; with context drawn around it, the whole card shows.
                    if (pieces.Count > 1) canvas.ClipRect(SKRect.Create(x - 1, top - 1, piece.W * scale + 2, bounds.H * scale + 2));
                    canvas.Translate(x - piece.X * scale, top - bounds.Y * scale);
                    canvas.Scale(scale);
                    foreach (var picture in pictures) canvas.DrawPicture(picture);
                    canvas.Restore();
                    x += (piece.W + PairGap) * scale;
                }
            });
        }
        finally
        {
            foreach (var svg in svgs) svg.Dispose();
        }
    }

    /// <summary>
    /// Pairs worn on both sides of the body (earrings, gloves, wings far apart) leave a wide empty band
    /// between their halves; the icon closes that band so the halves are big enough to see.
    /// </summary>
    internal static List<PixelRect> Pieces(RgbaImage image, PixelRect bounds)
    {
        var used = new bool[bounds.W];
        for (int x = 0; x < bounds.W; x++)
            for (int y = bounds.Y; y < bounds.Bottom && !used[x]; y++)
                used[x] = image.AlphaAt(bounds.X + x, y) > 8;
        int minGap = Math.Max(24, bounds.W / 4);
        var pieces = new List<PixelRect>();
        int start = 0;
        for (int x = 0; x < bounds.W;)
        {
            if (used[x]) { x++; continue; }
            int end = x;
            while (end < bounds.W && !used[end]) end++;
            if (end - x >= minGap && end < bounds.W)
            {
                pieces.Add(new PixelRect(bounds.X + start, bounds.Y, x - start, bounds.H));
                start = end;
            }
            x = end;
        }
        pieces.Add(new PixelRect(bounds.X + start, bounds.Y, bounds.W - start, bounds.H));
        return pieces;
    }

    public static RgbaImage FromBackground(RgbaImage picture)
    {
        return Draw(canvas =>
        {
            // A centred square of the picture, clipped to the card's inner rounded rectangle.
            int side = Math.Min(picture.Width, picture.Height);
            var src = SKRect.Create((picture.Width - side) / 2f, (picture.Height - side) / 2f, side, side);
            var inner = new SKRoundRect(SKRect.Create(5, 5, Size - 10, Size - 10), Radius - 5);
            using var image = picture.ToSkImage();
            canvas.Save();
            canvas.ClipRoundRect(inner, SKClipOperation.Intersect, antialias: true);
            canvas.DrawImage(image, src, inner.Rect, s_sampling, null);
            canvas.Restore();
        });
    }

    private static RgbaImage Draw(Action<SKCanvas> content)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var card = new SKRoundRect(SKRect.Create(1, 1, Size - 2, Size - 2), Radius);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                [new SKColor(0xFF, 0xFD, 0xF8), new SKColor(0xFB, 0xEA, 0xF1)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(card, fill);
        }
        using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFF, 0xFF, 0xB0) })
            canvas.DrawOval(new SKRect(18, 14, Size - 18, Size - 30), glow);
        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(SKRect.Create(2, 2, Size - 4, Size - 4), Radius - 1), SKClipOperation.Intersect, antialias: true);
        content(canvas);
        canvas.Restore();
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xE8, 0xC3, 0xD2) })
            canvas.DrawRoundRect(card, outline);
        canvas.Flush();
        return RgbaImage.FromSurface(surface, Size, Size);
    }
}
