using System.Globalization;
using System.Text;

namespace Korvandel.Tests.determinism;

/// <summary>
/// A light digest for long runs with many enemies: the values that everything else feeds into,
/// one line per entity (where it stands and faces, its health, its body's and brain's state) and
/// a few lines of the match (frame, generator, clock, players, spawner and rule counters). A long
/// run compares this after every logic frame and the whole <see cref="StateDigest"/> now and then.
/// </summary>
public static class KeyStateDigest
{
    public static string Take()
    {
        var w = new StringBuilder(8192);
        var inv = CultureInfo.InvariantCulture;
        var clock = GameObject.FindObjectOfType<GameTimeController>();
        w.Append("frame=").Append(GameLogic.GameLogicFrame).Append('\n');
        w.Append("srand=").Append(GameData.g_srand.GetSeedNum().ToString(inv)).Append('\n');
        if (clock != null)
            w.Append("clock=").Append(clock.LogicTimeFrame).Append('/').Append(clock.TimePausedCount).Append('\n');
        foreach (var p in PlayersData.GetInstance().AllPlayers())
            w.Append("player[").Append(p.id).Append("]=").Append(p.Gold).Append('/').Append(p.Iron).Append('/').Append(p.isDead ? 1 : 0).Append('\n');
        foreach (var (id, c) in CharacterManager.GetInstance().GetAllCharacters())
        {
            // My and Friend name the same unit from two peers' points of view.
            var side = c.characterSide == CharacterSide.Friend ? CharacterSide.My : c.characterSide;
            w.Append("entity[").Append(id).Append("]=").Append(c.aliveId).Append('/').Append((int)side).Append('/').Append(c.isDead ? 1 : 0);
            var b = c.baseObject;
            if (b != null)
                w.Append('/').Append(b.logicPosition.x).Append(',').Append(b.logicPosition.y).Append(',').Append(b.logicPosition.z).Append('/').Append(b.vf_radianXZ.nom).Append(':').Append(b.vf_radianXZ.den);
            var s = c.characterState;
            if (s != null)
                w.Append("/hp ").Append(s.characterStateBase.blood).Append('/').Append(s.characterStateBase.food);
            if (c.sceneObject?.GetComponent<EnemyAnimationController>() is { } body)
            {
                w.Append("/body ").Append(body.isAttacking ? 1 : 0).Append(body.attackFrameCount).Append(body.attackState).Append(body.dead ? 1 : 0).Append(body.deadFrameCount);
                if (body.ai is { } ai)
                    w.Append("/brain ").Append(ai.targetCharacter?.id ?? 0).Append(ai.hasTargetPosition ? 1 : 0).Append(ai.pathIndex).Append(',').Append(ai.path?.Count ?? -1)
                        .Append(',').Append(ai.pathCaculatedLockCount).Append(ai.idleMove ? 1 : 0).Append(ai.randomIdleFrameCount_Now).Append(',').Append(ai.attackNeetFrameTime);
            }
            w.Append('\n');
        }
        var spawner = EnemyCreateManager.GetInstance();
        w.Append("spawner=").Append(spawner.refreshDayCount).Append('/').Append(spawner.refreshLastFrame).Append('/').Append(EnemyAIBase.nowMoveCount).Append('/')
            .AppendJoin(',', spawner.listRefreshPoint_Fast.Select(r => r.BelongMapBlockIndex)).Append('\n');
        var table = EnemyTable.GetInstance();
        w.Append("rules=").Append(table.waveIndex).Append('/').Append(table.powerUpDayCount);
        foreach (var group in table.list_EnemyRefreshData)
        {
            foreach (var r in group)
                w.Append('|').Append(r.refreshedCount).Append(',').Append(r.fastRefAliveCount).Append(',').Append(r.TDDieCount).Append(',').Append(r.refreshCountFrame).Append(',').Append(r.starthDelayCount);
        }
        return w.Append('\n').ToString();
    }
}
