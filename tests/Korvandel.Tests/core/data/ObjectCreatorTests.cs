/*
 * Tests the pool that builds objects from templates, takes them back and hands them out again.
 * Recover parks an object in its template's idle list; Create prefers that list, then objects
 * built ahead by Warm, and only then builds a new one. Trims cut the idle list down to what the
 * busiest moment since the last trim needed, and Reset drops the idle and warmed objects. The
 * creator is fetched inside a fresh engine world, with small templates written to a temporary
 * content folder.
 */
using System.Numerics;

namespace Korvandel.Tests.core.data;

public sealed class ObjectCreatorTests : IDisposable
{
    private readonly ContentFixture content = new();
    private readonly ObjectCreator creator;

    public ObjectCreatorTests()
    {
        // The templates are written before the creator is fetched, so they are there for the first
        // Create.
        content.Write("Prefabs/Unit.template.json", "{ \"name\": \"Unit\" }");
        content.Write("Prefabs/Animated.template.json",
            "{ \"name\": \"Animated\", \"children\": [ { \"name\": \"Model\", \"components\": [ { \"type\": \"Engine.Animator\" } ] } ] }");
        content.Write("Prefabs/Spark.template.json",
            "{ \"name\": \"Spark\", \"components\": [ { \"type\": \"ParticleRecycle\" } ] }");
        creator = ObjectCreator.GetInstance();
    }

    public void Dispose()
    {
        // The trim test hooks the creator to global events through Init; clearing them keeps that
        // hook out of later tests.
        GlobalEventManager.GetInstance().Reset();
        content.Dispose();
    }

    [Fact]
    public void ReturnedObjectsStandInOneRowPerTemplate()
    {
        var a1 = new GameObject("a1");
        var a2 = new GameObject("a2");
        var b = new GameObject("b");
        var c = new GameObject("c");
        creator.Recover("A", a1, true);
        creator.Recover("B", b, true);
        creator.Recover("C", c, false);
        creator.Recover("A", a2, true);

        // Rows are given out by first return: A gets z -20, B -22 and C -24. Within a row, x grows
        // by 2 per object, so the second A stands at 4.
        Assert.Equal(new Vector3(2, 0, -20), a1.Transform.Position);
        Assert.Equal(new Vector3(4, 0, -20), a2.Transform.Position);
        Assert.Equal(new Vector3(2, 0, -22), b.Transform.Position);
        Assert.Equal(new Vector3(2, 0, -24), c.Transform.Position);
        Assert.Same(creator.Transform, a1.Transform.Parent);
        // The last argument of Recover decides whether the object moves under the creator; with
        // false it keeps its parent.
        Assert.Null(c.Transform.Parent);
        Assert.True(a1.ActiveSelf);
    }

    [Fact]
    public void CreateHandsOutTheLastReturnedObjectUnderItsParent()
    {
        var characters = new GameObject("Characters");
        var other = new GameObject("Other");
        var first = creator.Create("Prefabs/Unit")!;
        var second = creator.Create("Prefabs/Unit")!;
        Assert.Same(characters.Transform, first.Transform.Parent);
        Assert.NotSame(first, second);

        creator.Recover("Prefabs/Unit", first, true);
        creator.Recover("Prefabs/Unit", second, true);
        var again = creator.Create("Prefabs/Unit", other.Transform)!;
        // The idle list works as a stack, so the object returned last comes out first, with its
        // local position set back to zero.
        Assert.Same(second, again);
        Assert.Same(other.Transform, again.Transform.Parent);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Same(first, creator.Create("Prefabs/Unit"));
    }

    [Fact]
    public void AMissingDefaultParentIsLookedForAgainOnlyInTheNextScene()
    {
        Assert.Null(creator.Create("Prefabs/Unit")!.Transform.Parent);
        // Looking by name walks the whole scene: a miss holds until a scene loads.
        new GameObject("Characters");
        Assert.Null(creator.Create("Prefabs/Unit")!.Transform.Parent);

        SceneManager.Register("WithCharacters", () => new GameObject("Characters"));
        content.Host.LoadScene("WithCharacters");
        var characters = GameObject.Find("Characters")!;
        // The creator outlives the scene change; only its remembered miss for the default parent
        // is dropped.
        Assert.Same(creator, ObjectCreator.GetInstance());
        Assert.Same(characters.Transform, creator.Create("Prefabs/Unit")!.Transform.Parent);
    }

    [Fact]
    public void EffectsAreNamedAndTaughtTheirWayBack()
    {
        var spark = creator.Create("Prefabs/Spark")!;
        // An object with a ParticleRecycle takes the shared effect name and learns its template
        // path, so it can be returned without the caller's help. Others keep the template's name.
        Assert.Equal(ObjectCreator.parObjectName, spark.Name);
        Assert.Equal("Prefabs/Spark", spark.GetComponent<ParticleRecycle>()!.templateId);
        Assert.Equal("Unit", creator.Create("Prefabs/Unit")!.Name);
    }

    [Fact]
    public void UnknownTemplateAnswersNoneAndNamesThePath()
    {
        // The switch is static, so it is turned back on in the finally block even when an
        // assertion fails.
        Log.WriteToConsole = false;
        try
        {
            using var log = Log.Capture();
            Assert.Null(creator.Create("Prefabs/Nope"));
            Assert.True(log.HasError("Prefabs/Nope"));
        }
        finally
        {
            Log.WriteToConsole = true;
        }
    }

    [Fact]
    public void TrimKeepsWhatWasInUseAtTheBusiestMoment()
    {
        const string path = "Prefabs/Unit";
        var built = Enumerable.Range(0, 3).Select(_ => creator.Create(path)!).ToList();
        foreach (var o in built)
            creator.Recover(path, o, true);
        // Building a new object is not counted but returning one is, so three built and returned
        // leave -3.
        Assert.Equal(-3, creator.GetPool(path)!.usedCount);

        // Built new and returned: the first trim only resets the counts.
        creator.TryReleaseUnusedObject();
        Assert.Equal(3, creator.GetPool(path)!.listObject.Count);

        // Two in use at the busiest moment, then both back: two stay.
        var x = creator.Create(path)!;
        var y = creator.Create(path)!;
        creator.Recover(path, x, true);
        creator.Recover(path, y, true);
        Assert.Equal((0, 2), (creator.GetPool(path)!.usedCount, creator.GetPool(path)!.usedCount_Max));
        creator.TryReleaseUnusedObject();
        Assert.Equal(2, creator.GetPool(path)!.listObject.Count);
        // The order explains which one goes: x was the third object built and y the second, so
        // after both returns the idle list is first, x, y. Cutting three down to two removes y.
        Assert.False(y.IsAlive()); // trimmed from the end of the idle list

        // No use since: everything goes and the pool is forgotten; its next row is a new one.
        creator.Init(null);
        // Init ties the trim to this event. The peak since the last trim is zero, so nothing is
        // kept.
        GlobalEventManager.GetInstance().Call(GlobalEventKey.NightCome);
        Assert.Null(creator.GetPool(path));
        Assert.False(x.IsAlive());
        Assert.False(built[0].IsAlive());
        var z = new GameObject("z");
        creator.Recover(path, z, true);
        // The forgotten pool's row at -20 is not reused; the new pool takes the next one, -22.
        Assert.Equal(-22f, z.Transform.Position.Z);
    }

    [Fact]
    public void WarmedObjectsStandInForNewOnesAndLeaveThePoolsCountsAsTheyWere()
    {
        const string path = "Prefabs/Unit";
        creator.Warm(path, 2);
        creator.Warm(path, 2); // topping up to a count already there builds nothing
        Assert.Equal(2, creator.WarmedCount(path));
        // Warmed objects are kept apart, so warming alone does not create a pool.
        Assert.Null(creator.GetPool(path));

        // A returned object goes first; a warmed one only where a new one would be built, uncounted.
        var a = creator.Create(path)!;
        creator.Recover(path, a, true);
        Assert.Same(a, creator.Create(path));
        var b = creator.Create(path)!;
        var c = creator.Create(path)!;
        var d = creator.Create(path)!;
        // The first Create took one warmed object and b took the other, so c and d were built new.
        // For the counts, returning a gave -1 and taking it again gave 0; the rest left no trace.
        Assert.Equal(0, creator.WarmedCount(path));
        Assert.Equal("Unit", b.Name);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        Assert.Equal(4, new[] { a, b, c, d }.Distinct().Count());
        Assert.Equal((0, 0), (creator.GetPool(path)!.usedCount, creator.GetPool(path)!.usedCount_Max)); // as had b and c been built

        // The trims never touch the warmed objects, even once the pool itself is gone; a reset drops them.
        creator.Warm(path, 1);
        creator.TryReleaseUnusedObject();
        creator.TryReleaseUnusedObject();
        Assert.Null(creator.GetPool(path));
        Assert.Equal(1, creator.WarmedCount(path));
        creator.Reset();
        Assert.Equal(0, creator.WarmedCount(path));
    }

    [Fact]
    public void ParkedBodiesHoldTheirPosesAndPoseAgainWhenHandedOut()
    {
        const string path = "Prefabs/Animated";
        static Animator Of(GameObject o) => o.GetComponentInChildren<Animator>(true)!;
        var built = creator.Create(path)!;
        Assert.False(Of(built).HoldPose);
        creator.Recover(path, built, true);
        Assert.True(Of(built).HoldPose);
        creator.Warm(path, 1);
        var warmed = creator.Create(path, null)!;
        // The returned object goes before the warmed one, so fromAhead below is the warmed one.
        // Both must have HoldPose cleared on the way out, whichever store they came from.
        Assert.Same(built, warmed);
        Assert.False(Of(warmed).HoldPose);
        var fromAhead = creator.Create(path)!;
        Assert.NotSame(built, fromAhead);
        Assert.False(Of(fromAhead).HoldPose);
        creator.Warm(path, 1);
        // The newest child of the creator is the object just warmed, which holds its pose while it
        // waits.
        Assert.True(Of(creator.Transform.GetChild(creator.Transform.ChildCount - 1).GameObject).HoldPose);
        creator.Reset();
    }

    /// <summary>
    /// Warming 40 makes room for 40 returns. The counter covers only this thread, and the
    /// difference is taken before the assertion runs, so just the Recover calls are measured; the
    /// list of taken objects is filled beforehand.
    /// </summary>
    [Fact]
    public void ObjectsGoBackToTheirPoolWithoutNewStorageOnceBuiltAndAfterTheTrimForgetsThePool()
    {
        const string path = "Prefabs/Unit";
        creator.Warm(path, 40);
        var taken = new List<GameObject>(40);
        for (int i = 0; i < 40; i++) taken.Add(creator.Create(path)!);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var obj in taken) creator.Recover(path, obj, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Two trims with none in use forget the pool; the next return finds its storage kept.
        creator.TryReleaseUnusedObject();
        creator.TryReleaseUnusedObject();
        Assert.Null(creator.GetPool(path));
        var again = creator.Create(path)!;
        before = GC.GetAllocatedBytesForCurrentThread();
        creator.Recover(path, again, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(creator.GetPool(path)!.listObject);
        creator.Reset();
    }

    /// <summary>
    /// B had the second row before the reset; afterwards it is the first to return and gets -20.
    /// Objects in use are not touched.
    /// </summary>
    [Fact]
    public void ResetDestroysIdleObjectsAndStartsTheRowsAgain()
    {
        var inUse = creator.Create("Prefabs/Unit")!;
        var idle = new GameObject("idle");
        creator.Recover("A", new GameObject("a"), true);
        creator.Recover("B", idle, true);
        creator.Reset();
        Assert.False(idle.IsAlive());
        Assert.True(inUse.IsAlive());
        var next = new GameObject("next");
        creator.Recover("B", next, true);
        Assert.Equal(-20f, next.Transform.Position.Z);
    }

    [Fact]
    public void IdleObjectDestroyedWithItsParentIsNotHandedOut()
    {
        var parent = new GameObject("Holder");
        var kept = creator.Create("Prefabs/Unit")!;
        var lost = creator.Create("Prefabs/Unit", parent.Transform)!;
        creator.Recover("Prefabs/Unit", kept, true);
        // With false the object stays under Holder and dies with it. It was returned last and
        // would be next out, so Create has to pass over it to reach the living one.
        creator.Recover("Prefabs/Unit", lost, false);
        EngineObject.Destroy(parent);
        Assert.Same(kept, creator.Create("Prefabs/Unit"));
    }

    /// <summary>
    /// Without a path there is no pool to return to, so the object is destroyed and not kept.
    /// </summary>
    [Fact]
    public void EmptyTemplatePathDestroysTheObject()
    {
        var o = new GameObject("o");
        creator.Recover("", o, true);
        Assert.False(o.IsAlive());
    }
}
