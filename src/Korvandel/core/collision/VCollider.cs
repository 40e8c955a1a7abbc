/// <summary>
/// Blocking collider of a building or a static obstacle: a fixed-point shape made from the object's
/// engine collider, entered in the map blocks it touches. Its pose is always a logic value: the
/// entity's <see cref="BaseObject"/>, or for static scenery the pose the stage data gave it.
/// </summary>
public sealed class VCollider : Component
{
    public bool isStopOther = true;
    public VCollisionShape? vCollider;
    public bool inited;
    public List<int> list_BuildingOnBlockIndex = new();
    /// <summary>Logic pose of a collider without a <see cref="BaseObject"/> (static scenery), thousandths.</summary>
    public VInt3 staticPosition;
    public VInt3 staticForward = new(0, 0, 1000);

    private BaseObject? _baseObject;

    public void Init(int expend)
    {
        _baseObject = GetComponent<BaseObject>();
        vCollider = VCollisionShape.createFromCollider(GameObject, expend);
        inited = true;
    }

    public void Reset()
    {
        vCollider = null;
        inited = false;
    }

    public VInt3 LogicPosition => _baseObject.IsAlive() ? _baseObject.logicPosition : staticPosition;

    public VInt3 LogicForward => _baseObject.IsAlive() ? _baseObject.nowDir : staticForward;

    /// <summary>Places the shape at the collider's current logic pose.</summary>
    public void PlaceShape() => vCollider?.UpdateShape(LogicPosition, LogicForward);

    /// <summary>Whether a blocking collider entered in the point's map block covers it.</summary>
    public static bool CheckPoint(VInt3 point, VInt r, VFactor radian)
    {
        int b = MapDataHelper.BlockIndexOf(point);
        if (b < 0 || b >= MapDataHelper.BlockCount) return false;
        foreach (var c in MapDataHelper.GetInstance().blocks_collider[b])
        {
            if (!c.IsAlive() || !c.GameObject.IsAlive() || !c.isStopOther || c.vCollider is null) continue;
            c.PlaceShape();
            if (c.vCollider.ContainsPoint(point, r, radian)) return true;
        }
        return false;
    }

    /// <summary>Whether the other collider, where it stands, meets this one placed at checkPosition.</summary>
    public bool Check(VInt3 checkPosition, VCollider other)
    {
        if (!other.inited || other.vCollider is null || vCollider is null) return false;
        vCollider.UpdateShape(checkPosition, LogicForward);
        other.PlaceShape();
        return other.vCollider.Intersects(vCollider);
    }
}
