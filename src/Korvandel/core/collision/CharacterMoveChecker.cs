/// <summary>
/// A moving unit's step ahead: the point one step along its facing, or, when a blocking collider
/// covers it, along the first free heading of a fan turned alternately to either side.
/// </summary>
public sealed class CharacterMoveChecker : Component
{
    /// <summary>Headings per half turn tried when a step is blocked.</summary>
    public enum CollisionAccuracy
    {
        onetime = 0,
        verylow = 6,
        low = 8,
        middle = 14,
        high = 24,
    }

    /// <summary>The unit's collision radius; 0 turns collision off.</summary>
    public VInt radius;
    public CollisionAccuracy collisionAccuracy = CollisionAccuracy.onetime;
    public BaseObject? baseObject;
    public VCollider? vc;

    public void Init()
    {
        if (!baseObject.IsAlive()) baseObject = GetComponent<BaseObject>();
        if (!vc.IsAlive()) vc = GetComponent<VCollider>();
        vc?.Init(0);
    }

    public bool CheckMoveable(VInt3 point) => !VCollider.CheckPoint(point, radius, baseObject!.vf_radianXZ);

    /// <summary>The position after one step of speed thousandths, and whether the unit moves.</summary>
    public (VInt3 point, bool moved) GetMoveablePoint(int speed)
    {
        var position = baseObject!.logicPosition;
        long facing = baseObject.vf_radianXZ.nom;
        var ahead = StepPoint(position, facing, speed);
        if (radius.i == 0 || CheckMoveable(ahead)) return (ahead, true);

        int accuracy = (int)collisionAccuracy;
        if (accuracy >= 4)
        {
            long step = VFactor.pi.nom / accuracy;
            for (int i = 1; i < accuracy / 2; i++)
            {
                var right = StepPoint(position, facing + i * step, speed);
                if (CheckMoveable(right)) return (right, true);
                var left = StepPoint(position, facing - i * step, speed);
                if (CheckMoveable(left)) return (left, true);
            }
        }
        // Boxed in: stay on free ground, but walk straight out of a collider one stands in.
        return CheckMoveable(position) ? (position, false) : (ahead, true);
    }

    /// <summary>The step point along heading angle/10000 rad (measured from +z toward +x).</summary>
    internal static VInt3 StepPoint(VInt3 position, long angle, int speed)
    {
        IntMath.sincos(out var s, out var c, angle, 10000);
        var heading = new VInt3((int)IntMath.Divide(1000 * s.nom, 10000), 0, (int)IntMath.Divide(1000 * c.nom, 10000));
        return position + IntMath.Divide(heading, speed, 1000);
    }
}
