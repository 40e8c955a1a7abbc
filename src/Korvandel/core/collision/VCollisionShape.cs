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
