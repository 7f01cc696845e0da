using Gownery.Engine.Text;

namespace Gownery.Engine.Raylib.Text;

/// <summary>A font file the rasteriser reads through a pointer (the file stays mapped for the process).</summary>
internal sealed class FontFace(FontFile file)
{
    private readonly FontFile m_File = file;

    public string Path => m_File.Path;
    public int Length => m_File.Data.Length;
    public TrueTypeMetrics Metrics => m_File.Metrics;
    public IntPtr Data => m_File.Data.Pointer;

    /// <summary>The colour bitmaps of an emoji font, drawn instead of outlines; null for an outline font.</summary>
    public ColorBitmaps? Colour => m_File.Colour;

    /// <summary>Ascender in pixels per pixel of size.</summary>
    public float AscentRatio => m_File.AscentRatio;
}
