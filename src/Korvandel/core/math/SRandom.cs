/// <summary>
/// The battle's shared generator: a 64-bit linear congruential state whose bits 16-47
/// are the output. Every draw that changes the simulation comes from here.
/// </summary>
public sealed class SRandom
{
    [SimState] private ulong randSeed = 1;

    public SRandom(uint seed) => randSeed = seed;

    /// <summary>Advances once and returns the raw 32-bit output.</summary>
    public uint Next()
    {
        randSeed = randSeed * 1103515245UL + 12345UL;
        return (uint)(randSeed >> 16);
    }

    /// <summary>
    /// Advances once and returns the raw output modulo max, taken on 64-bit values so the
    /// draw is never negative; a negative max acts as its absolute value, 0 gives the raw output.
    /// </summary>
    public int Next(int max)
    {
        uint r = Next();
        if (max == 0)
            return (int)r;
        return (int)((long)r % max);
    }

    public ulong GetSeedNum() => randSeed;
}
