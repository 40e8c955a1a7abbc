namespace Engine;

/// <summary>
/// The process-wide random source for visual choices only (clips, sounds, effects). It is not
/// synchronised between peers and must never reach the simulation. Main thread.
/// </summary>
public static class VisualRandom
{
    private static ulong s_state = 0x9E3779B97F4A7C15UL;

    public static void Seed(int seed) => Seed((ulong)(uint)seed);

    public static void Seed(ulong seed) => s_state = seed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>Integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Float in [0, 1].</summary>
    public static float Value => (Next() >> 40) / (float)((1UL << 24) - 1);

    // SplitMix64: small, fast and good enough for looks.
    private static ulong Next()
    {
        var z = s_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
