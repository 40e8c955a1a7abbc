namespace SoundGen;

/// <summary>
/// 4-bit IMA ADPCM, mono, in blocks: each block starts with its first sample (16-bit) and the step index, then
/// holds two samples a byte, low nibble first. The encoder tracks the decoder's state exactly, so errors do not
/// build up; <see cref="Decode"/> is the reference decoder the tests compare against.
/// </summary>
public static class ImaAdpcmCodec
{
    private static readonly int[] IndexTable = [-1, -1, -1, -1, 2, 4, 6, 8, -1, -1, -1, -1, 2, 4, 6, 8];

    private static readonly int[] StepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428,
        4871, 5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350,
        22385, 24623, 27086, 29794, 32767,
    ];

    public static int SamplesPerBlock(int blockBytes) => (blockBytes - 4) * 2 + 1;

    /// <summary>
    /// The number of samples a decoder gets back from <paramref name="count"/> encoded ones. Decoders read a
    /// block's codes four bytes (eight samples) at a time and count samples from the data size, so a shorter last
    /// block holds 1 + 8k samples: up to 7 copies of the last sample are added. A loop asks for a length that
    /// needs none.
    /// </summary>
    public static int DecodedLength(int count, int blockBytes)
    {
        int perBlock = SamplesPerBlock(blockBytes);
        int last = count % perBlock;
        return last == 0 ? count : count - last + 1 + (last - 1 + 7) / 8 * 8;
    }

    /// <summary>The smallest length from <paramref name="atLeast"/> on that decodes with nothing added (a loop's).</summary>
    public static int ExactLength(int atLeast, int blockBytes)
    {
        int length = Math.Max(1, atLeast);
        while (DecodedLength(length, blockBytes) != length) length++;
        return length;
    }

    public static byte[] Encode(ReadOnlySpan<short> pcm, int blockBytes)
    {
        if (pcm.Length == 0) return [];
        int perBlock = SamplesPerBlock(blockBytes);
        int total = DecodedLength(pcm.Length, blockBytes);
        int blocks = (total + perBlock - 1) / perBlock;
        int last = total - (blocks - 1) * perBlock;
        var output = new byte[(blocks - 1) * blockBytes + 4 + (last - 1) / 2];
        int index = FirstStepIndex(pcm);
        for (int b = 0; b < blocks; b++)
        {
            int start = b * perBlock;
            var block = output.AsSpan(b * blockBytes, b < blocks - 1 ? blockBytes : 4 + (last - 1) / 2);
            int predictor = pcm[start];
            block[0] = (byte)predictor;
            block[1] = (byte)(predictor >> 8);
            block[2] = (byte)index;
            block[3] = 0;
            for (int i = 1; i < (block.Length - 4) * 2 + 1; i++)
            {
                // The padding holds the last sample.
                int target = pcm[Math.Min(start + i, pcm.Length - 1)];
                int code = Quantise(target, ref predictor, ref index);
                block[4 + (i - 1) / 2] |= (byte)((i - 1) % 2 == 0 ? code : code << 4);
            }
        }
        return output;
    }

    /// <summary>
    /// The step index the sound starts with: the one that follows its first samples best. Starting from the
    /// smallest step, a loud start would take dozens of samples to catch up, heard as a click.
    /// </summary>
    private static int FirstStepIndex(ReadOnlySpan<short> pcm)
    {
        int n = Math.Min(pcm.Length, 64);
        int best = 0;
        long bestError = long.MaxValue;
        for (int start = 0; start < StepTable.Length; start++)
        {
            int predictor = pcm[0], index = start;
            long error = 0;
            for (int i = 1; i < n; i++)
            {
                Quantise(pcm[i], ref predictor, ref index);
                long e = pcm[i] - predictor;
                error += e * e;
            }
            if (error < bestError) (best, bestError) = (start, error);
        }
        return best;
    }

    /// <summary>The code whose decoded sample lands nearest the target (the lower code on a tie).</summary>
    private static int Quantise(int target, ref int predictor, ref int index)
    {
        int best = 0, bestError = int.MaxValue;
        for (int code = 0; code < 16; code++)
        {
            int p = predictor, i = index;
            Step(code, ref p, ref i);
            int error = Math.Abs(target - p);
            if (error < bestError) (best, bestError) = (code, error);
        }
        Step(best, ref predictor, ref index);
        return best;
    }

    /// <summary>The decoder's update for one code; the encoder runs the same so both stay in step.</summary>
    private static void Step(int code, ref int predictor, ref int index)
    {
        int step = StepTable[index];
        int delta = step >> 3;
        if ((code & 4) != 0) delta += step;
        if ((code & 2) != 0) delta += step >> 1;
        if ((code & 1) != 0) delta += step >> 2;
        predictor = Math.Clamp((code & 8) != 0 ? predictor - delta : predictor + delta, -32768, 32767);
        index = Math.Clamp(index + IndexTable[code], 0, StepTable.Length - 1);
    }

    public static short[] Decode(ReadOnlySpan<byte> data, int blockBytes, int sampleCount)
    {
        var pcm = new short[sampleCount];
        for (int n = 0, at = 0; n < sampleCount && at + 4 <= data.Length; at += blockBytes)
        {
            var block = data.Slice(at, Math.Min(blockBytes, data.Length - at));
            int predictor = (short)(block[0] | block[1] << 8);
            int index = Math.Clamp((int)block[2], 0, StepTable.Length - 1);
            pcm[n++] = (short)predictor;
            for (int i = 4; i < block.Length; i++)
                for (int nibble = 0; nibble < 2 && n < sampleCount; nibble++)
                {
                    Step(nibble == 0 ? block[i] & 15 : block[i] >> 4, ref predictor, ref index);
                    pcm[n++] = (short)predictor;
                }
        }
        return pcm;
    }
}
