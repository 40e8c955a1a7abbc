/// <summary>Describes an object's collision shape in fixed point, in place of its engine collider.</summary>
public sealed class SCollisionComponent : Component
{
    public CollisionShapeType shapeType = CollisionShapeType.Sphere;
    public VInt3 Pos = VInt3.zero;
    public VInt3 Size = new(500, 500, 500);
    public VInt3 Size2 = VInt3.zero;

    /// <summary>A dirty shape of the described kind; none for a kind without a shape.</summary>
    public VCollisionShape? CreateShape() => shapeType switch
    {
        CollisionShapeType.CylinderSector => new VCollisionCylinderSector
        {
            Pos = Pos, Radius = Size.x, Height = Size.y, Degree = Size.z, Rotation = Size2.x,
        },
        CollisionShapeType.Sphere => new VCollisionSphere { Pos = Pos, Radius = Size.x },
        CollisionShapeType.Box => new VCollisionBox { Size = Size, Pos = Pos },
        _ => null,
    };
}
