/*
 * Pins how CaculateInt joins bytes, lowest first, into an int, and what it does at the ends of the
 * buffer.
 */
namespace Korvandel.Tests.core.math;

public class EasyCountCaculaterTests
{
    private static readonly byte[] Bytes = { 0x34, 0x12, 0xFF, 0xFF, 0xFF, 0x7F, 0x80 };

    /// <summary>
    /// From 1, three bytes give 0x12 + 0xFF00 + 0xFF0000 = 0xFFFF12; a length of 0 or -1 yields 0.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0x1234)]
    [InlineData(0, 1, 0x34)]
    [InlineData(1, 3, 0xFFFF12)]
    [InlineData(2, 4, int.MaxValue)]
    [InlineData(0, 0, 0)]
    [InlineData(3, -1, 0)]
    [InlineData(6, 1, 0x80)]
    public void LittleEndianUnsigned(int from, int length, int expected) =>
        Assert.Equal(expected, EasyCountCaculater.CaculateInt(from, length, Bytes));

    [Theory]
    [InlineData(6, 2)]
    [InlineData(-1, 1)]
    public void ReadingPastTheBufferIsAnIndexError(int from, int length) =>
        Assert.Throws<IndexOutOfRangeException>(() => EasyCountCaculater.CaculateInt(from, length, Bytes));
}
