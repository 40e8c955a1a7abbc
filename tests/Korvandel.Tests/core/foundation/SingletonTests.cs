/*
 * Checks that Global.Singleton builds its instance only once when eight threads ask for it
 * together, with a counter in the constructor as evidence.
 */
namespace Korvandel.Tests.core.foundation;

public class SingletonTests
{
    private sealed class Counted
    {
        public static int made;
        public Counted() => Interlocked.Increment(ref made);
    }

    private sealed class CountedManager : Global.Singleton<Counted> { }

    [Fact]
    public void OneInstanceEvenUnderARace()
    {
        var start = new ManualResetEventSlim();
        var found = new Counted[8];
        var threads = Enumerable.Range(0, found.Length)
            .Select(i => new Thread(() => { start.Wait(); found[i] = CountedManager.GetInstance(); }))
            .ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));

        Assert.All(found, f => Assert.Same(found[0], f));
        // Asking through the base type must give the same object as CountedManager does, so the
        // instance belongs to the type argument, not to the subclass.
        Assert.Same(found[0], Global.Singleton<Counted>.GetInstance());
        Assert.Equal(1, Counted.made);
    }
}
