/*
 * Pins the fraction type: its arithmetic, its cut to an integer, its comparisons and its products
 * with integers and vectors. Results keep the numerator and denominator that the operation
 * produced, so the tests compare both fields and not just the value.
 */
namespace Korvandel.Tests.core.math;

public class VFactorTests
{
    private static (long, long) F(VFactor f) => (f.nom, f.den);

    [Fact]
    public void ArithmeticIsExactAndNeverReduces()
    {
        VFactor half = new(1, 2), third = new(1, 3), quarter = new(1, 4);
        Assert.Equal((5L, 6L), F(half + third));
        // Equal denominators are kept and only the numerators are added; cross-multiplying would
        // give 8 / 16.
        Assert.Equal((2L, 4L), F(quarter + quarter));
        Assert.Equal((1L, 6L), F(half - third));
        Assert.Equal((0L, 4L), F(quarter - quarter));
        Assert.Equal((7L, 2L), F(half + 3L));
        Assert.Equal((6L, 4L), F(new VFactor(3, 4) * 2L));
        Assert.Equal((3L, 8L), F(new VFactor(3, 4) / 2L));
        Assert.Equal((62832L, 10000L), F(VFactor.pi + VFactor.pi));
        Assert.Equal((0L, 1L), F(VFactor.zero));
        Assert.Equal((1L, 1L), F(VFactor.one));
        Assert.Equal((62832L, 10000L), F(VFactor.twoPi));
    }

    [Theory]
    [InlineData(7L, 2L, 3L)]
    [InlineData(-7L, 2L, -3L)]
    [InlineData(7L, -2L, -3L)]
    [InlineData(7L, 0L, 0L)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    public void IntegerTruncatesAndZeroDenominatorGivesZero(long nom, long den, long expected) =>
        Assert.Equal(expected, new VFactor(nom, den).integer);

    /// <summary>
    /// The comparison multiplies instead of dividing: nom is set against n x den, and the direction
    /// flips unless den is positive. For -3 / -2 and n = 1, -3 lies below -2, so the flipped test
    /// reports the fraction as greater.
    /// </summary>
    [Theory]
    [InlineData(1L, 2L, 0L, false, true)]
    [InlineData(1L, 2L, 1L, true, false)]
    [InlineData(2L, 2L, 1L, true, true)]
    [InlineData(0L, 0L, 0L, true, true)]
    [InlineData(5L, 0L, 0L, true, false)] // a zero denominator compares as a negative one
    [InlineData(1L, -2L, 0L, true, false)] // -1/2
    [InlineData(-3L, -2L, 1L, false, true)] // 3/2
    public void ComparisonsWithIntegersFollowTheDenominatorSign(long nom, long den, long n, bool le, bool ge)
    {
        var f = new VFactor(nom, den);
        Assert.Equal(le, f <= n);
        Assert.Equal(ge, f >= n);
    }

    [Fact]
    public void ProductsRoundHalfAwayFromZero()
    {
        Assert.Equal(new VInt3(500, -500, 2), new VInt3(1000, -1000, 3) * new VFactor(1, 2));
        // A zero denominator gives a zero vector rather than an exception.
        Assert.Equal(new VInt3(0, 0, 0), new VInt3(1000, -1000, 3) * new VFactor(1, 0));
        Assert.Equal(4, 7 * new VFactor(1, 2));
        Assert.Equal(-4, -7 * new VFactor(1, 2));
        // The product 3000000000 exceeds an int before it is halved, so it has to be formed in 64
        // bits.
        Assert.Equal(1_500_000_000, 1_000_000_000 * new VFactor(3, 2));
    }

    [Fact]
    public void SingleAndText()
    {
        Assert.Equal(0.33333334f, new VFactor(1, 3).single);
        Assert.Equal("0.5", new VFactor(1, 2).ToString());
        Assert.Equal(3.1416f, VFactor.pi.single);
    }
}
