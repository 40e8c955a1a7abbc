namespace Korvandel.Tests.economy;

/// <summary>Where the area player goes: the ways between the rocks, the farm and the boss.</summary>
public sealed partial class AreaBot
{
    // The ways the hero walks between the stage's rocks and walls, as (x, z) in units, and which
    // join: round the south end of the wall beside the start, west along the south edge, up the
    // west edge to the boss's corner.
    private static readonly (int X, int Z)[] Ways =
    [
        (330, 43), (314, 27), (285, 27), (250, 30), (205, 115), (80, 60), (20, 92), (20, 318), (36, 352),
    ];

    private static readonly (int A, int B)[] Joins = [(0, 1), (1, 2), (2, 3), (3, 4), (3, 5), (4, 5), (5, 6), (6, 7), (7, 8)];

    // The weak posts west of the start wall, by where they stand.
    private static readonly (int X, int Z)[] FarmPosts = [(250, 30), (205, 115), (80, 60)];

    // The boss is drawn south along the west edge to here, then struck on its way home.
    private static readonly VInt3 LurePoint = Units(22, 300);
    private static readonly VInt3 WakePoint = Units(41, 359);
    private const int BackOff = 7000;
    private const int LeadNear = 8000;
    private const int LeadFar = 12000;

    private readonly List<RPGEnemyCreatePointBlock> farm = new();
    private RPGEnemyCreatePointBlock? bossPost;
    private bool bossStarted;
    private bool resting;

    private static VInt3 Units(int x, int z) => new(x * 1000, 0, z * 1000);

    private bool ReadPosts()
    {
        if (bossPost != null)
            return true;
        var posts = EnemyCreateManager.GetInstance().listRefreshPoint_RPG_All;
        bossPost = posts.FirstOrDefault(p => p.isFinishTarget);
        foreach (var (x, z) in FarmPosts)
        {
            var post = posts.FirstOrDefault(p => p.position.x == x * 1000 && p.position.z == z * 1000);
            if (post != null)
                farm.Add(post);
        }
        return bossPost != null;
    }

    /// <summary>The living enemy of a post, or none.</summary>
    private Character? EnemyOf(RPGEnemyCreatePointBlock post)
    {
        near.Clear();
        near.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(post.position, new VInt(60000), true));
        var found = near.FirstOrDefault(c => c.componentTool?.animationControler?.rpgBlock == post);
        near.Clear();
        return found;
    }

    // The enemy nearest the hero that is after it, or none.
    private Character? Hunter() => me.NearestEnemy(me.At, 14000, me.At, c => AiOf(c)?.targetCharacter == me.Hero);

    private void Farm()
    {
        var hunter = Hunter();
        if (me.BloodPercent < 35 || (resting && me.BloodPercent < 85))
        {
            // Hurt: away from what hunts it, to the start's corner, until healed.
            resting = true;
            if (hunter != null)
                mover.Walk(me, me.At + (me.At - hunter.baseObject!.logicPosition), [hunter]);
            else
                GoTo(Units(285, 27));
            return;
        }
        resting = false;
        if (hunter != null)
        {
            me.Fight(hunter);
            return;
        }
        // The nearest post whose enemy lives, else the one whose enemy comes back soonest.
        RPGEnemyCreatePointBlock? pick = null;
        Character? prey = null;
        long bestD = long.MaxValue;
        foreach (var post in farm)
        {
            var enemy = EnemyOf(post);
            if (enemy == null)
                continue;
            long d = BotHero.Distance2(enemy.baseObject!.logicPosition, me.At);
            if (d < bestD)
            {
                bestD = d;
                pick = post;
                prey = enemy;
            }
        }
        if (prey != null)
        {
            if (bestD < 9000L * 9000)
                me.Fight(prey);
            else
                GoTo(pick!.position);
            return;
        }
        var next = farm.OrderByDescending(p => p.passedCDFrame).FirstOrDefault();
        if (next != null)
            GoTo(next.position);
    }

    private void FightBoss()
    {
        bossStarted = true;
        var post = bossPost!;
        var boss = EnemyOf(post);
        if (boss == null)
        {
            GoTo(WakePoint);
            return;
        }
        var ai = AiOf(boss)!;
        var at = boss.baseObject!.logicPosition;
        long fromHome = BotHero.Distance2(at, post.position);
        if (ai.hasTargetPosition && ai.targetCharacter == null)
        {
            // On its way home it turns on nobody: strike it from behind until it is nearly there.
            if (fromHome > BackOff * (long)BackOff)
                me.Strike(boss, Towards(at, post.position));
            else
                mover.Walk(me, LurePoint, [boss]);
            return;
        }
        if (ai.targetCharacter == me.Hero)
        {
            // It hunts the hero: lead it south, near enough that it keeps following (it gives up
            // a hero twenty units off) and out of its reach, until it is too far from home.
            long d = BotHero.Distance2(me.At, at);
            if (d > LeadFar * (long)LeadFar)
                return;
            var away = BotHero.Distance2(me.At, LurePoint) > 3000L * 3000 ? LurePoint : Units(22, 250);
            if (d < LeadNear * (long)LeadNear)
                mover.Walk(me, away, [boss]);
            return;
        }
        // Resting at its post: wake it when the hero is fit, else heal out of its sight.
        if (me.BloodPercent < 70)
            GoTo(LurePoint);
        else
            GoTo(WakePoint);
    }

    private static VInt3 Towards(VInt3 from, VInt3 to)
    {
        var d = to - from;
        d.y = 0;
        d.NormalizeTo(1000);
        return d;
    }

    // Walks to a point along the ways: to the way-point nearest the hero, along the joins to the
    // one nearest the point, then straight there.
    private void GoTo(VInt3 target)
    {
        int from = NearestWay(me.At), to = NearestWay(target);
        int next = NextWay(from, to);
        var aim = target;
        if (from != to)
        {
            var here = Units(Ways[from].X, Ways[from].Z);
            // Not yet at the nearest way-point and farther from it than from the next: head there first.
            aim = BotHero.Distance2(me.At, here) > 2500L * 2500 && !Passed(from, next) ? here : Units(Ways[next].X, Ways[next].Z);
        }
        if (BotHero.Distance2(me.At, aim) < 800L * 800 && aim == target)
            return;
        mover.Walk(me, aim, []);
    }

    // Whether the hero stands nearer the next way-point than the nearest way-point does.
    private bool Passed(int from, int next)
    {
        var a = Units(Ways[from].X, Ways[from].Z);
        var b = Units(Ways[next].X, Ways[next].Z);
        return BotHero.Distance2(me.At, b) < BotHero.Distance2(a, b);
    }

    private static int NearestWay(VInt3 p)
    {
        int best = 0;
        long bestD = long.MaxValue;
        for (int i = 0; i < Ways.Length; i++)
        {
            long d = BotHero.Distance2(p, Units(Ways[i].X, Ways[i].Z));
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    // The way-point after `from` on the fewest-joins walk to `to`.
    private static int NextWay(int from, int to)
    {
        if (from == to)
            return to;
        var back = new int[Ways.Length];
        Array.Fill(back, -1);
        back[to] = to;
        var queue = new Queue<int>();
        queue.Enqueue(to);
        while (queue.Count > 0)
        {
            int n = queue.Dequeue();
            foreach (var (a, b) in Joins)
            {
                int m = a == n ? b : b == n ? a : -1;
                if (m < 0 || back[m] >= 0)
                    continue;
                back[m] = n;
                queue.Enqueue(m);
            }
        }
        return back[from] >= 0 ? back[from] : to;
    }
}
