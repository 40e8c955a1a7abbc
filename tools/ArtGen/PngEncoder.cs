/*
 * Turns a block of RGBA pixels into the bytes of a PNG held in memory. Encode checks the size,
 * tries five filters on each row and keeps the cheapest, then compresses the filtered rows and
 * hands header, data and end marker to Chunk in that order. Chunk frames each piece with its
 * length and a checksum, which Crc computes from a table built once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace ArtGen;

/// <summary>
/// 8-bit RGBA PNG files. Each row takes the filter that makes it smallest in plain bytes (the usual heuristic),
/// the image data is one zlib stream at the smallest setting, and no chunk carries a time or a name, so the same
/// pixels give the same file.
/// </summary>
public static class PngEncoder
{
    /// <summary>
    /// Filled once and only read afterwards, so calls to Encode share no changing state.
    /// </summary>
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, got {rgba.Length}");
        int stride = width * 4;
        // Each row gets one extra leading byte, which names the filter its pixels were stored
        // with.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
            var output = filtered.AsSpan(y * (stride + 1), stride + 1);
            long best = long.MaxValue;
            for (byte filter = 0; filter <= 4; filter++)
            {
                long cost = Filter(filter, row, above, candidate);
                // Equal costs keep the lower filter number, so the choice is repeatable. The copy
                // is needed because the next filter overwrites candidate.
                if (cost >= best) continue;
                best = cost;
                output[0] = filter;
                candidate.CopyTo(output[1..]);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var z = new MemoryStream())
        {
            // The stream must be disposed before z is read, since closing it writes the last
            // compressed block and the checksum.
            using (var deflate = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(filtered);
            Chunk(png, "IDAT", z.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes the filtered row; returns the sum of the bytes read as signed, the size estimate.</summary>
    private static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> output)
    {
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0;
            int b = above.IsEmpty ? 0 : above[i];
            int c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            byte v = (byte)(row[i] - predicted);
            output[i] = v;
            // Differences wrap around, so 10 - 250 is stored as 16 and costs 16, while 255 costs
            // 1. The cast to int matters: Math.Abs on an sbyte throws for -128.
            cost += Math.Abs((int)(sbyte)v);
        }
        return cost;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, and a decoder has to break them the same way. With a=10,
        // b=20, c=15, p is 15 and c wins at distance 0.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        png.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data but not the length; the register runs on across both
        // and is inverted only at the end.
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
