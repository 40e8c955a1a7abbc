using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Clip lengths read from the file itself, without decoding or a device: WAV from its format and data chunks, Ogg
/// Vorbis from its sample rate and last granule position, MP3 from its frames (or the frame count a VBR header
/// gives). So timed steps keep their lengths headless.
/// </summary>
public static class AudioHeaders
{
    /// <summary>Seconds of sound in the file; 0 when the format is unknown or the file is broken.</summary>
    public static float LengthSeconds(string extension, ReadOnlySpan<byte> data)
    {
        try
        {
            return extension.ToLowerInvariant() switch
            {
                ".wav" => Wav(data),
                ".ogg" => Ogg(data),
                ".mp3" => Mp3(data),
                _ => 0,
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return 0; // a header cut short
        }
    }

    private static float Wav(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0;
        int at = 12;
        uint byteRate = 0;
        while (at + 8 <= d.Length)
        {
            var id = d.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 4)..]);
            if (id.SequenceEqual("fmt "u8) && size >= 16) byteRate = BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 16)..]);
            else if (id.SequenceEqual("data"u8))
            {
                // A stream written before its size was known may claim more than the file holds.
                long bytes = Math.Min(size, d.Length - at - 8);
                return byteRate == 0 ? 0 : (float)((double)bytes / byteRate);
            }
            long next = at + 8L + size + (size & 1); // chunks are padded to even sizes
            if (next > d.Length) break;
            at = (int)next;
        }
        return 0;
    }

    private static float Ogg(ReadOnlySpan<byte> d)
    {
        // First page: the Vorbis identification header (packet type 1, "vorbis", version, channels, rate).
        if (d.Length < 28 || !d[..4].SequenceEqual("OggS"u8)) return 0;
        int segments = d[26];
        int packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return 0;
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(d[(packet + 12)..]);
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(d[14..]);
        if (rate == 0) return 0;
        // The last page of this stream carries the number of samples played.
        for (int at = d.Length - 27; at >= 0; at--)
        {
            if (d[at] != (byte)'O' || !d.Slice(at, 4).SequenceEqual("OggS"u8) || d[at + 4] != 0) continue;
            if (BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 14)..]) != serial) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(d[(at + 6)..]);
            if (granule > 0) return (float)((double)granule / rate);
        }
        return 0;
    }

    private static readonly int[] s_mpeg1Layer3 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 0];
    private static readonly int[] s_mpeg1Layer2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384, 0];
    private static readonly int[] s_mpeg1Layer1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448, 0];
    private static readonly int[] s_mpeg2Layer1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256, 0];
    private static readonly int[] s_mpeg2Layer23 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160, 0];

    private static float Mp3(ReadOnlySpan<byte> d)
    {
        int at = 0;
        // An ID3v2 tag first: 10 bytes, a size in 7-bit bytes, 10 more with a footer.
        if (d.Length >= 10 && d[..3].SequenceEqual("ID3"u8))
            at = 10 + ((d[6] & 0x7F) << 21 | (d[7] & 0x7F) << 14 | (d[8] & 0x7F) << 7 | (d[9] & 0x7F)) + ((d[5] & 0x10) != 0 ? 10 : 0);
        // Skip anything before the first frame.
        while (at + 4 <= d.Length && !Frame(d[at..], out _, out _, out _)) at++;
        if (!Frame(d[at..], out int firstLength, out int samples, out int rate)) return 0;

        // A VBR header ("Xing"/"Info", or "VBRI") in the first frame counts the frames that follow it.
        var first = d.Slice(at, Math.Min(firstLength, d.Length - at));
        int x = first.IndexOf("Xing"u8);
        if (x < 0) x = first.IndexOf("Info"u8);
        if (x >= 0 && x + 12 <= first.Length && (first[x + 7] & 1) != 0)
            return (float)((double)BinaryPrimitives.ReadUInt32BigEndian(first[(x + 8)..]) * samples / rate);
        int v = first.IndexOf("VBRI"u8);
        if (v >= 0 && v + 18 <= first.Length)
            return (float)((double)BinaryPrimitives.ReadUInt32BigEndian(first[(v + 14)..]) * samples / rate);

        long total = 0;
        while (at + 4 <= d.Length && Frame(d[at..], out int length, out int n, out int r) && r == rate)
        {
            total += n;
            at += length;
        }
        return (float)((double)total / rate);
    }

    /// <summary>Reads an MPEG audio frame header: its byte length, samples and sample rate.</summary>
    private static bool Frame(ReadOnlySpan<byte> d, out int length, out int samples, out int rate)
    {
        length = samples = rate = 0;
        if (d.Length < 4 || d[0] != 0xFF || (d[1] & 0xE0) != 0xE0) return false;
        int version = (d[1] >> 3) & 3; // 0: 2.5, 2: 2, 3: 1
        int layer = (d[1] >> 1) & 3; // 1: III, 2: II, 3: I
        int bitrateIndex = d[2] >> 4, rateIndex = (d[2] >> 2) & 3, padding = (d[2] >> 1) & 1;
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return false;
        rate = rateIndex switch { 0 => 44100, 1 => 48000, _ => 32000 } >> (version == 3 ? 0 : version == 2 ? 1 : 2);
        bool mpeg1 = version == 3;
        int kbps = (mpeg1, layer) switch
        {
            (true, 3) => s_mpeg1Layer1[bitrateIndex],
            (true, 2) => s_mpeg1Layer2[bitrateIndex],
            (true, _) => s_mpeg1Layer3[bitrateIndex],
            (false, 3) => s_mpeg2Layer1[bitrateIndex],
            _ => s_mpeg2Layer23[bitrateIndex],
        };
        if (layer == 3)
        {
            samples = 384;
            length = (12 * kbps * 1000 / rate + padding) * 4;
        }
        else
        {
            samples = layer == 1 && !mpeg1 ? 576 : 1152;
            length = samples / 8 * kbps * 1000 / rate + padding;
        }
        return length > 4;
    }
}
