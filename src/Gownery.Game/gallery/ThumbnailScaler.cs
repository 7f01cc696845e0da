using Gownery.Engine.Resources;

namespace Gownery.Game.Gallery;

/// <summary>Shrinks a picture into a box of a fixed size: its shape kept, centred, clear around it.</summary>
public static class ThumbnailScaler
{
    /// <summary>
    /// Each thumbnail pixel is the average of the photo pixels it covers (weighted by their alpha), so
    /// a capture shrunk by four each way stays smooth. A picture smaller than the box is not enlarged past it.
    /// </summary>
    public static RgbaPicture Fit(RgbaPicture source, int width, int height)
    {
        var scale = Math.Min((double)width / source.Width, (double)height / source.Height);
        var w = Math.Clamp((int)Math.Round(source.Width * scale), 1, width);
        var h = Math.Clamp((int)Math.Round(source.Height * scale), 1, height);
        var left = (width - w) / 2;
        var top = (height - h) / 2;
        var output = new byte[width * height * 4];
        var src = source.Pixels;
        for (var ty = 0; ty < h; ty++)
        {
            var y0 = (int)((long)ty * source.Height / h);
            var y1 = Math.Max(y0 + 1, (int)((long)(ty + 1) * source.Height / h));
            for (var tx = 0; tx < w; tx++)
            {
                var x0 = (int)((long)tx * source.Width / w);
                var x1 = Math.Max(x0 + 1, (int)((long)(tx + 1) * source.Width / w));
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var y = y0; y < y1; y++)
                {
                    var i = (y * source.Width + x0) * 4;
                    for (var x = x0; x < x1; x++, i += 4)
                    {
                        var alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                        n++;
                    }
                }
                var o = ((top + ty) * width + left + tx) * 4;
                if (a > 0)
                {
                    output[o] = (byte)(r / a);
                    output[o + 1] = (byte)(g / a);
                    output[o + 2] = (byte)(b / a);
                }
                output[o + 3] = (byte)(a / n);
            }
        }
        return new RgbaPicture(width, height, output);
    }
}
