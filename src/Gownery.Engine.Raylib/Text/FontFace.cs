using System.Runtime.InteropServices;
using Gownery.Engine.Text;

namespace Gownery.Engine.Raylib.Text;

/// <summary>A font file pinned in memory: the rasteriser reads it through a pointer.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly FontFile m_File;
    private GCHandle m_Pin;

    public FontFace(FontFile file)
    {
        m_File = file;
        m_Pin = GCHandle.Alloc(file.Bytes, GCHandleType.Pinned);
    }

    public string Path => m_File.Path;
    public byte[] Bytes => m_File.Bytes;
    public TrueTypeMetrics Metrics => m_File.Metrics;
    public IntPtr Data => m_Pin.AddrOfPinnedObject();

    /// <summary>Ascender in pixels per pixel of size.</summary>
    public float AscentRatio => m_File.AscentRatio;

    public void Dispose()
    {
        if (m_Pin.IsAllocated) m_Pin.Free();
    }
}
