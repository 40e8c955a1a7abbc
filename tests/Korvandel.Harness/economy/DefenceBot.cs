namespace Korvandel.Tests.economy;

/// <summary>
/// A player who holds a tower-defence stage with its hero: it sprints (free on these stages) to
/// the enemy nearest the exit within reach of a guard point near the path's end and strikes it
/// where it will be when the blow lands; between fights it digs and raises towers beside the
/// path, level by level.
/// </summary>
public sealed partial class DefenceBot : IPlaythroughBot
{
    // How far from the guard point the hero goes for an enemy, in thousandths.
    private const int GuardReach = 20000;

    private readonly BotHero me = new();
    private readonly Mover mover = new();
    private List<VInt3> path = [];
    private VInt3 guard;
    private VInt3 exit;
    private VInt3 home;
    private bool sprinting;

    public void Act()
    {
        if (!me.Look() || me.Busy)
            return;
        if (path.Count == 0 && !ReadPath())
            return;
        if (!sprinting)
        {
            sprinting = true;
            InputEventMaker.SpeedUp(me.Hero!.id, true);
            return;
        }
        var enemy = Target();
        if (enemy != null)
        {
            me.Strike(enemy, Heading(enemy.baseObject!.logicPosition));
            return;
        }
        Spend();
    }

    private bool ReadPath()
    {
        var starts = EnemyCreateManager.GetInstance().listRefreshPoint_Fast;
        if (starts.Count == 0 || starts[0].listTdPath.Count < 2)
            return false;
        path = starts[0].listTdPath;
        exit = path[^1];
        guard = PointBeforeExit(15000);
        home = me.At;
        return true;
    }

    // The point of the path this far before its exit, walking back along it.
    private VInt3 PointBeforeExit(int distance)
    {
        int left = distance;
        for (int i = path.Count - 1; i > 0; i--)
        {
            var a = path[i];
            var b = path[i - 1];
            int length = (int)Math.Sqrt(BotHero.Distance2(a, b));
            if (length >= left)
                return new VInt3(a.x + (int)((long)(b.x - a.x) * left / length), 0, a.z + (int)((long)(b.z - a.z) * left / length));
            left -= length;
        }
        return path[0];
    }

    // The way the path runs at a point: along its nearest leg.
    private VInt3 Heading(VInt3 p)
    {
        long best = long.MaxValue;
        var heading = new VInt3(0, 0, 0);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            long d = DistanceToLeg(p, a, b);
            if (d < best)
            {
                best = d;
                heading = b - a;
            }
        }
        heading.y = 0;
        heading.NormalizeTo(1000);
        return heading;
    }

    private static long DistanceToLeg(VInt3 p, VInt3 a, VInt3 b)
    {
        double abx = b.x - a.x, abz = b.z - a.z, apx = p.x - a.x, apz = p.z - a.z;
        double t = Math.Clamp((apx * abx + apz * abz) / Math.Max(1, abx * abx + abz * abz), 0, 1);
        double dx = apx - abx * t, dz = apz - abz * t;
        return (long)(dx * dx + dz * dz);
    }

    // The enemy within reach of the guard point that is nearest the exit.
    private Character? Target() => me.NearestEnemy(guard, GuardReach, exit);
}
