using System.Numerics;

namespace Engine;

/// <summary>
/// Collider descriptor: a shape in the object's local space with an enabled flag. Presentation queries use it in
/// world space (float); logic builds its own fixed-point shapes from the local values.
/// </summary>
public abstract class Collider : Behaviour
{
    internal static readonly List<Collider> All = new();

    public Vector3 center;

    public int Layer => GameObject.Layer;

    /// <summary>Distance along the normalised ray to the first entry into the world shape, or false.</summary>
    public abstract bool Raycast(Vector3 origin, Vector3 dir, out float distance);

    /// <summary>Whether the world shape overlaps an oriented box.</summary>
    public abstract bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation);

    protected Vector3 WorldCenter => Transform.TransformPoint(center);

    protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    // The engine pairs every enable with one disable.
    protected override void OnEnable() => All.Add(this);
    protected override void OnDisable() => All.Remove(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override bool Raycast(Vector3 origin, Vector3 dir, out float distance)
        => RayMath.RayOrientedBox(origin, dir, WorldCenter, Abs(size * Transform.LossyScale) * 0.5f, Transform.Rotation, out distance);

    public override bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
        => RayMath.BoxBox(center, halfExtents, rotation, WorldCenter, Abs(size * Transform.LossyScale) * 0.5f, Transform.Rotation);
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override bool Raycast(Vector3 origin, Vector3 dir, out float distance)
        => RayMath.RaySphere(origin, dir, WorldCenter, WorldRadius, out distance);

    public override bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
        => RayMath.BoxSphere(center, halfExtents, rotation, WorldCenter, WorldRadius);
}

/// <summary>Upright capsule: its axis is the object's y axis; <see cref="Height"/> includes both end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2;

    private (Vector3 A, Vector3 B, float R) World()
    {
        var s = Abs(Transform.LossyScale);
        float r = radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0, height * s.Y * 0.5f - r);
        var up = Transform.Up * half;
        var c = WorldCenter;
        return (c - up, c + up, r);
    }

    public override bool Raycast(Vector3 origin, Vector3 dir, out float distance)
    {
        var (a, b, r) = World();
        return RayMath.RayCapsule(origin, dir, a, b, r, out distance);
    }

    public override bool OverlapsBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var (a, b, r) = World();
        return RayMath.BoxCapsule(center, halfExtents, rotation, a, b, r);
    }
}

/// <summary>One ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Presentation-side queries over the enabled colliders of active objects (brute force).</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Every hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, nearest
    /// first (ties in registration order). Fills <paramref name="results"/> and answers the count.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (direction.LengthSquared() < 1e-12f) return 0;
        var dir = Vector3.Normalize(direction);
        foreach (var c in Collider.All)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.Layer)) == 0) continue;
            if (c.Raycast(origin, dir, out var d) && d <= maxDistance)
                results.Add(new RaycastHit(c, d, origin + dir * d));
        }
        // Stable insertion sort: few hits, and equal distances keep their order.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>The nearest hit, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        bool found = false;
        foreach (var c in Collider.All)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.Layer)) == 0) continue;
            if (c.Raycast(origin, dir, out var d) && d <= maxDistance && (!found || d < hit.Distance))
            {
                hit = new RaycastHit(c, d, origin + dir * d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Whether any collider on the mask overlaps the box.</summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers)
    {
        foreach (var c in Collider.All)
            if (c.IsActiveAndEnabled && (layerMask & (1 << c.Layer)) != 0 && c.OverlapsBox(center, halfExtents, rotation)) return true;
        return false;
    }

    /// <summary>Every collider on the mask that overlaps the box, in registration order.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results)
    {
        results.Clear();
        foreach (var c in Collider.All)
            if (c.IsActiveAndEnabled && (layerMask & (1 << c.Layer)) != 0 && c.OverlapsBox(center, halfExtents, rotation)) results.Add(c);
        return results.Count;
    }
}
