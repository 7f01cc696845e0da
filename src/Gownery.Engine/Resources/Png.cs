/*
 * Reads and writes PNG data held in byte arrays. Encoding checks the pixel count, then writes the
 * signature and three chunks: a header, one zlib stream of filtered rows, and an end marker; Chunk
 * frames each with its length and CRC. Decoding walks the chunks, gathers the IDAT bodies into one
 * buffer, inflates it, undoes each row's filter with the help of the row above and widens the
 * pixels to RGBA. The only shared state is two arrays filled at type initialisation and read after
 * that.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Gownery.Engine.Resources;

/// <summary>A picture in memory: straight-alpha RGBA8, top row first.</summary>
public sealed record RgbaPicture(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows lie end to end without padding, so in a 10-wide picture (3, 2) starts at byte
            // (2 * 10 + 3) * 4 = 92. x has to be in 0..Width - 1: 10 here would address the first
            // pixel of row 3.
            var i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}

/// <summary>
/// PNG files of 8-bit RGBA, RGB or grey (dye maps, read only) pictures, without interlacing: what captures write and what the
/// content build makes. Pure code with no engine state, so encoding may run on any thread.
/// </summary>
public static class Png
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Encodes RGBA8 pixels (top row first). Each row is filtered with the neighbour to its left.</summary>
    public static byte[] Encode(RgbaPicture picture)
    {
        var (w, h, rgba) = (picture.Width, picture.Height, picture.Pixels);
        // The product is taken as long so that a large w * h cannot wrap round in int and match a
        // short array by accident.
        if (w <= 0 || h <= 0 || rgba.Length != (long)w * h * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {w} x {h} RGBA picture", nameof(picture));
        return Encode(w, h, rgba, channels: 4, colourType: 6);
    }

    /// <summary>Encodes one byte a pixel as a grey PNG (top row first): dye maps.</summary>
    public static byte[] EncodeGrey(int w, int h, byte[] grey)
    {
        if (w <= 0 || h <= 0 || grey.Length != (long)w * h)
            throw new ArgumentException($"{grey.Length} bytes are not a {w} x {h} grey picture", nameof(grey));
        return Encode(w, h, grey, channels: 1, colourType: 0);
    }

    /// <summary>
    /// Both public encoders have already checked that pixels holds exactly w * h * channels bytes;
    /// the row slicing below relies on it.
    /// </summary>
    private static byte[] Encode(int w, int h, byte[] pixels, int channels, byte colourType)
    {
        using var file = new MemoryStream();
        file.Write(s_signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;  // bits per channel
        header[9] = colourType;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // This block has to end before packed is read: disposing the ZLibStream writes out its
        // last data and checksum, while leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = w * channels;
            var row = new byte[1 + stride];
            row[0] = 1;  // "Sub": each byte minus the same channel of the pixel to its left
            for (var y = 0; y < h; y++)
            {
                var line = pixels.AsSpan(y * stride, stride);
                // The first pixel has no left neighbour, which the filter counts as 0, so its
                // bytes are stored unchanged.
                line[..channels].CopyTo(row.AsSpan(1));
                // Differences wrap modulo 256: 3 after 5 is stored as 254, and on reading 254 + 5
                // = 259 wraps back to 3.
                for (var i = channels; i < stride; i++) row[1 + i] = (byte)(line[i] - line[i - channels]);
                z.Write(row);
            }
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Decodes an 8-bit RGBA, RGB or grey PNG (grey into all three colour channels) without interlacing; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static RgbaPicture Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(s_signature)) throw new InvalidDataException("not a PNG file");
        int w = 0, h = 0, channels = 0;
        // A PNG may split its pixel data over several IDAT chunks that form one zlib stream, so
        // their bodies are joined here before anything is inflated.
        using var packed = new MemoryStream();
        var at = 8;
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12 + length > file.Length) throw new InvalidDataException("PNG chunk runs past the end");
            var type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            var data = file.Slice(at + 8, length);
            at += 12 + length;
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0 || data[9] is not (6 or 2 or 0))
                    throw new InvalidDataException("only 8-bit RGBA, RGB or grey PNGs without interlacing are read");
                channels = data[9] switch { 6 => 4, 2 => 3, _ => 1 };
            }
            else if (type == "IDAT") packed.Write(data);
            else if (type == "IEND") break;
        }
        if (w <= 0 || h <= 0 || channels == 0) throw new InvalidDataException("PNG without a header");
        var stride = w * channels;
        // Each row has one filter byte ahead of its pixel bytes: a 2 x 2 RGB picture has a stride
        // of 6 and inflates to 7 * 2 = 14 bytes.
        var raw = new byte[(long)(stride + 1) * h];
        packed.Position = 0;
        using (var z = new ZLibStream(packed, CompressionMode.Decompress))
        {
            var read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the buffer is
            // full.
            while (read < raw.Length)
            {
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG pixel data ends early");
                read += n;
            }
        }
        var rgba = new byte[(long)w * h * 4];
        // Starts all zero, which is what the filters expect above the first row. The two buffers
        // swap after each row, so the restored line becomes the next row's reference without a
        // copy.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < h; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(current);
            Unfilter(filter, current, previous, channels);
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                if (channels == 1) rgba[o] = rgba[o + 1] = rgba[o + 2] = current[x];
                else current.AsSpan(x * channels, 3).CopyTo(rgba.AsSpan(o));
                rgba[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new RgbaPicture(w, h, rgba);
    }

    /// <summary>
    /// Restores line in place, left to right, because left must be a byte that is already restored;
    /// above must be the whole restored previous row. bpp is the distance in bytes to the same
    /// channel one pixel back.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> above, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0, up = above[i], corner = i >= bpp ? above[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + left),
                2 => (byte)(line[i] + up),
                3 => (byte)(line[i] + ((left + up) >> 1)),
                4 => (byte)(line[i] + Paeth(left, up, corner)),
                _ => throw new InvalidDataException($"PNG filter {filter}"),
            };
        }
    }

    /// <summary>
    /// Picks whichever of a, b and c lies nearest to a + b - c, ties going to a, then b. With 10,
    /// 20 and 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        // The CRC covers the type and the data but not the length, so those two are joined in one
        // array.
        var body = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, body);
        data.CopyTo(body, 4);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(body));
        s.Write(word);
    }

    private static readonly uint[] s_crcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Works out the effect of one byte bit by bit, so that Crc32 can take a whole byte per
            // step. For n = 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
