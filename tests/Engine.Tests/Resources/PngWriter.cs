/*
 * Builds a whole PNG in memory. `Write` packs samples into rows, passes each through `Filter` and
 * collects them in one raw stream, either as a single image or as seven interlace passes. That
 * stream is then compressed and written after the header by `Chunk`, which frames each block with
 * its length and checksum. The checksum comes from `PngDecoder.Crc`, so this writer depends on the
 * decoder's class.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Resources;

/// <summary>
/// Writes PNG files of any colour type and bit depth for the decoder's tests: samples are packed as the format
/// says, each row goes through one of the five filters in turn (so every unfilter runs), optionally interlaced.
/// </summary>
public static class PngWriter
{
    /// <summary><paramref name="sample"/>(x, y) gives the channel samples of a pixel (a palette index for type 3).</summary>
    public static byte[] Write(int width, int height, int depth, int colorType, Func<int, int, int[]> sample,
        bool interlace = false, byte[]? palette = null, byte[]? transparency = null)
    {
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        // Counts rows across all passes, so the filter keeps cycling. Restarting it per pass would
        // give the one-row passes of a small interlaced picture filter 0 each time.
        int row = 0;
        void Image(int w, int h, Func<int, int, int[]> at)
        {
            // Rows are padded to whole bytes: 3 pixels of 4 bits make 12 bits, so a stride of 2.
            // `bpp` is the distance in bytes to the left neighbour and is at least 1 even when
            // pixels are smaller than a byte.
            int bits = depth * channels, stride = (w * bits + 7) / 8, bpp = Math.Max(1, bits / 8);
            // Starts as zeros for each pass, because PNG treats the row above the first one as
            // zero.
            var prior = new byte[stride];
            for (int y = 0; y < h; y++)
            {
                var line = new byte[stride];
                for (int x = 0; x < w; x++)
                {
                    var s = at(x, y);
                    for (int c = 0; c < channels; c++)
                    {
                        if (depth == 16) BinaryPrimitives.WriteUInt16BigEndian(line.AsSpan((x * channels + c) * 2), (ushort)s[c]);
                        else if (depth == 8) line[x * channels + c] = (byte)s[c];
                        else
                        {
                            int bit = (x * channels + c) * depth;
                            // Fills each byte from its high bits down. With depth 2 and one
                            // channel, pixel 1 has bit 2 and is shifted by 8 - 2 - 2 = 4. A sample
                            // must fit its depth, or its extra bits would run into the neighbours.
                            line[bit >> 3] |= (byte)(s[c] << (8 - depth - (bit & 7)));
                        }
                    }
                }
                byte filter = (byte)(row++ % 5);
                raw.WriteByte(filter);
                raw.Write(Filter(filter, line, prior, bpp));
                // Keeps the unfiltered row, since prediction works on the real bytes and not on
                // the filtered ones.
                prior = line;
            }
        }
        if (!interlace) Image(width, height, sample);
        else
        {
            // The Adam7 layout: for each pass, the first column and row it covers, then the step
            // between its columns and rows.
            int[] sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1], dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
            {
                // Rounds up the number of pixels a pass covers. In pass index 1 a width of 5 gives
                // (5 - 4 + 7) / 8 = 1, and a width of 4 gives 0.
                int pw = (width - sx[p] + dx[p] - 1) / dx[p], ph = (height - sy[p] + dy[p] - 1) / dy[p];
                // An empty pass must add nothing, not even filter bytes.
                if (pw > 0 && ph > 0) Image(pw, ph, (x, y) => sample(sx[p] + x * dx[p], sy[p] + y * dy[p]));
            }
        }

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for each.
        header[12] = (byte)(interlace ? 1 : 0);
        Chunk(png, "IHDR", header);
        // The format wants the palette before the transparency, and both before the image data.
        if (palette is not null) Chunk(png, "PLTE", palette);
        if (transparency is not null) Chunk(png, "tRNS", transparency);
        var packed = new MemoryStream();
        // Disposing the compressor writes out its last block, so this must end before `packed` is
        // read; `leaveOpen` keeps the stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        // Split the data over two chunks: the decoder must join them.
        var data = packed.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>An 8-bit RGBA picture from colours given row by row from the top.</summary>
    public static byte[] Rgba(int width, int height, Func<int, int, Color> colour) =>
        Write(width, height, 8, 6, (x, y) => { var c = colour(x, y); return [c.R8, c.G8, c.B8, c.A8]; });

    private static byte[] Filter(byte filter, byte[] line, byte[] prior, int bpp)
    {
        var o = new byte[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
            // The Paeth predictor picks the neighbour nearest to a + b - c, ties going to a, then
            // b. For a = 10, b = 20, c = 15 the estimate is 15, so c wins.
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            int predictor = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                _ => 0,
            };
            // Wraps modulo 256: 5 - 10 is stored as 251, and adding 10 back gives 5.
            o[i] = (byte)(line[i] - predictor);
        }
        return o;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var buf = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, data.Length);
        s.Write(buf);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        // Covers the type and data but not the length, as PNG defines it.
        BinaryPrimitives.WriteUInt32BigEndian(buf, PngDecoder.Crc(typed));
        s.Write(buf);
    }
}
