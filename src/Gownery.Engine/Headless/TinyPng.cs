/*
 * Builds a blank PNG in memory, with zero samples giving transparent black, or opaque black
 * without alpha. Make passes header, compressed rows and end marker to Chunk in the order PNG
 * demands, and Chunk seals each with Crc.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gownery.Engine.Headless;

/// <summary>Encodes a blank RGBA PNG of a given size (what a headless capture writes), or an RGB one without alpha.</summary>
internal static class TinyPng
{
    public static byte[] Make(int width, int height, bool alpha = true)
    {
        var bytesPerPixel = alpha ? 4 : 3;
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per sample, colour type 6 for RGBA or 2 for RGB; the last three bytes stay
        // zero.
        ihdr[8] = 8; ihdr[9] = (byte)(alpha ? 6 : 2);
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // Disposing the stream writes the final compressed data, so it must end before raw is
        // read.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A zero filter byte leads each row: 2 RGBA pixels take 1 + 2 * 4 = 9 bytes.
            var row = new byte[1 + width * bytesPerPixel];
            for (var y = 0; y < height; y++) z.Write(row);
        }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, hence the joined buffer.
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(body));
        s.Write(len);
    }
}
