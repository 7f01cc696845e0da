using System.Buffers.Binary;

namespace Gownery.Game.Gallery;

/// <summary>
/// The first chunk of a PNG file read without decoding anything: its size and whether the game's
/// decoder reads its kind (8-bit RGB or RGBA, not interlaced). A file that fails here is never decoded.
/// </summary>
public readonly record struct PngHeader(int Width, int Height, bool Readable)
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>False when the bytes do not start as a PNG file does.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out PngHeader header)
    {
        header = default;
        // Signature, the IHDR chunk's length and type, its 13 bytes.
        if (file.Length < 8 + 8 + 13 || !file[..8].SequenceEqual(Signature)) return false;
        if (BinaryPrimitives.ReadInt32BigEndian(file[8..]) != 13 || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var data = file.Slice(16, 13);
        var w = BinaryPrimitives.ReadInt32BigEndian(data);
        var h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        if (w <= 0 || h <= 0) return false;
        header = new PngHeader(w, h, data[8] == 8 && data[9] is 2 or 6 && data[12] == 0);
        return true;
    }
}
