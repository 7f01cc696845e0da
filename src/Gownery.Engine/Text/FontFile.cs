using Gownery.Engine.Logging;

namespace Gownery.Engine.Text;

/// <summary>One font file, mapped into memory, with its parsed tables.</summary>
public sealed class FontFile(string path, FontData data, TrueTypeMetrics metrics)
{
    public string Path { get; } = path;
    public FontData Data { get; } = data;
    public TrueTypeMetrics Metrics { get; } = metrics;

    /// <summary>The colour bitmaps of an emoji font; null for an outline font.</summary>
    public ColorBitmaps? Colour { get; } = ColorBitmaps.TryRead(data);

    /// <summary>Ascender in pixels per pixel of size.</summary>
    public float AscentRatio => Metrics.Ascender / Metrics.UnitsPerPixel;

    /// <summary>Null (logged) when the file cannot be read or is not a usable font.</summary>
    public static FontFile? TryLoad(string path)
    {
        try
        {
            var data = FontData.Map(path);
            if (TrueTypeMetrics.TryParse(data) is { } metrics) return new FontFile(path, data, metrics);
            Log.Warn($"text: font not usable: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"text: font could not be read: {path}: {e.Message}");
        }
        return null;
    }
}
