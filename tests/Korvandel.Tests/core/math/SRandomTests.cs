/*
 * Pins the generator to exact sequences, since equal seeds must give equal draws. Each call moves
 * a 64-bit state one step and derives its output from it; the bounded overload reduces that same
 * output, so both kinds of call can be mixed without losing step.
 */
namespace Korvandel.Tests.core.math;

public class SRandomTests
{
    [Theory]
    [InlineData(1000u, new uint[] { 16838306, 2363236103, 3795030573 })]
    [InlineData(12345u, new uint[] { 207868892, 1862117124, 3325679205, 2219707818, 4289380895, 3978903213 })]
    [InlineData(uint.MaxValue, new uint[] { 1315749433, 1499205945, 74065542 })]
    public void RawSequence(uint seed, uint[] expected)
    {
        var r = new SRandom(seed);
        foreach (uint e in expected)
            Assert.Equal(e, r.Next());
    }

    [Fact]
    public void StateIsTheFullSixtyFourBits()
    {
        var r = new SRandom(1000);
        Assert.Equal(1000UL, r.GetSeedNum());
        r.Next();
        // The step is 1000 x 1103515245 + 12345 = 1103515257345; shifted right by 16 bits this
        // gives 16838306, the first raw output for this seed.
        Assert.Equal(1103515257345UL, r.GetSeedNum());
        var s = new SRandom(12345);
        for (int i = 0; i < 6; i++)
            s.Next();
        Assert.Equal(5472134308656145147UL, s.GetSeedNum());
    }

    [Fact]
    public void BoundedDrawsTakeTheRemainderOn64BitValues()
    {
        var r = new SRandom(1000);
        Assert.Equal(16838306 % 7, r.Next(7));
        // 2363236103 is negative as 32 bits; a 32-bit remainder would answer 0 here, and
        // negative numbers for half of all outputs.
        Assert.Equal(4, r.Next(7));
        // A negative bound acts like its magnitude, so -3 draws from 0 to 2.
        Assert.Equal((int)(3795030573L % 3), r.Next(-3));
    }

    [Fact]
    public void ZeroMaxGivesTheRawOutputAndEveryCallAdvancesOnce()
    {
        var a = new SRandom(1000);
        var b = new SRandom(1000);
        Assert.Equal((int)b.Next(), a.Next(0));
        Assert.Equal(-1931731193, a.Next(0));
        b.Next();
        // A bound of 1 can only answer 0, yet it must still use up one step.
        a.Next(1);
        b.Next();
        Assert.Equal(a.GetSeedNum(), b.GetSeedNum());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void BoundedDrawsStayInRange(int max)
    {
        var r = new SRandom(99);
        // Widened first, because Math.Abs throws for int.MinValue as an int.
        long bound = Math.Abs((long)max);
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Next(max);
            Assert.InRange(v, 0, bound - 1);
        }
    }
}
