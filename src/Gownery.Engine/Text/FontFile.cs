using Gownery.Engine.Logging;

namespace Gownery.Engine.Text;

/// <summary>One font file read into memory with its parsed tables.</summary>
public sealed class FontFile(string path, byte[] bytes, TrueTypeMetrics metrics)
{
    public string Path { get; } = path;
    public byte[] Bytes { get; } = bytes;
    public TrueTypeMetrics Metrics { get; } = metrics;

    /// <summary>Ascender in pixels per pixel of size.</summary>
    public float AscentRatio => Metrics.Ascender / Metrics.UnitsPerPixel;

    /// <summary>Null (logged) when the file cannot be read or is not a usable font.</summary>
    public static FontFile? TryLoad(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (TrueTypeMetrics.TryParse(bytes) is { } metrics) return new FontFile(path, bytes, metrics);
            Log.Warn($"text: font not usable: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"text: font could not be read: {path}: {e.Message}");
        }
        return null;
    }
}
