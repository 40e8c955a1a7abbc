namespace Korvandel.Tests.determinism;

/// <summary>
/// The hero's fight: enemies within bow range of the hero (on a tower-defence stage, those near
/// enough its home, and it goes out for them) are shot at, one alone in reach is struck while the hero is unhurt, and whatever comes too close is
/// walked away from, homeward; when hurt the hero casts its healing and, pressed, its shield.
/// </summary>
public sealed partial class RoomHero
{
    private const long BowSq = 9500L * 9500;
    private const long ReachSq = 2400L * 2400;
    private const long CloseSq = 3500L * 3500;
    private const long SightSq = 20000L * 20000;
    // On a tower-defence stage the hero goes out to the enemies' path, this far from home.
    private const long TdGuardSq = 32000L * 32000;
    private const int SkillEvery = 90;

    // Cast in turn in a fight: the spin, the fire and the lightning bolts, the healing of a team-mate.
    private static readonly ushort[] Skills = [1, 5, 10, 3];
    private const ushort Regenerate = 7;
    private const ushort Shield = 4;

    private readonly HashSet<uint> hunted = new();
    private readonly List<VInt3> near = new();
    private readonly RoomWalker walker = new();
    private Character? closest;
    private long closestSq;
    private Character? sighted;
    private int skillTurn;
    private int lastSkill = -SkillEvery;

    public int Kills { get; private set; }

    public int SkillsCast { get; private set; }

    // The enemies close to the hero, the nearest within bow range, and on a tower-defence stage one in sight to go for.
    private void Look(VInt3 at)
    {
        closest = null;
        closestSq = BowSq;
        sighted = null;
        long sightedSq = SightSq;
        bool td = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td;
        near.Clear();
        foreach (var (_, c) in CharacterManager.GetInstance().GetAllCharacters())
        {
            if (c.characterSide != CharacterSide.Enemy || c.isDead || c.baseObject == null)
                continue;
            var p = c.baseObject.logicPosition;
            long sq = (p - at).sqrMagnitudeLong2D;
            if (sq < CloseSq)
                near.Add(p);
            // On a survival stage whatever is in bow range is fought, wherever the forage took the hero.
            bool guarded = !td || (p - home).sqrMagnitudeLong2D < TdGuardSq;
            if (sq < closestSq && guarded)
            {
                closest = c;
                closestSq = sq;
            }
            if (td && sq < sightedSq && guarded)
            {
                sighted = c;
                sightedSq = sq;
            }
        }
    }

    /// <summary>This frame's blow, step back or skill, if any enemy is about; <paramref name="ordered"/> when a skill was cast.</summary>
    private bool Defend(int frame, Character hero, CharacterState state, VInt3 at, bool mayOrder, out bool ordered)
    {
        ordered = false;
        if (closest == null)
        {
            if (sighted == null || state.characterStateBase.blood * 10 < state.Max_Blood * 6)
                return false;
            walker.Walk(at, sighted.baseObject!.logicPosition - at);
            return true;
        }
        hunted.Add(closest.id);
        int blood = state.characterStateBase.blood * 100 / Math.Max(1, state.Max_Blood);
        if (mayOrder && frame - lastSkill >= SkillEvery)
        {
            ushort skill = blood < 25 && near.Count > 0 ? Shield : blood < 60 ? Regenerate : Skills[skillTurn++ % Skills.Length];
            lastSkill = frame;
            SkillsCast++;
            ordered = true;
            InputEventMaker.Skill(skill, GameData.MyId, closest.id, 0, 0, 0);
            return true;
        }
        if (near.Count == 1 && blood >= 60 && closestSq <= ReachSq)
        {
            // A step toward it turns the hero to face it, so the swing meets it.
            walker.Walk(at, closest.baseObject!.logicPosition - at);
            InputEventMaker.InputAttack(hero.id, 1);
            return true;
        }
        if (near.Count > 0)
        {
            walker.Away(at, near, home - at);
            return true;
        }
        InputEventMaker.InputAttack(hero.id, 2);
        return true;
    }

    /// <summary>Counts the enemies fought that died since the last frame.</summary>
    public void CountKills()
    {
        var manager = CharacterManager.GetInstance();
        hunted.RemoveWhere(id =>
        {
            var c = manager.GetCharacter(id);
            if (c != null && !c.isDead)
                return false;
            Kills++;
            return true;
        });
    }
}
