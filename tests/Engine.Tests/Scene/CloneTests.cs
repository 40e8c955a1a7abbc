/*
 * Tests copying live objects with `EngineObject.Instantiate`. `Turret` carries plain values,
 * references into and out of its own tree, containers, and fields that must not be copied. The
 * tests set these on an original, clone it and compare the two, looking both at values and at
 * whether objects are shared.
 */
using System.Numerics;

namespace Engine.Tests.Scene;

public class Turret : Behaviour
{
    public int damage;
    public string label = "";
    public GameObject? firePoint;
    public Turret? self;
    public GameObject? outside;
    public List<Transform> points = new();
    public int[] levels = [];
    /// <summary>
    /// Left out of the copy, so the clone's count starts at 0 and shows just its own `Awake`.
    /// </summary>
    [NotCopied] public int woke;
    /// <summary>
    /// Set to 99 on the original; the clone must be back at the initial 7.
    /// </summary>
    private int _secret = 7;
    public int Secret => _secret;
    public void SetSecret(int v) => _secret = v;

    protected override void Awake() => woke++;
}

public class CloneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CopyKeepsNameRemapsInnerReferencesAndWakesAtOnce()
    {
        var outside = new GameObject("world");
        var tower = new GameObject("Tower");
        tower.Transform.LocalScale = new Vector3(2, 2, 2);
        var fire = new GameObject("Fire", tower.Transform);
        fire.Transform.LocalPosition = new Vector3(0, 3, 0);
        fire.SetActive(false);
        var t = tower.AddComponent<Turret>();
        t.damage = 12;
        t.label = "x";
        t.firePoint = fire;
        t.self = t;
        t.outside = outside;
        t.points.Add(fire.Transform);
        t.levels = [1, 2];
        t.SetSecret(99);
        // The copy must keep this flag and still wake: `woke` is expected to be 1 on a disabled
        // component.
        t.Enabled = false;

        var copy = EngineObject.Instantiate(tower);
        var ct = copy.GetComponent<Turret>()!;
        Assert.Equal("Tower", copy.Name);
        Assert.NotSame(t, ct);
        Assert.Equal(1, ct.woke);
        Assert.Equal(12, ct.damage);
        Assert.Equal("x", ct.label);
        Assert.False(ct.Enabled);
        var copyFire = copy.Transform.Find("Fire")!.GameObject;
        // References to objects inside the copied tree move to their counterparts in the copy,
        // while `outside` below keeps pointing to the same object.
        Assert.Same(copyFire, ct.firePoint);
        Assert.False(copyFire.ActiveSelf);
        Assert.Same(ct, ct.self);
        Assert.Same(outside, ct.outside);
        Assert.Same(copyFire.Transform, Assert.Single(ct.points));
        // Lists and arrays are new objects, so editing the copy's leaves the original's alone.
        Assert.NotSame(t.points, ct.points);
        Assert.NotSame(t.levels, ct.levels);
        Assert.Equal([1, 2], ct.levels);
        Assert.Equal(7, ct.Secret); // private fields are not data
        // The local height of 3 under the copied scale of 2 gives a world height of 6.
        Assert.Equal(new Vector3(0, 6, 0), copyFire.Transform.Position);
    }

    [Fact]
    public void InstantiateComponentReturnsTheCopysComponentUnderParent()
    {
        var parent = new GameObject("parent");
        var t = new GameObject("T").AddComponent<Turret>();
        // Passing a component clones the object it sits on and returns the clone's matching
        // component.
        var c = EngineObject.Instantiate(t, parent.Transform);
        Assert.Same(parent.Transform, c.Transform.Parent);
        Assert.NotSame(t, c);
    }
}
