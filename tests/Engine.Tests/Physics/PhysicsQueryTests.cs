/*
 * Places colliders in a headless world and checks ray casts and box overlaps against distances
 * worked out by hand. Put builds each object on a named layer, and the queries then filter by
 * layer mask, by the collider's Enabled flag and by whether its object is active. The ray tests
 * share the _hits list, which each RaycastAll call fills afresh.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class PhysicsQueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<RaycastHit> _hits = new();

    // Layers a game names for itself.
    public PhysicsQueryTests()
    {
        // Put looks layers up by name, so both names must exist before a test places anything.
        Layers.Define(8, "Enemy");
        Layers.Define(9, "Environment");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Yaw is in degrees about the y axis.
    /// </summary>
    private static T Put<T>(string name, Vector3 at, string layer, float yaw = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = Layers.NameToLayer(layer) };
        go.Transform.Position = at;
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return go.AddComponent<T>();
    }

    [Fact]
    public void RayCastReturnsEveryHitSortedAndFiltersByLayerAndEnabled()
    {
        var wall = Put<BoxCollider>("Wall", new Vector3(0, 0, 20), "Environment", yaw: 90);
        wall.size = new Vector3(4, 2, 1); // turned: 4 deep along z, so its face is at z = 18
        // The ray runs through its middle, so a radius of 1 puts the hit at 10 - 1 = 9.
        var enemy = Put<CapsuleCollider>("Enemy", new Vector3(0, 0, 10), "Enemy");
        enemy.radius = 1;
        // Nearest of all to the origin, so it would head the list if disabled colliders were hit.
        Put<SphereCollider>("Off", new Vector3(0, 0, 5), "Environment").Enabled = false;
        var scaled = Put<SphereCollider>("Scaled", new Vector3(0, 0, 30), "Environment");
        // The scale multiplies the radius: the hit at 28 means a radius of 2 about z = 30.
        scaled.Transform.LocalScale = new Vector3(4);

        Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, Engine.Physics.AllLayers, _hits);
        Assert.Equal(new[] { "Enemy", "Wall", "Scaled" }, _hits.Select(h => h.GameObject.Name));
        Assert.Equal(new[] { 9f, 18f, 28f }, _hits.Select(h => MathF.Round(h.Distance, 3)));

        Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100, Layers.Mask("Environment"), _hits);
        Assert.Equal(new[] { "Wall", "Scaled" }, _hits.Select(h => h.GameObject.Name));
        // A range of 17 ends just short of the wall's face at 18.
        Assert.Equal(0, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 17, Layers.Mask("Environment"), _hits));

        // Deactivating the object hides its collider too, so the wall becomes the nearest hit.
        enemy.GameObject.SetActive(false);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Engine.Physics.AllLayers, out var first));
        Assert.Equal("Wall", first.GameObject.Name);
    }

    [Fact]
    public void BoxOverlapChecksAgainstAnyCollider()
    {
        // The rock spans x from 4 to 6. With half extents of 1, a box at 3.5 reaches 4.5 and
        // overlaps, while one at 2.5 stops at 3.5.
        Put<SphereCollider>("Rock", new Vector3(5, 0, 0), "Environment").radius = 1;
        Assert.True(Engine.Physics.CheckBox(new Vector3(3.5f, 0, 0), new Vector3(1), Quaternion.Identity));
        Assert.False(Engine.Physics.CheckBox(new Vector3(2.5f, 0, 0), new Vector3(1), Quaternion.Identity));
        Assert.False(Engine.Physics.CheckBox(new Vector3(3.5f, 0, 0), new Vector3(1), Quaternion.Identity, Layers.Mask("Enemy")));
    }
}
