using System.Buffers.Binary;

namespace SoundGen;

public enum WavEncoding
{
    /// <summary>8-bit unsigned PCM: 1 byte a sample.</summary>
    Pcm8,
    /// <summary>16-bit signed PCM: 2 bytes a sample.</summary>
    Pcm16,
    /// <summary>4-bit IMA ADPCM: about half a byte a sample, a quarter of 16-bit PCM.</summary>
    ImaAdpcm,
}

/// <summary>Mono RIFF WAVE files from samples in -1..1.</summary>
public static class WavFile
{
    /// <summary>Bytes of one ADPCM block: a 4-byte header with the first sample, then two samples a byte.</summary>
    public const int AdpcmBlockBytes = 512;
    public const int AdpcmSamplesPerBlock = (AdpcmBlockBytes - 4) * 2 + 1;

    public static byte[] Encode(ReadOnlySpan<double> samples, int rate, WavEncoding encoding)
    {
        var pcm = Quantise(samples);
        return encoding switch
        {
            WavEncoding.Pcm8 => Pcm8(pcm, rate),
            WavEncoding.Pcm16 => Pcm16(pcm, rate),
            WavEncoding.ImaAdpcm => ImaAdpcm(pcm, rate),
            _ => throw new ArgumentOutOfRangeException(nameof(encoding)),
        };
    }

    /// <summary>To 16-bit, rounding half to even and clipping.</summary>
    public static short[] Quantise(ReadOnlySpan<double> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double v = double.IsNaN(samples[i]) ? 0 : Math.Round(samples[i] * 32767);
            pcm[i] = (short)Math.Clamp(v, -32768, 32767);
        }
        return pcm;
    }

    private static byte[] Pcm16(short[] pcm, int rate)
    {
        var data = new byte[pcm.Length * 2];
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), pcm[i]);
        return Riff(Format(1, rate, rate * 2, 2, 16), null, data);
    }

    private static byte[] Pcm8(short[] pcm, int rate)
    {
        var data = new byte[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) data[i] = (byte)Math.Clamp((pcm[i] + 32768 + 128) >> 8, 0, 255);
        return Riff(Format(1, rate, rate, 1, 8), null, data);
    }

    private static byte[] ImaAdpcm(short[] pcm, int rate)
    {
        // Extra: the size of what follows (2) and the samples per block.
        var extra = new byte[4];
        BinaryPrimitives.WriteUInt16LittleEndian(extra, 2);
        BinaryPrimitives.WriteUInt16LittleEndian(extra.AsSpan(2), AdpcmSamplesPerBlock);
        int avgBytes = (int)((long)rate * AdpcmBlockBytes / AdpcmSamplesPerBlock);
        var fmt = Format(0x11, rate, avgBytes, AdpcmBlockBytes, 4, extra);
        // Compressed data needs the true sample count: the last block is padded.
        var fact = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(fact, (uint)pcm.Length);
        return Riff(fmt, fact, ImaAdpcmCodec.Encode(pcm, AdpcmBlockBytes));
    }

    private static byte[] Format(ushort tag, int rate, int bytesPerSecond, int blockAlign, int bits, byte[]? extra = null)
    {
        var fmt = new byte[16 + (extra?.Length ?? 0)];
        var s = fmt.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)bytesPerSecond);
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], (ushort)bits);
        extra?.CopyTo(s[16..]);
        return fmt;
    }

    private static byte[] Riff(byte[] fmt, byte[]? fact, byte[] data)
    {
        using var ms = new MemoryStream();
        void Chunk(string id, byte[] body)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(id));
            Span<byte> size = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)body.Length);
            ms.Write(size);
            ms.Write(body);
            if ((body.Length & 1) == 1) ms.WriteByte(0);
        }
        ms.Write("RIFF\0\0\0\0WAVE"u8);
        Chunk("fmt ", fmt);
        if (fact is not null) Chunk("fact", fact);
        Chunk("data", data);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}
