// Fixed-point collision volumes. Every width and rounding below is part of the lockstep
// contract: peers must agree to the last thousandth, so no step may be "simplified".

public sealed class VCollisionCylinderSector : VCollisionShape
{
    public VInt3 localPos = VInt3.zero;
    public int radius = 500;
    public int degree = 90;
    public int rotation;
    public int height = 500;
    public VInt3 worldPos;
    public VInt3 rightDir = new(0, 0, 1000);
    public VInt3 leftDir = new(0, 0, 1000);

    public VInt3 Pos { get => localPos; set { localPos = value; dirty = true; } }
    public int Radius { get => radius; set { radius = value; dirty = true; } }
    public int Degree { get => degree; set { degree = ClampDegree(value); dirty = true; } }
    public int Height { get => height; set { height = value < 0 ? 0 : value; dirty = true; } }
    public int Rotation { get => rotation; set { rotation = value; dirty = true; } }
    public VInt3 WorldPos { get { ConditionalUpdateShape(); return worldPos; } }

    /// <summary>
    /// Keeps the angle within 1 to 360; zero and negative input become 1.
    /// </summary>
    internal static int ClampDegree(int value) => value > 360 ? 360 : value < 2 ? 1 : value;

    public override int AvgCollisionRadius() => radius;

    public override void UpdateShape(VInt3 location, VInt3 forward)
    {
        worldPos = PlaceCentre(localPos, location, forward);
        // The extra turn affects only the wedge's direction; the centre above is placed with the
        // unturned forward.
        var f = rotation != 0 ? forward.RotateY(rotation) : forward;
        // Half the opening angle in radians, with pi taken as 3.14: 90 degrees gives 28260/36000 =
        // 0.785. The edges are forward turned by this much to either side.
        IntMath.sincos(out var s, out var c, degree * 314L, 36000);
        // Over the tables' 10000, as a rotation is; the denominators' product would collapse the wedge.
        rightDir = new VInt3((int)IntMath.Divide(c.nom * f.x + s.nom * f.z, 10000), 0,
            (int)IntMath.Divide(c.nom * f.z - s.nom * f.x, 10000));
        leftDir = new VInt3((int)IntMath.Divide(c.nom * f.x - s.nom * f.z, 10000), 0,
            (int)IntMath.Divide(s.nom * f.x + c.nom * f.z, 10000));
        // Rounding leaves the edges slightly off length, and NearestOnEdge relies on them being
        // 1000 long.
        rightDir.Normalize();
        leftDir.Normalize();
        dirty = false;
    }

    public override void UpdateShape(VInt3 location, VInt3 forward, int moveDelta) { }

    private static VInt3 NearestOnEdge(VInt3 point, VInt3 start, VInt3 dir, int length)
    {
        // Projects the point on the edge and clamps it to the segment, so points behind the start
        // give the start and points beyond the end give the end. The height is that of start, as
        // the edges are flat.
        long t = (long)(point.x - start.x) * dir.x + (long)(point.z - start.z) * dir.z;
        long max = (long)length * 1000;
        if (t < 0) t = 0;
        else if (t > max) t = max;
        return start + IntMath.Divide(dir, t, 1000000);
    }

    private bool SphereTest(VCollisionSphere s)
    {
        ConditionalUpdateShape();
        s.ConditionalUpdateShape();
        int r = s.worldRadius;
        var sp = s.worldPos;
        int half = height >> 1;
        int bottom = worldPos.y - half, top = worldPos.y + half;
        // A sphere that only touches the top or bottom plane counts as a miss. This also keeps the
        // height excess below r, so the roots that follow are taken of positive numbers.
        if (sp.y + r <= bottom || sp.y - r >= top) return false;
        int f = r;
        // With its centre above or below the cylinder, the sphere meets the cap plane in a smaller
        // circle: r = 500 and an excess of 300 give the root of 160000, so f = 400.
        if (sp.y > top) { int e = sp.y - top; f = IntMath.Sqrt(r * r - e * e); }
        else if (sp.y < bottom) { int e = bottom - sp.y; f = IntMath.Sqrt(r * r - e * e); }
        long reach = (long)radius + f;
        if ((sp - worldPos).sqrMagnitudeLong2D >= reach * reach) return false;
        long r2 = (long)r * r;
        // A sphere whose centre lies outside the wedge can still reach in over an edge, so both
        // edges are tried before the centre's own direction.
        if ((NearestOnEdge(sp, worldPos, leftDir, radius) - sp).sqrMagnitudeLong2D <= r2) return true;
        if ((NearestOnEdge(sp, worldPos, rightDir, radius) - sp).sqrMagnitudeLong2D <= r2) return true;
        int a = sp.z - worldPos.z, b = sp.x - worldPos.x;
        // Cross products telling on which side of each edge the centre lies. With forward along +z
        // and 90 degrees, a centre straight ahead gives left below 0 and right above 0, which is
        // inside.
        int left = leftDir.x * a - leftDir.z * b;
        int right = rightDir.x * a - rightDir.z * b;
        // Up to 180 degrees the centre must be on the inner side of both edges. A wider wedge
        // leaves out only the gap behind, so the inner side of either edge is enough.
        if (degree <= 180) return left <= 0 && right >= 0;
        return left <= 0 || right >= 0;
    }

    public override bool Intersects(VCollisionBox obb) => false;
    public override bool Intersects(VCollisionSphere s) => SphereTest(s);
    public override bool Intersects(VCollisionCylinderSector s) => false;
    public override bool EdgeIntersects(VCollisionBox s) => false;
    public override bool EdgeIntersects(VCollisionSphere s) => SphereTest(s);
    public override bool EdgeIntersects(VCollisionCylinderSector s) => false;

    public override bool ContainsPoint(VInt3 point, VInt r, VFactor radian)
    {
        IntMath.sincos(out var s, out var c, radian.nom, 10000);
        var heading = new VInt3((int)IntMath.Divide(1000 * s.nom, 10000), 0, (int)IntMath.Divide(1000 * c.nom, 10000));
        var moved = point + IntMath.Divide(heading, r.i, 1000);
        return moved == NearestOnEdge(moved, worldPos, leftDir, radius);
    }

    public override CollisionShapeType GetShapeType() => CollisionShapeType.CylinderSector;

    /// <summary>
    /// The square around the full circle, whatever the opening angle, taken from the centre as last
    /// placed.
    /// </summary>
    public override void GetAabb2D(out VInt2 origin, out VInt2 size)
    {
        origin = new VInt2(worldPos.x - radius, worldPos.z - radius);
        size = new VInt2(radius * 2, radius * 2);
    }
}
