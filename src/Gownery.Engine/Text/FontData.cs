using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Gownery.Engine.Text;

/// <summary>
/// A font file's bytes at a fixed address, for the table reader and the rasteriser. A file on disk
/// is mapped read-only rather than read: only the pages of the tables and glyphs in use become
/// resident, where a copy held the whole file (a fallback Korean face is several MB) for good.
/// </summary>
public sealed unsafe class FontData
{
    private readonly byte* m_Start;
    // Kept so the mapping or the pinned copy lives as long as this object.
    private readonly object m_Owner;

    private FontData(byte* start, int length, object owner)
    {
        m_Start = start;
        Length = length;
        m_Owner = owner;
    }

    public int Length { get; }

    public IntPtr Pointer => (IntPtr)m_Start;

    public ReadOnlySpan<byte> Span => new(m_Start, Length);

    /// <summary>Bytes already in memory (tests, fonts made on the fly): pinned for the process's lifetime.</summary>
    public static FontData Of(byte[] bytes)
    {
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        return new FontData((byte*)pin.AddrOfPinnedObject(), bytes.Length, pin);
    }

    /// <summary>Maps a font file read-only; it stays mapped while the process runs (fonts are read once per process).</summary>
    public static FontData Map(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length is 0 or > int.MaxValue) throw new IOException($"not a font file size: {file.Length} bytes");
        var map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        return new FontData(start + view.PointerOffset, (int)file.Length, (map, view));
    }
}
