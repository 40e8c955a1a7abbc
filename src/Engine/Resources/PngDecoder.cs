/*
 * Turns a whole PNG held in memory into one RGBA byte array in a single call to Decode. It walks
 * the chunks first, checking each CRC and collecting header, palette, transparency and compressed
 * data, and only then checks that the format is supported and inflates. Pass undoes the row
 * filters for the full picture or for each interlace sub-image, and hands each pixel to Pixels,
 * which converts it to four output bytes. The CRC table is the only shared state, and it is only
 * read once built.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Decodes PNG files to RGBA32 on the CPU, so pixels can be read headless as in the window: every colour type,
/// bit depths 1 to 16 (16-bit channels keep their high byte), palettes, single-colour transparency and interlacing.
/// </summary>
public static class PngDecoder
{
    /// <summary>Larger pictures are refused as broken rather than allocated.</summary>
    public const int MaxSide = 16384;

    private static readonly uint[] s_crc = MakeCrcTable();

    /// <summary>Pixels row by row from the top, 4 bytes a pixel. Throws <see cref="FormatException"/> on a broken file.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> png, out int width, out int height)
    {
        var (w, h) = Texture.PngSize(png);
        // PngSize answers (0, 0) for bytes without the PNG signature, and a stored size above
        // int.MaxValue comes back negative, so this one test catches both.
        if (w <= 0 || h <= 0) throw new FormatException("not a PNG image");
        if (w > MaxSide || h > MaxSide) throw new FormatException($"PNG of {w}x{h} is larger than {MaxSide} a side");
        width = w;
        height = h;

        // Colour type -1 stands for "no header seen"; if no IHDR chunk turns up, the channel
        // switch below throws.
        int depth = 0, colorType = -1, interlace = 0;
        ReadOnlySpan<byte> palette = default, alpha = default;
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature. Each takes 12 bytes besides its data: length,
        // type and CRC, 4 each.
        int at = 8;
        bool ended = false;
        while (!ended)
        {
            if (at + 12 > png.Length) throw new FormatException("PNG ends before its last chunk");
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length) throw new FormatException("PNG chunk runs past the end");
            var typeAndData = png.Slice(at + 4, 4 + length);
            // The CRC covers type and data but not the length field. Chunk types the switch
            // doesn't name are still checked, then skipped.
            if (Crc(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]))
                throw new FormatException("PNG chunk fails its checksum");
            var data = typeAndData[4..];
            switch (System.Text.Encoding.ASCII.GetString(typeAndData[..4]))
            {
                case "IHDR":
                    if (data.Length < 13) throw new FormatException("PNG header too short");
                    depth = data[8];
                    colorType = data[9];
                    if (data[10] != 0 || data[11] != 0) throw new FormatException("unknown PNG compression or filter method");
                    interlace = data[12];
                    break;
                case "PLTE":
                    palette = data;
                    break;
                case "tRNS":
                    alpha = data;
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at arbitrary
                    // points, so the pieces are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }

        int channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new FormatException($"unknown PNG colour type {colorType}"),
        };
        bool depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthOk) throw new FormatException($"PNG colour type {colorType} cannot have bit depth {depth}");
        if (colorType == 3 && palette.Length < 3) throw new FormatException("paletted PNG without a palette");
        if (interlace > 1) throw new FormatException($"unknown PNG interlace method {interlace}");

        byte[] raw;
        try
        {
            // Writing left the position at the end; without the rewind the inflater would read
            // nothing.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var inflated = new MemoryStream();
            z.CopyTo(inflated);
            raw = inflated.ToArray();
        }
        catch (InvalidDataException ex)
        {
            throw new FormatException("PNG image data is corrupt: " + ex.Message);
        }

        // With both sides at MaxSide this is 16384 * 16384 * 4 = 1,073,741,824, which still fits
        // an int. Raising MaxSide needs this product checked again.
        var rgba = new byte[w * h * 4];
        var px = new Pixels(depth, colorType, channels, palette, alpha);
        int bitsPerPixel = depth * channels;
        // Filters look back by whole bytes, and at least one: 1-bit grey gives 1/8 = 0, raised to
        // 1, while 16-bit RGBA gives 64/8 = 8.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        int offset = 0;
        if (interlace == 0)
        {
            offset = Pass(raw, offset, w, h, bitsPerPixel, bpp, px, rgba, w, 0, 0, 1, 1);
        }
        else
        {
            // Start and step of the seven interlace passes, across and down. Together they touch
            // each pixel once.
            ReadOnlySpan<int> sx = [0, 4, 0, 2, 0, 1, 0], sy = [0, 0, 4, 0, 2, 0, 1];
            ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
            {
                // Rounds up the number of columns and rows a pass holds. In the second pass (start
                // 4, step 8) a width of 5 gives (5 - 4 + 7) / 8 = 1, and a width of 4 gives 0.
                // Empty passes have no bytes in the data, not even filter bytes, so they are
                // skipped without moving the offset.
                int pw = (w - sx[p] + dx[p] - 1) / dx[p], ph = (h - sy[p] + dy[p] - 1) / dy[p];
                if (pw <= 0 || ph <= 0) continue;
                offset = Pass(raw, offset, pw, ph, bitsPerPixel, bpp, px, rgba, w, sx[p], sy[p], dx[p], dy[p]);
            }
        }
        return rgba;
    }

    /// <summary>Unfilters one (sub-)image and writes its pixels into place; returns where the next one starts.</summary>
    private static int Pass(byte[] raw, int offset, int w, int h, int bitsPerPixel, int bpp, in Pixels px,
        byte[] rgba, int fullWidth, int x0, int y0, int dx, int dy)
    {
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes. The
        // filter byte comes on top, hence stride + 1 below.
        int stride = (w * bitsPerPixel + 7) / 8;
        if (offset + (long)h * (stride + 1) > raw.Length) throw new FormatException("PNG image data is too short");
        // The row above the first one counts as zeros, and each pass begins anew with its own
        // buffers. Swapping them after a row makes the unfiltered row the next one's prior.
        var prior = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[offset];
            raw.AsSpan(offset + 1, stride).CopyTo(line);
            offset += stride + 1;
            Unfilter(filter, line, prior, bpp);
            for (int x = 0; x < w; x++)
                px.Write(line, x, rgba.AsSpan(((y0 + y * dy) * fullWidth + x0 + x * dx) * 4, 4));
            (prior, line) = (line, prior);
        }
        return offset;
    }

    /// <summary>
    /// Restores the row in place from left to right, so the bytes read at i - bpp are already
    /// unfiltered. Additions wrap modulo 256, as the format requires.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> line, ReadOnlySpan<byte> prior, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp];
                break;
            case 2:
                for (int i = 0; i < line.Length; i++) line[i] += prior[i];
                break;
            case 3:
                // The sum is taken as int before halving, so the carry survives: 200 and 100
                // average to 150.
                for (int i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prior[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                    // Paeth predictor: picks whichever of left, above and upper left is nearest to
                    // a + b - c, ties going in that order. For a = 10, b = 20, c = 12, p is 18 and
                    // the distances are 8, 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new FormatException($"unknown PNG row filter {filter}");
        }
    }

    /// <summary>Turns one decoded pixel of any format into RGBA32.</summary>
    private readonly ref struct Pixels(int depth, int colorType, int channels, ReadOnlySpan<byte> palette, ReadOnlySpan<byte> alpha)
    {
        /// <summary>
        /// Span parameters of a primary constructor can't be used inside methods, so they are held
        /// as fields. Both are views into the caller's PNG bytes.
        /// </summary>
        private readonly ReadOnlySpan<byte> _palette = palette, _alpha = alpha;

        public void Write(ReadOnlySpan<byte> line, int x, Span<byte> o)
        {
            if (depth < 8)
            {
                int bit = x * depth;
                // Pixels are packed from the high bit down. At depth 2, x = 5 starts at bit 10:
                // byte 1, shifted right by 8 - 2 - 2 = 4, masked with 3.
                int v = (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
                // A palette index is used as it stands. Grey gets the raw sample for the
                // transparency key and a value stretched to 0..255, so 2 at depth 2 becomes 2 *
                // 255 / 3 = 170.
                if (colorType == 3) Paletted(v, o);
                else Grey(v, v * 255 / ((1 << depth) - 1), o);
                return;
            }
            int size = depth / 8, at = x * channels * size;
            // 16-bit samples keep their high byte; transparency keys compare the whole sample.
            int Sample(ReadOnlySpan<byte> l, int c) => size == 1 ? l[at + c] : (l[at + c * 2] << 8) | l[at + c * 2 + 1];
            byte High(ReadOnlySpan<byte> l, int c) => l[at + c * size];
            switch (colorType)
            {
                case 0:
                    Grey(Sample(line, 0), High(line, 0), o);
                    break;
                case 3:
                    Paletted(line[at], o);
                    break;
                case 4:
                    // Colour types 4 and 6 carry their own alpha, so the tRNS data is not
                    // consulted for them.
                    o[0] = o[1] = o[2] = High(line, 0);
                    o[3] = High(line, 1);
                    break;
                case 2:
                    o[0] = High(line, 0);
                    o[1] = High(line, 1);
                    o[2] = High(line, 2);
                    o[3] = _alpha.Length >= 6 && Sample(line, 0) == Key(0) && Sample(line, 1) == Key(1) && Sample(line, 2) == Key(2) ? (byte)0 : (byte)255;
                    break;
                default:
                    o[0] = High(line, 0);
                    o[1] = High(line, 1);
                    o[2] = High(line, 2);
                    o[3] = High(line, 3);
                    break;
            }
        }

        /// <summary>
        /// Key samples are stored as two big-endian bytes at every bit depth. Callers check the
        /// length of _alpha first.
        /// </summary>
        private int Key(int c) => (_alpha[c * 2] << 8) | _alpha[c * 2 + 1];

        private void Grey(int sample, int value, Span<byte> o)
        {
            o[0] = o[1] = o[2] = (byte)value;
            o[3] = _alpha.Length >= 2 && sample == Key(0) ? (byte)0 : (byte)255;
        }

        private void Paletted(int index, Span<byte> o)
        {
            if (index * 3 + 2 >= _palette.Length) throw new FormatException($"PNG palette index {index} out of range");
            o[0] = _palette[index * 3];
            o[1] = _palette[index * 3 + 1];
            o[2] = _palette[index * 3 + 2];
            // The alpha table may be shorter than the palette; entries beyond it are opaque.
            o[3] = index < _alpha.Length ? _alpha[index] : (byte)255;
        }
    }

    /// <summary>The CRC-32 of PNG chunks (also what an encoder writes).</summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = s_crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry n is the remainder of byte n after eight shifts, low bit first, which lets Crc
            // take a whole byte per step.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
