// Fixed-point collision volumes. Every width and rounding below is part of the lockstep
// contract: peers must agree to the last thousandth, so no step may be "simplified".

public sealed class VCollisionSphere : VCollisionShape
{
    /// <summary>
    /// Set by createFromCollider for a capsule, whose Pos is its centre lowered by half the height;
    /// ContainsPoint then ignores height.
    /// </summary>
    public bool isCapsuleBottom;
    public VInt3 localPos = VInt3.zero;
    public int localRadius = 500;
    public VInt3 worldPos;
    public int worldRadius = 500;

    /// <summary>
    /// Marks the shape dirty so the next conditional refresh recomputes the world values; writing
    /// localPos directly skips that.
    /// </summary>
    public VInt3 Pos { get => localPos; set { localPos = value; dirty = true; } }
    public int Radius { get => localRadius; set { localRadius = value; dirty = true; } }
    public VInt3 WorldPos { get { ConditionalUpdateShape(); return worldPos; } }
    public int WorldRadius { get { ConditionalUpdateShape(); return worldRadius; } }

    public override int AvgCollisionRadius()
    {
        ConditionalUpdateShape();
        return worldRadius;
    }

    public override void UpdateShape(VInt3 location, VInt3 forward)
    {
        worldPos = PlaceCentre(localPos, location, forward);
        worldRadius = localRadius;
        // From here the conditional refresh does nothing until dirty is set again, so an owner's
        // move alone does not reach the world values.
        dirty = false;
    }

    public override void UpdateShape(VInt3 location, VInt3 forward, int moveDelta) { }

    public override bool Intersects(VCollisionBox obb) => obb.Intersects(this);

    public override bool Intersects(VCollisionSphere s)
    {
        ConditionalUpdateShape();
        s.ConditionalUpdateShape();
        // Widened to long before adding, since two large int radii could overflow. Touching counts
        // as a hit: radii 500 and 300 meet at distance 800.
        long reach = (long)worldRadius + s.worldRadius;
        return (worldPos - s.worldPos).sqrMagnitudeLong <= reach * reach;
    }

    public override bool ContainsPoint(VInt3 point, VInt r, VFactor radian)
    {
        var d = point - worldPos;
        // With the height difference gone, the sphere test becomes an endless upright cylinder.
        if (isCapsuleBottom) d.y = 0;
        long reach = (long)r.i + worldRadius;
        // Strict, unlike the sphere test above: a point exactly at reach is outside.
        return d.sqrMagnitudeLong < reach * reach;
    }

    public override bool Intersects(VCollisionCylinderSector s) => s.Intersects(this);
    public override bool EdgeIntersects(VCollisionBox s) => false;

    public override bool EdgeIntersects(VCollisionSphere s)
    {
        ConditionalUpdateShape();
        s.ConditionalUpdateShape();
        long dist = (worldPos - s.worldPos).sqrMagnitudeLong2D;
        long near = (long)worldRadius - s.worldRadius;
        long far = (long)worldRadius + s.worldRadius;
        // The outlines meet between the radius difference and the sum: 500 and 300 give 200 to
        // 800, while at 100 one circle lies inside the other. Squaring near makes the order of
        // radii irrelevant.
        return near * near <= dist && dist <= far * far;
    }

    public override bool EdgeIntersects(VCollisionCylinderSector s) => s.EdgeIntersects(this);
    public override CollisionShapeType GetShapeType() => CollisionShapeType.Sphere;

    public override void GetAabb2D(out VInt2 origin, out VInt2 size)
    {
        ConditionalUpdateShape();
        // The rectangle lies on the ground plane, so its second coordinate is world z; origin is
        // the minimum corner.
        origin = new VInt2(worldPos.x - localRadius, worldPos.z - localRadius);
        size = new VInt2(localRadius * 2, localRadius * 2);
    }
}
