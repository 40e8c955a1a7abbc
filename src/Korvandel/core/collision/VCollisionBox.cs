// Fixed-point collision volumes. Every width and rounding below is part of the lockstep
// contract: peers must agree to the last thousandth, so no step may be "simplified".

public sealed class VCollisionBox : VCollisionShape
{
    public VInt3 localPos = VInt3.zero;
    public VInt3 size = new(1000, 1000, 1000);
    public VInt3 worldPos;
    public VInt3 worldExtends = new(500, 500, 500);
    /// <summary>
    /// The largest half extent, whereas diagonalRadius reaches to the corners: for three half
    /// extents of 500 it is the root of 750000, or 866.
    /// </summary>
    public int worldRadius = 500;
    public int diagonalRadius = 866;
    public readonly VInt3[] axis = { new(1000, 0, 0), new(0, 1000, 0), new(0, 0, 1000) };
    private VInt3 _tempDist;
    private long _tempRadius;

    public VCollisionBox() { isBox = true; }

    /// <summary>
    /// The setter raises dirty, which UpdateShape clears again; writing the public field directly
    /// leaves the world values stale without a mark.
    /// </summary>
    public VInt3 Pos { get => localPos; set { localPos = value; dirty = true; } }
    public VInt3 Size { get => size; set { size = value; dirty = true; } }
    public VInt3 WorldPos { get { ConditionalUpdateShape(); return worldPos; } }
    public VInt3 WorldExtends { get { ConditionalUpdateShape(); return worldExtends; } }
    public VInt3 AxisX => axis[0];
    public VInt3 AxisY => axis[1];
    public VInt3 AxisZ => axis[2];

    public override int AvgCollisionRadius()
    {
        ConditionalUpdateShape();
        return (worldExtends.x + worldExtends.z) >> 1;
    }

    /// <summary>
    /// The tests below divide by 1000 and 1000000 on the assumption that each axis is 1000 long, so
    /// forward must come in with that length and at right angles to Up.
    /// </summary>
    private void SetAxes(VInt3 forward)
    {
        axis[2] = forward;
        axis[1] = Up;
        axis[0] = VInt3.Cross(axis[1], axis[2]);
    }

    public override void UpdateShape(VInt3 location, VInt3 forward)
    {
        SetAxes(forward);
        worldPos = IntMath.Transform(ref localPos, ref axis[0], ref axis[1], ref axis[2], ref location);
        // The shift drops the odd thousandth: an edge of 501 gives a half extent of 250.
        worldExtends = new VInt3(size.x >> 1, size.y >> 1, size.z >> 1);
        worldRadius = Math.Max(worldExtends.x, Math.Max(worldExtends.y, worldExtends.z));
        diagonalRadius = IntMath.Sqrt((long)worldExtends.x * worldExtends.x + (long)worldExtends.y * worldExtends.y
            + (long)worldExtends.z * worldExtends.z);
        dirty = false;
    }

    /// <summary>
    /// Places the box as the volume swept by a move of moveDelta along forward: the centre goes
    /// half the move ahead and the depth grows by the whole move. With depth 1000 and a move of
    /// 400, the centre shifts 200 and the half depth is 700, covering -500 to 900.
    /// </summary>
    public override void UpdateShape(VInt3 location, VInt3 forward, int moveDelta)
    {
        SetAxes(forward);
        var step = forward;
        step.NormalizeTo(moveDelta >> 1);
        var centre = location + step;
        worldPos = IntMath.Transform(ref localPos, ref axis[0], ref axis[1], ref axis[2], ref centre);
        worldExtends = new VInt3(size.x >> 1, size.y >> 1, (moveDelta + size.z) >> 1);
        worldRadius = Math.Max(worldExtends.x, Math.Max(worldExtends.y, worldExtends.z));
        dirty = false;
    }

    private static int Get(VInt3 v, int i) => i == 0 ? v.x : i == 1 ? v.y : v.z;

    /// <summary>
    /// Works in 32 bits. Against an axis of length 1000 the result fits as long as the other vector
    /// is no longer than about 2147483 thousandths.
    /// </summary>
    private static int Dot32(VInt3 a, VInt3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// A separating axis test: the boxes are apart as soon as one of fifteen directions shows a gap
    /// between their projections. The comparisons are strict, so boxes that just touch count as
    /// meeting.
    /// </summary>
    public override bool Intersects(VCollisionBox b)
    {
        ConditionalUpdateShape();
        b.ConditionalUpdateShape();
        var d = worldPos - b.worldPos;
        // A cheap first rejection: if even the spheres around the corners are apart, no axis needs
        // testing.
        long reach = diagonalRadius + b.diagonalRadius;
        if (d.sqrMagnitudeLong > reach * reach) return false;

        Span<int> r = stackalloc int[9];
        Span<int> absR = stackalloc int[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between this box's axis i and the other's axis j,
                // in thousandths.
                r[i * 3 + j] = IntMath.R1000(Dot32(axis[i], b.axis[j]));
                absR[i * 3 + j] = Abs(r[i * 3 + j]);
            }
        var t = b.worldPos - worldPos;
        Span<int> tt = stackalloc int[3];
        // The offset to the other box, expressed along this box's own axes.
        for (int i = 0; i < 3; i++) tt[i] = IntMath.R1000(Dot32(axis[i], t));
        Span<int> ea = stackalloc int[] { worldExtends.x, worldExtends.y, worldExtends.z };
        Span<int> eb = stackalloc int[] { b.worldExtends.x, b.worldExtends.y, b.worldExtends.z };

        for (int i = 0; i < 3; i++)
        {
            int rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            // The cosines carry a factor of 1000, so the plain lengths are multiplied to match.
            // For aligned boxes with half extents of 500 and centres 1001 apart, 1001000 > 1000000
            // shows a gap; at 1000 apart it does not.
            if (Abs(tt[i]) * 1000 > ea[i] * 1000 + rb) return false;
        }
        // The same test along the other box's axes, reading the cosines by column instead of by
        // row.
        for (int j = 0; j < 3; j++)
        {
            int ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            int proj = tt[0] * r[j] + tt[1] * r[3 + j] + tt[2] * r[6 + j];
            if (Abs(proj) > ra + eb[j] * 1000) return false;
        }
        // The nine cross products of one axis from each box, needed for boxes that pass edge to
        // edge without a gap on any face axis. For parallel edges the left side comes to 0, so
        // such a pair rejects nothing.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                int lhs = Abs(tt[i2] * r[i1 * 3 + j] - tt[i1] * r[i2 * 3 + j]);
                int rhs = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j]
                    + eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                if (lhs > rhs) return false;
            }
        }
        return true;
    }

    /// <summary>The point of the box nearest to the target, on the current world values.</summary>
    public VInt3 ClosestPoint(VInt3 target)
    {
        var d = target - worldPos;
        var p = worldPos;
        for (int k = 0; k < 3; k++)
        {
            int limit = Get(worldExtends, k) * 1000;
            // The projection is in thousandths times 1000, hence the scaled limit and the final
            // division by 1000000. With half extent 500 and a target 800 along the axis, 800000 is
            // cut to 500000 and the step is 500. A target inside is not cut and comes back as
            // itself, up to rounding.
            int s = Dot32(axis[k], d);
            if (s > limit) s = limit;
            else if (s < -limit) s = -limit;
            p += IntMath.Divide(axis[k], s, 1000000);
        }
        return p;
    }

    public override bool Intersects(VCollisionSphere s)
    {
        ConditionalUpdateShape();
        s.ConditionalUpdateShape();
        _tempRadius = (long)diagonalRadius + s.worldRadius;
        _tempDist = worldPos - s.worldPos;
        if (_tempDist.sqrMagnitudeLong > _tempRadius * _tempRadius) return false;
        var p = ClosestPoint(s.worldPos);
        // Touching counts as meeting here, unlike in ContainsPoint, where the distance must be
        // below the radius.
        return (s.worldPos - p).sqrMagnitudeLong <= (long)s.worldRadius * s.worldRadius;
    }

    /// <summary>
    /// Reads the world values as they stand, so the shape must be placed first, as
    /// VCollider.CheckPoint does. A point inside is at distance about 0 and is covered for any
    /// radius above that; a radius of 0 covers nothing.
    /// </summary>
    public override bool ContainsPoint(VInt3 point, VInt r, VFactor radian)
    {
        var p = ClosestPoint(point);
        return IntMath.Sqrt((p - point).sqrMagnitudeLong) < r.i;
    }

    public override bool Intersects(VCollisionCylinderSector s) => s.Intersects(this);
    public override bool EdgeIntersects(VCollisionBox s) => false;
    public override bool EdgeIntersects(VCollisionSphere s) => false;
    public override bool EdgeIntersects(VCollisionCylinderSector s) => s.EdgeIntersects(this);
    public override CollisionShapeType GetShapeType() => CollisionShapeType.Box;

    /// <summary>
    /// Uses the current world values without refreshing them. The out parameter size hides the
    /// field of the same name.
    /// </summary>
    public override void GetAabb2D(out VInt2 origin, out VInt2 size)
    {
        origin = new VInt2(worldPos.x - worldRadius, worldPos.z - worldRadius);
        size = new VInt2(worldRadius * 2, worldRadius * 2);
    }

    /// <summary>The eight world corners in units, for debug drawing.</summary>
    public System.Numerics.Vector3[] GetPoints()
    {
        ConditionalUpdateShape();
        var pts = new System.Numerics.Vector3[8];
        var c = worldPos.vec3;
        var ax = axis[0].vec3 * (worldExtends.x * 0.001f);
        var ay = axis[1].vec3 * (worldExtends.y * 0.001f);
        var az = axis[2].vec3 * (worldExtends.z * 0.001f);
        int n = 0;
        // The z sign changes fastest, then y, then x, so index 0 is the corner on the minus side
        // of all three axes and index 7 the one on the plus side.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    pts[n++] = c + ax * sx + ay * sy + az * sz;
        return pts;
    }
}
