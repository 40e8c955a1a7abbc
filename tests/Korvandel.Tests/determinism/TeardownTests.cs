/*
 * Checks that Teardown.Run carries out its three steps in order even when the second throws, and
 * which exception then reaches the caller.
 */
namespace Korvandel.Tests.determinism;

public class TeardownTests
{
    /// <summary>
    /// A failed run alone throws nothing here, and a failed step alone comes out as itself;
    /// together they are wrapped, the run's failure first.
    /// </summary>
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(false, true, typeof(InvalidOperationException))]
    [InlineData(true, false, null)]
    [InlineData(true, true, typeof(AggregateException))]
    public void EveryStepRunsAndAFailedOneStandsBesideTheRunsFailure(bool runFailed, bool stepFails, Type? thrown)
    {
        var run = runFailed ? new TimeoutException("the run") : null;
        var ran = new List<int>();
        var e = Record.Exception(() => Teardown.Run(run, () => ran.Add(1), () =>
        {
            ran.Add(2);
            if (stepFails)
                throw new InvalidOperationException("step 2");
        }, () => ran.Add(3)));
        Assert.Equal([1, 2, 3], ran);
        Assert.Equal(thrown, e?.GetType());
        if (e is AggregateException all)
            Assert.Equal([run!.Message, "step 2"], all.InnerExceptions.Select(x => x.Message));
    }
}
