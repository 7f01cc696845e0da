using SkiaSharp;

namespace Gownery.ContentBuild.Imaging;

/// <summary>Item icons for the dressing room cells: the item fitted onto a soft rounded pastel card.</summary>
internal static class IconMaker
{
    public const int Size = 112;
    private const int Margin = 10;
    private const float Radius = 20;

    private static readonly SKSamplingOptions s_sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public static RgbaImage FromItem(RgbaImage full)
    {
        return Draw(canvas =>
        {
            if (full.OpaqueBounds() is not { } bounds) return;
            int room = Size - 2 * Margin;
            // Small items (earrings, pins) are not blown up past twice their size: a blurry blob helps nobody.
            float scale = Math.Min(2f, Math.Min(room / (float)bounds.W, room / (float)bounds.H));
            float w = bounds.W * scale, h = bounds.H * scale;
            var dest = SKRect.Create((Size - w) / 2, (Size - h) / 2, w, h);
            using var image = full.ToSkImage();
            canvas.DrawImage(image, SKRect.Create(bounds.X, bounds.Y, bounds.W, bounds.H), dest, s_sampling, null);
        });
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
        content(canvas);
        using (var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(0xE8, 0xC3, 0xD2) })
            canvas.DrawRoundRect(card, outline);
        canvas.Flush();
        return RgbaImage.FromSurface(surface, Size, Size);
    }
}
