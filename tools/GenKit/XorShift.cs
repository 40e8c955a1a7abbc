namespace GenKit;

/// <summary>
/// The generators' one random source: a 32-bit xorshift, so a seed gives the same sequence on every machine and
/// in every runtime (the platform's generators promise neither).
/// </summary>
public sealed class XorShift(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>A whole number from 0 to n - 1.</summary>
    public int Below(int n) => (int)(Next() % (uint)n);

    /// <summary>A number from a to b in ten-thousandth steps of the span.</summary>
    public double Range(double a, double b) => a + (b - a) * (Next() % 10001) / 10000.0;

    /// <summary>Uniform in -1..1 (noise samples).</summary>
    public double Signed() => Next() / 2147483647.5 - 1;
}
