/*
 * Pins the integer arithmetic and the lookup tables behind it to exact values, so that a change of
 * rounding, wrapping or clamping shows up as a failed case. Division and square root come first,
 * then the conversion from float, then the angle functions with their tables, and last the vector
 * transform. Angles are fractions over 10000, with pi as 31416, and sines and cosines use the same
 * denominator. The expected numbers include the error of the tables, so they can differ from exact
 * mathematics.
 */
namespace Korvandel.Tests.core.math;

public class IntMathTests
{
    /// <summary>
    /// The sign of the quotient decides the direction of rounding: 7 / 2 = 3.5 gives 4 and -7 / 2
    /// gives -4, while 4 / 3 = 1.33 gives 1. A zero divisor gives 0 instead of throwing, and
    /// long.MinValue / -1 wraps back to itself.
    /// </summary>
    [Theory]
    [InlineData(7L, 2L, 4L)]
    [InlineData(-7L, 2L, -4L)]
    [InlineData(7L, -2L, -4L)]
    [InlineData(-7L, -2L, 4L)]
    [InlineData(5L, 3L, 2L)]
    [InlineData(4L, 3L, 1L)]
    [InlineData(-5L, 3L, -2L)]
    [InlineData(0L, -3L, 0L)]
    [InlineData(1L, 0L, 0L)]
    [InlineData(-9L, 0L, 0L)]
    [InlineData(1L, 2L, 1L)]
    [InlineData(-1L, 2L, -1L)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    public void DivideRoundsHalfAwayFromZeroAndZeroDivisorGivesZero(long a, long b, long expected) =>
        Assert.Equal(expected, IntMath.Divide(a, b));

    [Fact]
    public void DivideOfVectorMultipliesIn64Bits()
    {
        // 3 x 10^6 x 10^6 does not fit 32 bits; the quotient does.
        var v = new VInt3(3_000_000, -1_000_001, 5);
        Assert.Equal(v, IntMath.Divide(v, 1_000_000, 1_000_000));
        // Each axis is rounded by itself: -1000001 / 2 = -500000.5 becomes -500001, and 5 / 2 =
        // 2.5 becomes 3.
        Assert.Equal(new VInt3(1_500_000, -500_001, 3), IntMath.Divide(v, 1, 2));
        Assert.Equal(VInt3.zero, IntMath.Divide(v, 7, 0));
    }

    [Theory]
    [InlineData(0L, 0)]
    [InlineData(-5L, 0)]
    [InlineData(long.MinValue, 0)]
    [InlineData(1L, 1)]
    [InlineData(3L, 1)]
    [InlineData(4L, 2)]
    [InlineData(15L, 3)]
    [InlineData(16L, 4)]
    [InlineData(4294967295L, 65535)]
    [InlineData(4294967296L, 65536)]
    [InlineData(4294967297L, 65536)]
    [InlineData(4611686014132420609L, 2147483647)] // (2^31 - 1)^2
    [InlineData(4611686014132420608L, 2147483646)] // one below: its double rounds up to the square
    [InlineData(4611686018427387904L, int.MaxValue)] // 2^62: saturates
    [InlineData(long.MaxValue, int.MaxValue)]
    public void SqrtIsTheFloorSquareRoot(long a, int expected) => Assert.Equal(expected, IntMath.Sqrt(a));

    [Fact]
    public void SqrtAgreesWithTheExactFloorAcrossBothWidths()
    {
        var values = new List<long>();
        // Small inputs are tried without gaps; the larger ones below are picked around powers of
        // two and squares, where a floor is easiest to miss by one.
        for (long a = 0; a < 70000; a++)
            values.Add(a);
        for (int k = 1; k < 62; k++)
            values.AddRange(new[] { (1L << k) - 1, 1L << k, (1L << k) + 1 });
        // Just below large squares the double root rounds up to the next integer.
        for (long k = int.MaxValue; k > 1000; k = k * 7 / 8)
            values.AddRange(new[] { k * k - 1, k * k, k * k + 1 });
        // Either side of 2^52, where the root stops being taken uncorrected.
        for (long k = (1L << 26) - 1000; k <= (1L << 26) + 1000; k++)
            values.AddRange(new[] { k * k - 1, k * k, k * k + 1 });
        var rng = new SRandom(7);
        // The combined draws stay below 2^61, and the shift by 0 to 39 spreads them over many
        // magnitudes.
        for (int i = 0; i < 4000; i++)
            values.Add((((long)rng.Next() << 29) ^ rng.Next()) >> (i % 40));
        foreach (long a in values)
        {
            // The check needs no second square root: r is the floor exactly when r^2 <= a < (r +
            // 1)^2. The inputs stay small enough for (r + 1)^2 to fit in a long; at r = 2^31 - 1
            // it is 2^62.
            long r = IntMath.Sqrt(a);
            Assert.True(r * r <= a && (r + 1) * (r + 1) > a, $"Sqrt({a}) = {r}");
        }
    }

    // The product with 1000 is rounded to single precision first, then half to even:
    // 0.0005f is 0.00050000002 and its exact product would round to 1.
    [Theory]
    [InlineData(0.0025f, 2)]
    [InlineData(0.0035f, 4)]
    [InlineData(0.0015f, 2)]
    [InlineData(0.0045f, 4)]
    [InlineData(0.0005f, 0)]
    [InlineData(0.0055f, 6)]
    [InlineData(0.0065f, 6)]
    [InlineData(0.0075f, 8)]
    [InlineData(-0.0025f, -2)]
    [InlineData(-0.0035f, -4)]
    [InlineData(1.5f, 1500)]
    [InlineData(-123.456f, -123456)]
    [InlineData(1e10f, int.MaxValue)]
    [InlineData(-1e10f, int.MinValue)]
    [InlineData(float.NaN, 0)]
    public void FloatRule(float value, int expected)
    {
        // The constructor, the cast and the vector constructor must share one conversion rule,
        // including saturation at the int limits and 0 for NaN.
        Assert.Equal(expected, new VInt(value).i);
        Assert.Equal(expected, ((VInt)value).i);
        Assert.Equal(expected, new VInt3(new System.Numerics.Vector3(value, 0, -0f)).x);
    }

    /// <summary>
    /// A full turn of 62832 / 10000 has 4096 steps. The quotient is cut towards zero before it
    /// wraps: -1 x 4096 / 62832 gives 0, but -16 x 4096 / 62832 = -1.04 gives -1, which wraps to
    /// 4095.
    /// </summary>
    [Theory]
    [InlineData(0L, 10000L, 0)]
    [InlineData(-1L, 10000L, 0)]
    [InlineData(-16L, 10000L, 4095)]
    [InlineData(-31416L, 10000L, 2048)]
    [InlineData(31416L, 10000L, 2048)]
    [InlineData(15708L, 10000L, 1024)]
    [InlineData(62832L, 10000L, 0)]
    [InlineData(62831L, 10000L, 4095)]
    [InlineData(5L, 0L, 0)]
    [InlineData(5L, 1L << 62, 0)] // the divisor wraps to 0
    [InlineData(2827440L, 1800000L, 1024)] // 90 degrees as RotateY builds it
    public void SinCosIndexTruncatesAndWraps(long nom, long den, int expected) =>
        Assert.Equal(expected, IntMath.SinCosIndex(nom, den));

    [Theory]
    [InlineData(0L, 1L, 0, 10000)]
    [InlineData(15708L, 10000L, 10000, 0)]
    [InlineData(31416L, 10000L, 0, -10000)]
    [InlineData(-15708L, 10000L, -10000, 0)]
    [InlineData(7854L, 10000L, 7071, 7071)]
    public void SinAndCosReadTheTablesOver10000(long nom, long den, long sin, long cos)
    {
        Assert.Equal((sin, 10000L), (IntMath.sin(nom, den).nom, IntMath.sin(nom, den).den));
        Assert.Equal((cos, 10000L), (IntMath.cos(nom, den).nom, IntMath.cos(nom, den).den));
        // The combined call has to agree with the two separate ones.
        IntMath.sincos(out VFactor s, out VFactor c, nom, den);
        Assert.Equal((sin, cos), (s.nom, c.nom));
    }

    [Fact]
    public void TablesFollowTheirRules()
    {
        Assert.Equal(4096, SinCosLookupTable.sin_table.Length);
        Assert.Equal(10000, SinCosLookupTable.sin_table[1024]);
        Assert.Equal(-10000, SinCosLookupTable.cos_table[2048]);
        Assert.Equal(0, SinCosLookupTable.sin_table[2048]);
        // Entries are rounded, not cut: the sine at step 341 of 4096 is 0.499557, so 4995.57 is
        // stored as 4996.
        Assert.Equal(4996, SinCosLookupTable.sin_table[341]);
        Assert.Equal(8663, SinCosLookupTable.cos_table[341]);
        Assert.Equal(-9939, SinCosLookupTable.sin_table[3000]);
        Assert.Equal(-1102, SinCosLookupTable.cos_table[3000]);

        Assert.Equal(128, Atan2LookupTable.DIM);
        Assert.Equal(16384, Atan2LookupTable.table.Length);
        Assert.Equal(0, Atan2LookupTable.table[0]);
        // The index is y x 128 + x, so 128 is y 1, x 0, a right angle, and 16383 is y 127, x 127,
        // which is 45 degrees.
        Assert.Equal(15708, Atan2LookupTable.table[128]);
        Assert.Equal(7854, Atan2LookupTable.table[16383]);
        // x 26, y 23: 7242.5000075, the entry closest to a half; single precision gets it wrong.
        Assert.Equal(7243, Atan2LookupTable.table[2970]);

        Assert.Equal(1025, AcosLookupTable.table.Length);
        // Index i stands for the cosine (i - 512) / 512: entry 0 is acos(-1) = pi, 512 is acos(0)
        // and 768 is acos(0.5) = 10472. Both ends are included, hence 1025 entries.
        Assert.Equal(31416, AcosLookupTable.table[0]);
        Assert.Equal(20944, AcosLookupTable.table[256]);
        Assert.Equal(15708, AcosLookupTable.table[512]);
        Assert.Equal(10472, AcosLookupTable.table[768]);
        Assert.Equal(0, AcosLookupTable.table[1024]);
    }

    /// <summary>
    /// The signs pick the quadrant: (1, -1) gives 31416 - 7854 = 23562, and a negative y negates
    /// the result. The origin gives 0. int.MinValue has no positive counterpart in 32 bits, so its
    /// case guards the step that takes magnitudes.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, -1, 31416)]
    [InlineData(0, -5, 31416)]
    [InlineData(-1, -1, -23562)]
    [InlineData(1, -1, 23562)]
    [InlineData(1, 1, 7854)]
    [InlineData(-1, 1, -7854)]
    [InlineData(1, 0, 15708)]
    [InlineData(-1, 0, -15708)]
    [InlineData(0, 7, 0)]
    [InlineData(23000, 26000, 7227)] // scaled to (127, 112)
    [InlineData(int.MinValue, int.MinValue, -23562)]
    public void Atan2(int y, int x, long expected)
    {
        VFactor a = IntMath.atan2(y, x);
        Assert.Equal((expected, 10000L), (a.nom, a.den));
    }

    /// <summary>
    /// A cosine beyond 1 or -1 lands on the nearest end of the table, so 2 / 1 reads as acos(1) =
    /// 0. A zero denominator counts as cosine 0 and gives a right angle.
    /// </summary>
    [Theory]
    [InlineData(2L, 1L, 0L)]
    [InlineData(-2L, 1L, 31416L)]
    [InlineData(0L, 1L, 15708L)]
    [InlineData(1L, 2L, 10472L)]
    [InlineData(-1L, 2L, 20944L)]
    [InlineData(1L, 1L, 0L)]
    [InlineData(5L, 0L, 15708L)]
    public void AcosClampsItsIndex(long nom, long den, long expected)
    {
        VFactor a = IntMath.acos(nom, den);
        Assert.Equal((expected, 10000L), (a.nom, a.den));
    }

    [Fact]
    public void TransformRoundsEachAxisSumAndWrapsIn32Bits()
    {
        VInt3 ax = VInt3.right, ay = VInt3.up, az = VInt3.forward, t = new(10, 20, 30);
        VInt3 p = new(1500, 2, -3);
        // The axes have length 1000, so the sum is divided by 1000 before the translation is
        // added: 1500 x 1000 / 1000 + 10 = 1510.
        Assert.Equal(new VInt3(1510, 22, 27), IntMath.Transform(ref p, ref ax, ref ay, ref az, ref t));

        // Halves round away from zero.
        VInt3 bx = new(500, 0, -500), zero = VInt3.zero, one = new(1, 0, 0);
        Assert.Equal(new VInt3(1, 0, -1), IntMath.Transform(ref one, ref bx, ref zero, ref zero, ref zero));

        // 3e6 x 1000 wraps in 32 bits before the rounding.
        VInt3 big = new(3_000_000, 0, 0);
        Assert.Equal(new VInt3(IntMath.R1000(unchecked(3_000_000 * 1000)), 0, 0),
            IntMath.Transform(ref big, ref ax, ref ay, ref az, ref zero));
        // 3000000000 - 2^32 = -1294967296, which rounds to -1294967; the literal keeps the check
        // above from resting on R1000 alone.
        Assert.Equal(-1294967, IntMath.R1000(unchecked(3_000_000 * 1000)));
    }
}
