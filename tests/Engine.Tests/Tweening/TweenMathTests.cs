/*
 * Checks that progress is (elapsed - delay) / duration, held between 0 and 1.
 */
namespace Engine.Tests.Tweening;

public class TweenMathTests
{
    /// <summary>
    /// At zero duration it jumps to 1 when elapsed reaches the delay.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f, 0f)]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(2f, 0.5f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0f, 1f)]
    [InlineData(0.4f, 0.5f, 0f, 0f)]
    public void ProgressIsLinearAfterTheDelay(float elapsed, float delay, float duration, float expected)
    {
        Assert.Equal(expected, TweenMath.Progress(elapsed, delay, duration), 5);
    }
}
