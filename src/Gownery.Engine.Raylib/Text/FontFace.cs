using System.Runtime.InteropServices;

namespace Gownery.Engine.Raylib.Text;

/// <summary>One font file held in memory (pinned: the rasteriser reads it through a pointer) with its metrics.</summary>
internal sealed class FontFace : IDisposable
{
    private GCHandle m_Pin;

    private FontFace(string path, byte[] bytes, TrueTypeMetrics metrics)
    {
        Path = path;
        Bytes = bytes;
        Metrics = metrics;
        m_Pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
    }

    public string Path { get; }
    public byte[] Bytes { get; }
    public TrueTypeMetrics Metrics { get; }
    public IntPtr Data => m_Pin.AddrOfPinnedObject();

    /// <summary>Ascender in pixels per pixel of size.</summary>
    public float AscentRatio => Metrics.Ascender / Metrics.UnitsPerPixel;

    public static FontFace? TryLoad(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            var metrics = TrueTypeMetrics.TryParse(bytes);
            if (metrics is not null) return new FontFace(path, bytes, metrics);
            BackendLog.Write($"font not usable: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BackendLog.Write($"font could not be read: {path}: {e.Message}");
        }
        return null;
    }

    public void Dispose()
    {
        if (m_Pin.IsAllocated) m_Pin.Free();
    }
}
