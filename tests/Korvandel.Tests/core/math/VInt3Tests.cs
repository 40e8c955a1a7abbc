/*
 * Pins the integer vectors, in which 1000 stands for one unit, to exact results. Normalising and
 * rotating are covered first, then cross product and angle, then plain arithmetic, conversions and
 * text. Several operations wrap in 32 bits or carry the error of a floored length or a table
 * entry, and the expected values keep those effects.
 */
using System.Numerics;

namespace Korvandel.Tests.core.math;

public class VInt3Tests
{
    /// <summary>
    /// The returned length is floored: 1.73 comes back as 1 and 565685.4 as 565685. For (1, 1, 1)
    /// exact arithmetic would give 577 on each axis, but dividing by a floored length gives 579. A
    /// zero vector stays as it is and returns 0.
    /// </summary>
    public static TheoryData<VInt3, VInt3, int> NormalizeCases => new()
    {
        { new VInt3(3000, 0, 4000), new VInt3(600, 0, 800), 5000 },
        { new VInt3(-3000, 0, -4000), new VInt3(-600, 0, -800), 5000 },
        { new VInt3(0, 0, 0), new VInt3(0, 0, 0), 0 },
        { new VInt3(1, 1, 1), new VInt3(579, 579, 579), 1 },
        { new VInt3(0, 7, 0), new VInt3(0, 1000, 0), 7 },
        { new VInt3(400000, 0, -400000), new VInt3(707, 0, -707), 565685 },
    };

    [Theory]
    [MemberData(nameof(NormalizeCases))]
    public void NormalizeScalesInPlaceAndReturnsTheFormerLength(VInt3 v, VInt3 expected, int length)
    {
        Assert.Equal(length, v.Normalize());
        Assert.Equal(expected, v);
    }

    /// <summary>
    /// A negative target length turns the vector round: (300, 0, 400) has length 500, so -50 gives
    /// (-30, 0, -40). In (1, 1, 0) the floored length again lifts the result, to 709 instead of
    /// 707.
    /// </summary>
    public static TheoryData<VInt3, int, VInt3> NormalizeToCases => new()
    {
        { new VInt3(3, 4, 0), 10, new VInt3(6, 8, 0) },
        { new VInt3(1, 1, 0), 1000, new VInt3(709, 709, 0) },
        { new VInt3(-3000, 0, 4000), 1000, new VInt3(-600, 0, 800) },
        { new VInt3(0, 0, 0), 1000, new VInt3(0, 0, 0) },
        { new VInt3(300, 0, 400), -50, new VInt3(-30, 0, -40) },
    };

    [Theory]
    [MemberData(nameof(NormalizeToCases))]
    public void NormalizeToChangesTheVectorAndReturnsIt(VInt3 v, int n, VInt3 expected)
    {
        Assert.Equal(expected, v.NormalizeTo(n));
        Assert.Equal(expected, v);
    }

    [Theory]
    [InlineData(1, 1, 709, 709)]
    [InlineData(0, -5, 0, -1000)]
    [InlineData(3, 4, 600, 800)]
    [InlineData(0, 0, 0, 0)]
    public void VInt2NormalizeIsNormalizeTo1000(int x, int y, int ex, int ey)
    {
        var v = new VInt2(x, y);
        v.Normalize();
        Assert.Equal(new VInt2(ex, ey), v);
    }

    /// <summary>
    /// The result has length 1000 whatever the input was, and y is dropped: even at 0 degrees
    /// (3000, 5000, 4000) becomes (600, 0, 800). Angles beyond a full turn wrap, so 450 acts like
    /// 90.
    /// </summary>
    public static TheoryData<VInt3, int, VInt3> RotateYCases => new()
    {
        { VInt3.forward, 90, new VInt3(1000, 0, 0) },
        { VInt3.right, 90, new VInt3(0, 0, -1000) },
        { VInt3.forward, -90, new VInt3(-1000, 0, 0) },
        { VInt3.forward, 180, new VInt3(0, 0, -1000) },
        { new VInt3(3000, 5000, 4000), 0, new VInt3(600, 0, 800) },
        { VInt3.forward, 45, new VInt3(707, 0, 707) },
        { VInt3.forward, 450, new VInt3(1000, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(RotateYCases))]
    public void RotateYTurnsClockwiseFlattensAndLeavesTheReceiver(VInt3 v, int degrees, VInt3 expected)
    {
        VInt3 before = v;
        Assert.Equal(expected, v.RotateY(degrees));
        Assert.Equal(before, v);
        // The same angle as a fraction: degrees x pi / 180 with pi = 31416 / 10000, so 90 becomes
        // 2827440 / 1800000 = 1.5708.
        Assert.Equal(expected, v.RotateY(new VFactor(degrees * 31416, 1800000)));
    }

    [Fact]
    public void RotateYByPiFromTheVFactorConstant() =>
        Assert.Equal(new VInt3(0, 0, -1000), VInt3.forward.RotateY(VFactor.pi));

    /// <summary>
    /// The y component is a.z x b.x - a.x x b.z, over 1000 and rounded half away from zero: -1500 /
    /// 1000 gives -2, -1499 / 1000 gives -1 and 500 / 1000 gives 1.
    /// </summary>
    public static TheoryData<VInt3, VInt3, VInt3> CrossCases => new()
    {
        { new VInt3(1000, 0, 0), new VInt3(0, 0, 1000), new VInt3(0, -1000, 0) },
        { new VInt3(0, 0, 1000), new VInt3(1000, 0, 0), new VInt3(0, 1000, 0) },
        { new VInt3(1, 0, 0), new VInt3(0, 0, 1500), new VInt3(0, -2, 0) },
        { new VInt3(1, 0, 0), new VInt3(0, 0, 1499), new VInt3(0, -1, 0) },
        { new VInt3(1, 0, 0), new VInt3(0, 0, -500), new VInt3(0, 1, 0) },
        // 10^10 wraps in 32 bits before the division by 1000.
        { new VInt3(100000, 0, 0), new VInt3(0, 0, 100000), new VInt3(0, -1410065, 0) },
    };

    [Theory]
    [MemberData(nameof(CrossCases))]
    public void CrossRoundsEachComponentBy1000In32Bits(VInt3 a, VInt3 b, VInt3 expected)
    {
        Assert.Equal(expected, VInt3.Cross(a, b));
        Assert.Equal(expected, VInt3.Cross(ref a, ref b));
    }

    /// <summary>
    /// Lengths cancel out, so only direction counts. A zero vector makes the denominator 0, which
    /// reads as cosine 0 and gives a right angle. Entry 874 stands for the cosine 362 / 512 =
    /// 0.70703, which is why 45 degrees comes out as 7855 and not 7854.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 0, 0, 0, 1000, 15708)]
    [InlineData(1000, 0, 0, 2000, 0, 0, 0)]
    [InlineData(1000, 0, 0, -3000, 0, 0, 31416)]
    [InlineData(0, 0, 0, 1000, 0, 0, 15708)]
    [InlineData(1000, 0, 0, 1000, 0, 1000, 7855)] // index 874: the 1414 length rounds down
    public void AngleIntReadsTheAcosTable(int ax, int ay, int az, int bx, int by, int bz, long expected)
    {
        VFactor angle = VInt3.AngleInt(new VInt3(ax, ay, az), new VInt3(bx, by, bz));
        Assert.Equal((expected, 10000L), (angle.nom, angle.den));
    }

    [Fact]
    public void ArithmeticWrapsAndMagnitudesUse64Bits()
    {
        var a = new VInt3(int.MaxValue, 1, -2);
        Assert.Equal(new VInt3(int.MinValue, 2, -1), a + new VInt3(1, 1, 1));
        Assert.Equal(new VInt3(int.MinValue + 1, -1, 2), -a);
        Assert.Equal(new VInt3(-2, 2, -4), a * 2);
        // The magnitude of int.MinValue does not fit in an int, so abs leaves it negative.
        Assert.Equal(new VInt3(int.MinValue, 0, 0), new VInt3(int.MinValue, 0, 0).abs);
        Assert.Equal(new VInt3(3, 4, 5), new VInt3(-3, 4, -5).abs);

        var far = new VInt3(300000, 400000, 1200000);
        Assert.Equal(1690000000000L, far.sqrMagnitudeLong);
        Assert.Equal(1300000, far.magnitude);
        // The 2D forms leave y out: 300000^2 + 1200000^2 = 1530000000000.
        Assert.Equal(1530000000000L, far.sqrMagnitudeLong2D);
        Assert.Equal(500000, new VInt3(300000, 7, 400000).magnitude2D);
        Assert.Equal(1690000000000L, VInt3.DotLong(far, far));
    }

    [Fact]
    public void FloatOperationsRoundHalfToEven()
    {
        var v = new VInt3(3, 5, -5);
        // 1.5 and 2.5 both go to 2, unlike the integer divisions, which round a half away from
        // zero.
        Assert.Equal(new VInt3(2, 2, -2), v * 0.5f);
        Assert.Equal(new VInt3(2, 2, -2), v / 2f);
        Assert.Equal(new VInt3(1500, -250, 0), (VInt3)new Vector3(1.5f, -0.25f, 0f));
        // Times 0.001f in single precision, not over 1000.
        Assert.Equal(new Vector3(1.5000001f, 0f, -0.25f), new VInt3(1500, 0, -250).vec3);
        Assert.Equal(0.75000006f, new VInt(750).scalar);
    }

    [Fact]
    public void TextAndScalarForms()
    {
        string text = new VInt3(1, -2, 3);
        Assert.Equal("( 1, -2, 3)", text);
        VInt i = 1500;
        Assert.Equal(1500, i.i);
        // An int converts as raw thousandths but a float is scaled by 1000, so this adds 1500 and
        // 500.
        Assert.Equal(new VInt(2000), i + (VInt)0.5f);
        Assert.True(i - 500 == new VInt(1000));
    }
}
