/*
 * Turns the live enemy state into labelled text values, so that two digests can be compared as
 * text. Write goes from the characters to the spawner and then to the enemy table, setting the
 * writer's scope before the values that belong to it. Object references are written as ids or list
 * positions through Ref and PostIndex, because separate games hold different objects. It only
 * reads the game's singletons.
 */
namespace Korvandel.Tests.determinism;

/// <summary>
/// The enemies' part of the digest: each enemy's body and brain, the spawner's rectangles, posts,
/// rules in force and banners, and the enemy table's kinds, rule counters and wave.
/// </summary>
public static class EnemyDigest
{
    public static void Write(DigestWriter w)
    {
        foreach (var (id, c) in CharacterManager.GetInstance().GetAllCharacters())
        {
            var body = c.sceneObject?.GetComponent<EnemyAnimationController>();
            if (body == null)
                continue;
            w.Scope = $"enemy[{id}]";
            w.Add("body", $"{(body.dead ? 1 : 0)}/{body.deadFrameCount}/{(body.isAttacking ? 1 : 0)}/{body.attackFrameCount}/{body.attackState}/{Ref(body.target)}/{(body.isMoving ? 1 : 0)}");
            w.Add("kind", $"{(body.isBoss ? 1 : 0)}/{body.refreshedoutByFastIndex}/{(body.isDayDie ? 1 : 0)}/{body.bloodRecover.i}/{body.attackValOriForBoss.nom}:{body.attackValOriForBoss.den}/{PostIndex(body.rpgBlock)}");
            // A body without a brain still has its body and kind values written, but no brain,
            // path or idle.
            var ai = body.ai;
            if (ai == null)
                continue;
            w.Add("brain", $"{(ai.gogogo ? 1 : 0)}/{Ref(ai.targetCharacter)}/{(ai.hasTargetPosition ? 1 : 0)}:{ai.targetPosition.x},{ai.targetPosition.z}/{ai.warningRange.i}/{ai.attackNeetFrameTime}");
            // No path gives "-" and an empty one gives nothing, so the two stay distinct; points
            // (3,4) and (3,5) give "3,4;3,5".
            w.Add("path", $"{ai.pathIndex}/{ai.pathCaculatedLockCount}/{ai.pathCaculatedLockCountNom}/{(ai.path == null ? "-" : string.Join(";", ai.path.Select(p => p.x + "," + p.z)))}");
            w.Add("idle", $"{(ai.idleMove ? 1 : 0)}/{ai.randomIdleFrameCount_Now}/{ai.randomIdleFrameCount_Last}/{ai.randomIdleDir.x},{ai.randomIdleDir.z}");
        }

        var spawner = EnemyCreateManager.GetInstance();
        w.Scope = "spawner";
        w.Add("walkers", EnemyAIBase.nowMoveCount);
        w.Add("night", $"{spawner.refreshDayCount}/{spawner.refreshLastFrame}");
        w.Add("fast", string.Join(",", spawner.listRefreshPoint_Fast.Select(r => r.BelongMapBlockIndex)));
        // A rectangle with both counters at zero writes no line, so its lists appear only beside a
        // nonzero counter.
        foreach (var r in spawner.listRefreshPoint_All)
        {
            if (r.counter_Green != 0 || r.counter_Red != 0)
                w.Add($"rect[{r.BelongMapBlockIndex}]", $"{r.counter_Green}/{r.counter_Red}/{string.Join(",", r.list_Red_Building)}/{string.Join(",", r.list_Red_Player)}");
        }
        for (int i = 0; i < spawner.listRefreshPoint_RPG_All.Count; i++)
            w.Add($"post[{i}]", spawner.listRefreshPoint_RPG_All[i].passedCDFrame);
        w.Add("waiting", string.Join(",", spawner.listRefreshPoint_RPG_WaitToRefresh.Select(PostIndex)));
        foreach (var (day, tips) in spawner.dic_DangerTips)
            w.Add($"tips[{day}]", string.Join(",", tips.Select(t => t.notified ? 1 : 0)));

        var table = EnemyTable.GetInstance();
        w.Scope = "enemyTable";
        w.Add("wave", table.waveIndex);
        w.Add("powerUp", table.powerUpDayCount);
        // Fractions are written as numerator and denominator, unreduced: 1:2 and 2:4 count as
        // different.
        foreach (var (id, k) in table.dicEnemyConfig)
            w.Add($"kind[{id}]", $"{k.max_blood}/{k.blood_recover.i}/{k.damage.nom}:{k.damage.den}/{k.defence.nom}:{k.defence.den}/{k.attackSpeed}/{k.crits.i}");
        for (int g = 0; g < table.list_EnemyRefreshData.Count; g++)
        {
            var group = table.list_EnemyRefreshData[g];
            for (int i = 0; i < group.Count; i++)
            {
                var r = group[i];
                w.Add($"rule[{g}][{i}]", $"{r.maxCount}/{r.speed}/{r.fastRefreshRate100}/{r.fastRefAliveCount}/{r.TDDieCount}/{r.refreshedCount}/{r.refreshCountFrame}/{r.starthDelayCount}");
            }
        }
        // The number is the g of the rule lines above, so 2 points to rule[2][...]; -1 means no
        // group is set or the table does not hold it.
        w.Add("inForce", spawner.arrayEnemyRefreshData == null ? -1 : table.list_EnemyRefreshData.IndexOf(spawner.arrayEnemyRefreshData));
    }

    /// <summary>
    /// Both numbers must match: 7@1 and 7@2 differ although the id is the same.
    /// </summary>
    private static string Ref(Character? c) => c == null ? "-" : c.id + "@" + c.aliveId;

    /// <summary>
    /// The position matches the post[i] lines; -1 stands for no post or one outside the list.
    /// </summary>
    private static int PostIndex(RPGEnemyCreatePointBlock? post) =>
        post == null ? -1 : EnemyCreateManager.GetInstance().listRefreshPoint_RPG_All.IndexOf(post);
}
