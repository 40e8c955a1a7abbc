/*
 * Times single calls of the fixed-point maths, random and triangle helpers on fixed inputs, with
 * the memory diagnoser counting their allocations. The operands are mostly instance fields, set
 * once when the object is built and shared by the benchmarks, so a benchmark must not leave them
 * changed for the next call. Each method returns its result, which BenchmarkDotNet consumes, so
 * the JIT cannot drop the work as unused.
 */
using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench;

/// <summary>The fixed-point operations the simulation runs most.</summary>
[MemoryDiagnoser]
public class FixedPointBench
{
    private VInt3 a = new(123456, 789, -654321);
    private VInt3 b = new(-98765, 4321, 111111);
    private VInt3 c = new(50000, 0, 250000);
    private VInt3 p = new(30000, 0, 90000);
    private VFactor angle = new(12345, 10000);
    private readonly SRandom random = new(1000);
    /// <summary>
    /// Far above the 32-bit range, so Divide and Sqrt64 work on a truly 64-bit value; the quotient
    /// by 12345 is about 80,004,400 and the root about 993,808, both small enough for an int.
    /// </summary>
    private long big = 987654321987L;

    [Benchmark]
    public long Divide() => IntMath.Divide(big, 12345);

    /// <summary>
    /// 4,000,000,000 is above int.MaxValue but below 2^32 (4,294,967,296), so it still fits 32
    /// unsigned bits; the root is about 63,245.
    /// </summary>
    [Benchmark]
    public int Sqrt32() => IntMath.Sqrt(4000000000L);

    [Benchmark]
    public int Sqrt64() => IntMath.Sqrt(big);

    [Benchmark]
    public VInt3 Normalize()
    {
        // Normalize changes the vector in place, and VInt3 is a struct, so the copy keeps a at
        // full length; otherwise later calls would normalise an already normalised vector.
        VInt3 v = a;
        v.Normalize();
        return v;
    }

    [Benchmark]
    public VInt3 NormalizeTo()
    {
        VInt3 v = b;
        return v.NormalizeTo(1000);
    }

    [Benchmark]
    public VInt3 RotateY() => a.RotateY(ref angle);

    /// <summary>
    /// z goes first and x second: 111111 and -98765, a pair with mixed signs.
    /// </summary>
    [Benchmark]
    public VFactor Atan2() => IntMath.atan2(b.z, b.x);

    [Benchmark]
    public VFactor Sin() => IntMath.sin(angle.nom, angle.den);

    [Benchmark]
    public VFactor AngleInt() => VInt3.AngleInt(a, b);

    [Benchmark]
    public VInt3 Cross() => VInt3.Cross(ref a, ref b);

    [Benchmark]
    public int RandomNext() => random.Next(1000);

    /// <summary>
    /// In the x-z plane p lies inside the triangle: the cross products along a-b, b-c and c-a are
    /// all negative, so no edge rules it out.
    /// </summary>
    [Benchmark]
    public bool PointInTriangle() => ShapeCaculater.PointinTriangle(a, b, c, p);

    /// <summary>
    /// p projects about 0.83 of the way from a to c, so the nearest point lies within the segment,
    /// not at an end.
    /// </summary>
    [Benchmark]
    public int DistanceToSegment() => ShapeCaculater.FindDistance2Segment(p, a, c, out _);
}
