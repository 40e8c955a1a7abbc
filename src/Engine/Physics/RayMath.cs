using System.Numerics;

namespace Engine;

/// <summary>
/// Ray and overlap tests for presentation queries (float, world space). A ray that starts inside a shape does not hit
/// it, so a camera ray is not blocked by the volume it starts in. Directions need not be normalised; distances are
/// measured along the normalised direction.
/// </summary>
public static class RayMath
{
    private const float Eps = 1e-7f;

    /// <summary>Distance to the first entry into the axis-aligned box [min, max], or false.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, out float distance)
    {
        distance = 0;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < Eps)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tNear) tNear = t1;
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (tNear < 0) return false; // behind, or the origin is inside
        distance = tNear;
        return true;
    }

    /// <summary>Ray against a box of <paramref name="halfExtents"/> around <paramref name="center"/> turned by
    /// <paramref name="rotation"/>: the ray is moved into the box's own frame, where the box is axis-aligned.</summary>
    public static bool RayOrientedBox(Vector3 origin, Vector3 dir, Vector3 center, Vector3 halfExtents, Quaternion rotation, out float distance)
    {
        var inv = Quaternion.Conjugate(rotation);
        var n = Normalize(dir);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(n, inv);
        return RayAabb(o, d, -halfExtents, halfExtents, out distance);
    }

    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float distance)
    {
        distance = 0;
        var d = Normalize(dir);
        var m = origin - center;
        float c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0) return false; // inside
        float b = Vector3.Dot(m, d);
        if (b > 0) return false; // outside and pointing away
        float disc = b * b - c;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        return distance >= 0;
    }

    /// <summary>Ray against a capsule: the segment <paramref name="a"/>-<paramref name="b"/> swept by a sphere, i.e. a
    /// cylinder and two end spheres.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, out float distance)
    {
        distance = 0;
        var d = Normalize(dir);
        if (SegmentPointDistanceSq(a, b, origin) <= radius * radius) return false; // inside

        float best = float.PositiveInfinity;
        var axis = b - a;
        float len = axis.Length();
        if (len > Eps)
        {
            var u = axis / len;
            // Cylinder side: project onto the plane normal to the axis.
            var m = origin - a;
            var dp = d - Vector3.Dot(d, u) * u;
            var mp = m - Vector3.Dot(m, u) * u;
            float qa = Vector3.Dot(dp, dp), qb = 2 * Vector3.Dot(dp, mp), qc = Vector3.Dot(mp, mp) - radius * radius;
            if (qa > Eps)
            {
                float disc = qb * qb - 4 * qa * qc;
                if (disc >= 0)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                    if (t >= 0)
                    {
                        float h = Vector3.Dot(m + t * d, u);
                        if (h >= 0 && h <= len) best = t;
                    }
                }
            }
        }
        if (RaySphere(origin, d, a, radius, out var ta) && ta < best) best = ta;
        if (RaySphere(origin, d, b, radius, out var tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }

    /// <summary>Ends of the axis of an upright capsule (height includes the end caps, as authored).</summary>
    public static (Vector3 A, Vector3 B) UprightCapsuleAxis(Vector3 center, float radius, float height)
    {
        float half = MathF.Max(0, height * 0.5f - radius);
        return (center - new Vector3(0, half, 0), center + new Vector3(0, half, 0));
    }

    /// <summary>Whether two oriented boxes overlap (separating axes: 3 + 3 face normals and 9 edge crosses).</summary>
    public static bool BoxBox(Vector3 ca, Vector3 ha, Quaternion ra, Vector3 cb, Vector3 hb, Quaternion rb)
    {
        Span<Vector3> axA = [Vector3.Transform(Vector3.UnitX, ra), Vector3.Transform(Vector3.UnitY, ra), Vector3.Transform(Vector3.UnitZ, ra)];
        Span<Vector3> axB = [Vector3.Transform(Vector3.UnitX, rb), Vector3.Transform(Vector3.UnitY, rb), Vector3.Transform(Vector3.UnitZ, rb)];
        var t = cb - ca;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axA[i], t, ha, axA, hb, axB)) return false;
            if (Separated(axB[i], t, ha, axA, hb, axB)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axA[i], axB[j]);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, t, ha, axA, hb, axB)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, Vector3 ha, ReadOnlySpan<Vector3> axA, Vector3 hb, ReadOnlySpan<Vector3> axB)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(axA[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(axA[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(axA[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(axB[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(axB[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(axB[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>Whether an oriented box and a sphere overlap.</summary>
    public static bool BoxSphere(Vector3 c, Vector3 h, Quaternion r, Vector3 sphere, float radius)
        => BoxPointDistanceSq(c, h, r, sphere) <= radius * radius;

    /// <summary>Whether an oriented box and a capsule (segment a-b, radius) overlap.</summary>
    public static bool BoxCapsule(Vector3 c, Vector3 h, Quaternion r, Vector3 a, Vector3 b, float radius)
    {
        // The distance from a point moving along the segment to a convex box is convex in the segment
        // parameter, so a golden-section search finds its minimum.
        const float g = 0.618034f;
        float lo = 0, hi = 1;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxPointDistanceSq(c, h, r, Vector3.Lerp(a, b, x1)), f2 = BoxPointDistanceSq(c, h, r, Vector3.Lerp(a, b, x2));
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxPointDistanceSq(c, h, r, Vector3.Lerp(a, b, x1)); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxPointDistanceSq(c, h, r, Vector3.Lerp(a, b, x2)); }
        }
        float best = MathF.Min(MathF.Min(f1, f2), MathF.Min(BoxPointDistanceSq(c, h, r, a), BoxPointDistanceSq(c, h, r, b)));
        return best <= radius * radius;
    }

    public static float BoxPointDistanceSq(Vector3 c, Vector3 h, Quaternion r, Vector3 p)
    {
        var local = Vector3.Transform(p - c, Quaternion.Conjugate(r));
        var clamped = Vector3.Clamp(local, -h, h);
        return Vector3.DistanceSquared(local, clamped);
    }

    public static float SegmentPointDistanceSq(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 < Eps ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0, 1);
        return Vector3.DistanceSquared(p, a + t * ab);
    }

    private static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        return l < Eps ? Vector3.Zero : v / l;
    }
}
