/*
 * Checks the event pool: Get takes a given-back object of the requested type first, then one made
 * ahead by Reserve, and only then creates one. Recover puts an object in the queue of its concrete
 * type, and Reset empties what is stored.
 */
namespace Korvandel.Tests.core.foundation;

public class PoolEventTests
{
    private abstract class Ev : Pool_Base { }
    private sealed class Move : Ev { }
    private sealed class Build : Ev { }

    [Fact]
    public void NewObjectsComeMarkedWithTheirTypesFullName()
    {
        var pool = new Pool_Event<Ev>();
        Move a = pool.Get<Move>();
        Move b = pool.Get<Move>();
        Assert.NotSame(a, b);
        Assert.True(a.isFromPool && b.isFromPool);
        Assert.Equal(typeof(Move).FullName, a.poolkey);
        Assert.Equal(typeof(Move).FullName, pool.key);
        Assert.False(a.isInited);
    }

    [Fact]
    public void ReusesFirstInFirstOutPerConcreteType()
    {
        var pool = new Pool_Event<Ev>();
        Move a = pool.Get<Move>(), b = pool.Get<Move>();
        Build c = pool.Get<Build>();
        a.Set();
        pool.Recover(a);
        pool.Recover(c);
        pool.Recover(b);
        Assert.False(a.isInited);

        Assert.Same(c, pool.Get<Build>());
        // The only Build given back has just been taken, so the pool must create one although two
        // Moves are waiting.
        Assert.NotSame(a, pool.Get<Build>()); // a Move never comes out as a Build
        Assert.Same(a, pool.Get<Move>());
        Assert.Same(b, pool.Get<Move>());
        Assert.NotSame(a, pool.Get<Move>());
    }

    [Fact]
    public void ObjectsBuiltOutsideThePoolAreNotTakenAndResetForgetsTheQueues()
    {
        var pool = new Pool_Event<Ev>();
        var outsider = new Move();
        // Built with new, this object lacks the pool's mark, so Recover does not store it.
        pool.Recover(outsider);
        Assert.NotSame(outsider, pool.Get<Move>());

        Move a = pool.Get<Move>();
        pool.Recover(a);
        pool.Reset();
        Assert.NotSame(a, pool.Get<Move>());
    }

    [Fact]
    public void ObjectsMadeAheadComeOutOnlyWhereANewOneWouldAndAllocateNothing()
    {
        var pool = new Pool_Event<Ev>();
        pool.Reserve<Move>(3);
        pool.Reserve<Move>(3); // topping up to a count already there makes none
        Move a = pool.Get<Move>();
        pool.Recover(a);
        Assert.Same(a, pool.Get<Move>()); // a given-back object still goes first

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Of the three made ahead, the first Get took one, which was then given back and taken
        // again. That leaves exactly two, enough for b and c without allocating.
        Move b = pool.Get<Move>(), c = pool.Get<Move>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(b.isFromPool && c.isFromPool && b != c && b != a && !b.isInited);
        Assert.NotSame(b, pool.Get<Build>()); // made ahead for Move only

        pool.Reserve<Move>(1);
        pool.Reset();
        // The count is taken again after Reserve and Reset, so only the allocation made by the
        // next Get is measured.
        before = GC.GetAllocatedBytesForCurrentThread();
        pool.Get<Move>();
        Assert.NotEqual(0, GC.GetAllocatedBytesForCurrentThread() - before); // a reset drops them
    }
}
