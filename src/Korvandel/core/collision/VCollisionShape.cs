// Fixed-point collision volumes. Every width and rounding below is part of the lockstep
// contract: peers must agree to the last thousandth, so no step may be "simplified".

public enum CollisionShapeType
{
    None = 0,
    Box = 1,
    Sphere = 2,
    CylinderSector = 3,
}

public abstract class VCollisionShape
{
    /// <summary>Something a shape can follow when it refreshes itself while dirty.</summary>
    public interface IOwner
    {
        VInt3 ShapeLocation { get; }
        VInt3 ShapeForward { get; }
        VCollisionShape? Shape { get; set; }
    }

    /// <summary>An actor as a shape owner: it follows the actor's logic pose.</summary>
    public sealed class ActorOwner(GameObject actor) : IOwner
    {
        private readonly BaseObject? _baseObject = actor.GetComponent<BaseObject>();

        public GameObject Actor { get; } = actor;
        public VInt3 ShapeLocation => _baseObject.IsAlive() ? _baseObject.logicPosition : VInt3.zero;
        public VInt3 ShapeForward => _baseObject.IsAlive() ? _baseObject.nowDir : VInt3.forward;
        public VCollisionShape? Shape { get; set; }
    }

    public bool dirty = true;
    public bool isBox;
    public IOwner? owner;

    /// <summary>Per scene object instance id, its shape description (none when it has none).</summary>
    public static readonly Dictionary<int, SCollisionComponent?> s_componentCache = new();

    /// <summary>
    /// The shape of an actor: from its <see cref="SCollisionComponent"/> (found through the cache), else
    /// from its engine collider; born with the actor as owner. None when it has neither.
    /// </summary>
    public static VCollisionShape? createShape(GameObject actor)
    {
        if (!s_componentCache.TryGetValue(actor.InstanceId, out var description))
        {
            description = actor.GetComponent<SCollisionComponent>();
            s_componentCache[actor.InstanceId] = description;
        }
        var shape = description.IsAlive() ? description.CreateShape() : createFromCollider(actor, 0);
        shape?.Born(new ActorOwner(actor));
        return shape;
    }

    public abstract int AvgCollisionRadius();

    public virtual void Born(IOwner owner)
    {
        owner.Shape = this;
        this.owner = owner;
    }

    public abstract bool Intersects(VCollisionBox obb);
    public abstract bool Intersects(VCollisionSphere s);
    public abstract bool ContainsPoint(VInt3 point, VInt r, VFactor radian);
    public abstract bool Intersects(VCollisionCylinderSector s);
    public abstract bool EdgeIntersects(VCollisionBox s);
    public abstract bool EdgeIntersects(VCollisionSphere s);
    public abstract bool EdgeIntersects(VCollisionCylinderSector s);
    public abstract void UpdateShape(VInt3 location, VInt3 forward);
    public abstract void UpdateShape(VInt3 location, VInt3 forward, int moveDelta);
    public abstract CollisionShapeType GetShapeType();
    public abstract void GetAabb2D(out VInt2 origin, out VInt2 size);

    /// <summary>
    /// The shape of the object's first engine collider, grown by expand world units on each axis
    /// (box) or on the radius; none when it has no box, capsule or sphere collider.
    /// </summary>
    public static VCollisionShape? createFromCollider(GameObject obj, int expand)
    {
        var collider = obj.GetComponent<Collider>();
        switch (collider)
        {
            case BoxCollider box:
                return new VCollisionBox { Pos = new VInt3(box.center), Size = new VInt3(box.size + new System.Numerics.Vector3(expand)) };
            case CapsuleCollider capsule:
                var c = capsule.center;
                return new VCollisionSphere
                {
                    Pos = new VInt3(new System.Numerics.Vector3(c.X, c.Y - capsule.height / 2, c.Z)),
                    Radius = IntMath.FloatToThousandths(capsule.radius + expand),
                    isCapsuleBottom = true,
                };
            case SphereCollider sphere:
                return new VCollisionSphere { Pos = new VInt3(sphere.center), Radius = IntMath.FloatToThousandths(sphere.radius + expand) };
            default:
                return null;
        }
    }

    public bool Intersects(VCollisionShape? other)
    {
        if (other is null) return false;
        return other.GetShapeType() switch
        {
            CollisionShapeType.CylinderSector => Intersects((VCollisionCylinderSector)other),
            CollisionShapeType.Box => Intersects((VCollisionBox)other),
            _ => Intersects((VCollisionSphere)other),
        };
    }

    public bool EdgeIntersects(VCollisionShape? other)
    {
        if (other is null) return false;
        return other.GetShapeType() switch
        {
            CollisionShapeType.CylinderSector => EdgeIntersects((VCollisionCylinderSector)other),
            CollisionShapeType.Box => EdgeIntersects((VCollisionBox)other),
            _ => EdgeIntersects((VCollisionSphere)other),
        };
    }

    public void ConditionalUpdateShape()
    {
        if (dirty && owner is not null) UpdateShape(owner.ShapeLocation, owner.ShapeForward);
    }

    // Wrapping absolute value (Math.Abs throws on int.MinValue).
    internal static int Abs(int v) => v < 0 ? -v : v;

    internal static readonly VInt3 Up = new(0, 1000, 0);

    /// <summary>World centre of a local offset: level shapes only turn the offset when it leaves the axis.</summary>
    internal static VInt3 PlaceCentre(VInt3 localPos, VInt3 location, VInt3 forward)
    {
        if (localPos.x != 0 || localPos.z != 0)
        {
            var up = Up;
            var right = VInt3.Cross(up, forward);
            return IntMath.Transform(ref localPos, ref right, ref up, ref forward, ref location);
        }
        return new VInt3(location.x, location.y + localPos.y, location.z);
    }
}

public sealed class VCollisionBox : VCollisionShape
{
    public VInt3 localPos = VInt3.zero;
    public VInt3 size = new(1000, 1000, 1000);
    public VInt3 worldPos;
    public VInt3 worldExtends = new(500, 500, 500);
    public int worldRadius = 500;
    public int diagonalRadius = 866;
    public readonly VInt3[] axis = { new(1000, 0, 0), new(0, 1000, 0), new(0, 0, 1000) };
    private VInt3 _tempDist;
    private long _tempRadius;

    public VCollisionBox() { isBox = true; }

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
        worldExtends = new VInt3(size.x >> 1, size.y >> 1, size.z >> 1);
        worldRadius = Math.Max(worldExtends.x, Math.Max(worldExtends.y, worldExtends.z));
        diagonalRadius = IntMath.Sqrt((long)worldExtends.x * worldExtends.x + (long)worldExtends.y * worldExtends.y
            + (long)worldExtends.z * worldExtends.z);
        dirty = false;
    }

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

    private static int Dot32(VInt3 a, VInt3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public override bool Intersects(VCollisionBox b)
    {
        ConditionalUpdateShape();
        b.ConditionalUpdateShape();
        var d = worldPos - b.worldPos;
        long reach = diagonalRadius + b.diagonalRadius;
        if (d.sqrMagnitudeLong > reach * reach) return false;

        Span<int> r = stackalloc int[9];
        Span<int> absR = stackalloc int[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = IntMath.R1000(Dot32(axis[i], b.axis[j]));
                absR[i * 3 + j] = Abs(r[i * 3 + j]);
            }
        var t = b.worldPos - worldPos;
        Span<int> tt = stackalloc int[3];
        for (int i = 0; i < 3; i++) tt[i] = IntMath.R1000(Dot32(axis[i], t));
        Span<int> ea = stackalloc int[] { worldExtends.x, worldExtends.y, worldExtends.z };
        Span<int> eb = stackalloc int[] { b.worldExtends.x, b.worldExtends.y, b.worldExtends.z };

        for (int i = 0; i < 3; i++)
        {
            int rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (Abs(tt[i]) * 1000 > ea[i] * 1000 + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            int ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            int proj = tt[0] * r[j] + tt[1] * r[3 + j] + tt[2] * r[6 + j];
            if (Abs(proj) > ra + eb[j] * 1000) return false;
        }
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
        return (s.worldPos - p).sqrMagnitudeLong <= (long)s.worldRadius * s.worldRadius;
    }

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
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    pts[n++] = c + ax * sx + ay * sy + az * sz;
        return pts;
    }
}

public sealed class VCollisionSphere : VCollisionShape
{
    public bool isCapsuleBottom;
    public VInt3 localPos = VInt3.zero;
    public int localRadius = 500;
    public VInt3 worldPos;
    public int worldRadius = 500;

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
        dirty = false;
    }

    public override void UpdateShape(VInt3 location, VInt3 forward, int moveDelta) { }

    public override bool Intersects(VCollisionBox obb) => obb.Intersects(this);

    public override bool Intersects(VCollisionSphere s)
    {
        ConditionalUpdateShape();
        s.ConditionalUpdateShape();
        long reach = (long)worldRadius + s.worldRadius;
        return (worldPos - s.worldPos).sqrMagnitudeLong <= reach * reach;
    }

    public override bool ContainsPoint(VInt3 point, VInt r, VFactor radian)
    {
        var d = point - worldPos;
        if (isCapsuleBottom) d.y = 0;
        long reach = (long)r.i + worldRadius;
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
        return near * near <= dist && dist <= far * far;
    }

    public override bool EdgeIntersects(VCollisionCylinderSector s) => s.EdgeIntersects(this);
    public override CollisionShapeType GetShapeType() => CollisionShapeType.Sphere;

    public override void GetAabb2D(out VInt2 origin, out VInt2 size)
    {
        ConditionalUpdateShape();
        origin = new VInt2(worldPos.x - localRadius, worldPos.z - localRadius);
        size = new VInt2(localRadius * 2, localRadius * 2);
    }
}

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

    internal static int ClampDegree(int value) => value > 360 ? 360 : value < 2 ? 1 : value;

    public override int AvgCollisionRadius() => radius;

    public override void UpdateShape(VInt3 location, VInt3 forward)
    {
        worldPos = PlaceCentre(localPos, location, forward);
        var f = rotation != 0 ? forward.RotateY(rotation) : forward;
        IntMath.sincos(out var s, out var c, degree * 314L, 36000);
        // Over the tables' 10000, as a rotation is; the denominators' product would collapse the wedge.
        rightDir = new VInt3((int)IntMath.Divide(c.nom * f.x + s.nom * f.z, 10000), 0,
            (int)IntMath.Divide(c.nom * f.z - s.nom * f.x, 10000));
        leftDir = new VInt3((int)IntMath.Divide(c.nom * f.x - s.nom * f.z, 10000), 0,
            (int)IntMath.Divide(s.nom * f.x + c.nom * f.z, 10000));
        rightDir.Normalize();
        leftDir.Normalize();
        dirty = false;
    }

    public override void UpdateShape(VInt3 location, VInt3 forward, int moveDelta) { }

    private static VInt3 NearestOnEdge(VInt3 point, VInt3 start, VInt3 dir, int length)
    {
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
        if (sp.y + r <= bottom || sp.y - r >= top) return false;
        int f = r;
        if (sp.y > top) { int e = sp.y - top; f = IntMath.Sqrt(r * r - e * e); }
        else if (sp.y < bottom) { int e = bottom - sp.y; f = IntMath.Sqrt(r * r - e * e); }
        long reach = (long)radius + f;
        if ((sp - worldPos).sqrMagnitudeLong2D >= reach * reach) return false;
        long r2 = (long)r * r;
        if ((NearestOnEdge(sp, worldPos, leftDir, radius) - sp).sqrMagnitudeLong2D <= r2) return true;
        if ((NearestOnEdge(sp, worldPos, rightDir, radius) - sp).sqrMagnitudeLong2D <= r2) return true;
        int a = sp.z - worldPos.z, b = sp.x - worldPos.x;
        int left = leftDir.x * a - leftDir.z * b;
        int right = rightDir.x * a - rightDir.z * b;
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

    public override void GetAabb2D(out VInt2 origin, out VInt2 size)
    {
        origin = new VInt2(worldPos.x - radius, worldPos.z - radius);
        size = new VInt2(radius * 2, radius * 2);
    }
}
