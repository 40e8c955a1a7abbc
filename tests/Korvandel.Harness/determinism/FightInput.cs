namespace Korvandel.Tests.determinism;

/// <summary>
/// The heroes' fight in the loopback room. Each player plays its own hero as a player at the
/// screens would, through the game's input facade only: it walks up to the nearest enemy and
/// swings, shoots at enemies further off, sprints now and then and casts its skills in turn;
/// with no enemy near it wanders as the scripted walk says. On every peer alike the stage gives
/// every player the teamwork research, and the last player's hero goes hungry, wounded and
/// invincible to bites (its player casts nothing, and no one heals a team-mate, so it starves).
/// </summary>
internal static class FightInput
{
    public const int HungryFrame = 20;
    public const int HungryHealth = 5;
    private const int SeeRange = 14000;
    private const int SwingRange = 1800;
    private const int BowFrom = 3500;
    private const int SkillEvery = 60;
    private const int SprintEvery = 150;

    // The skills cast in turn: all but the healing of a team-mate, which could save the hungry hero.
    private static readonly ushort[] Skills = [1, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    /// <summary>The local player's input for the frame, read off the local simulation.</summary>
    public static void Give(int frame, ushort me, string scripted)
    {
        var manager = CharacterManager.GetInstance();
        var hero = manager.GetPlayerCharacterByPlayerId(me);
        if (hero == null || hero.isDead || hero.baseObject == null)
            return;
        bool hungry = me == PlayersData.GetInstance().AllPlayers()[^1].id;
        if (frame % SkillEvery == me * 7 && !hungry)
            InputEventMaker.Skill(Skills[(frame / SkillEvery + me) % Skills.Length], me, 0, 0, 0, 0);
        else if (frame % SprintEvery == me * 11)
            InputEventMaker.SpeedUp(hero.id, frame / SprintEvery % 2 == 0);

        var at = hero.baseObject.logicPosition;
        var target = Nearest(manager, at, out long distanceSq);
        if (target != null)
        {
            var toward = target.baseObject!.logicPosition - at;
            if (distanceSq > (long)SwingRange * SwingRange)
            {
                if (distanceSq > (long)BowFrom * BowFrom && frame % 4 == me % 4)
                {
                    InputEventMaker.InputAttack(hero.id, 2);
                    return;
                }
                var dir = new VInt2(toward.x, toward.z);
                dir.Normalize();
                InputEventMaker.Move(dir);
                return;
            }
            InputEventMaker.InputAttack(hero.id, 1);
            return;
        }
        foreach (var input in ScriptedBattle.ParseInputs(scripted))
        {
            if (input.Player == me && (input.Dx != 0 || input.Dz != 0))
            {
                var dir = new VInt2(input.Dx, input.Dz);
                dir.Normalize();
                InputEventMaker.Move(dir);
            }
        }
    }

    // Read without the shared query list: choosing an input must not touch the simulation's scratch.
    private static Character? Nearest(CharacterManager manager, VInt3 at, out long best)
    {
        Character? nearest = null;
        best = (long)SeeRange * SeeRange;
        foreach (var (_, c) in manager.GetAllCharacters())
        {
            if (c.characterSide != CharacterSide.Enemy || c.isDead || c.baseObject == null)
                continue;
            long d = (c.baseObject.logicPosition - at).sqrMagnitudeLong2D;
            if (d < best)
            {
                nearest = c;
                best = d;
            }
        }
        return nearest;
    }

    /// <summary>The stage's own doings, in the logic frame on every peer.</summary>
    public static void Stage(int frame)
    {
        var players = PlayersData.GetInstance().AllPlayers();
        if (frame == 1)
        {
            foreach (var p in players)
                p.dicTechnology[CommonFunc_GameLogic.TuanduihezuoTechnologyId] = 1;
        }
        if (frame == HungryFrame && players.Count > 0)
        {
            var hungry = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(players[^1].id);
            if (hungry?.characterState is { } state)
            {
                state.characterStateBase.food = 0;
                state.characterStateBase.blood = HungryHealth;
                // Bites do it no harm while it starves: hunger, not an enemy, ends it.
                BuffManager.GetInstance().AddBuff(BuffIds.Wudi, hungry, 1);
            }
        }
    }
}

/// <summary>What the heroes did, counted in the logic frames.</summary>
internal sealed class FightLog
{
    public int enemiesKilledByHeroes;
    public int swings;
    public int spins;
    public int transformations;
    public int sprints;
    public int sprintSkillFrames;
    public int tagged;
    public int starved;
    public readonly HashSet<ushort> deadPlayers = new();

    public void Listen(object owner)
    {
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(owner, GlobalEventKey.CharacterDead_Enemy, p =>
        {
            if (p.P_Character_1?.componentTool?.animationControler is CharacterAnimationControler)
                enemiesKilledByHeroes++;
        });
        bus.Bind(owner, GlobalEventKey.CharacterDead_Player, p =>
        {
            if (p.P_Character_1 == null && p.P_Character_2 != null)
                starved++;
        });
        bus.Bind(owner, GlobalEventKey.PlayerDead, p => deadPlayers.Add((ushort)p.P_UInt32_1));
    }

    public void Observe()
    {
        foreach (var (_, c) in CharacterManager.GetInstance().GetAllCharacters())
        {
            if (c.componentTool?.animationControler is not CharacterAnimationControler hero)
                continue;
            swings += hero.attackFrameCount == 1 ? 1 : 0;
            spins += hero.lockFrame > 0 && hero.lockTag == HeroSkills.SpinLockTag ? 1 : 0;
            transformations += hero.animationUpdateFrame > 0 ? 1 : 0;
            sprints += hero.IsSpeedUp ? 1 : 0;
            sprintSkillFrames += c.dic_Buff.ContainsKey(BuffIds.Jipao) ? 1 : 0;
        }
        tagged += ZhugongManager.GetInstance().dic_CharacterStateTag.Count > 0 ? 1 : 0;
    }

    public override string ToString() =>
        $"kills={enemiesKilledByHeroes} swings={swings} spinFrames={spins} transformedFrames={transformations} " +
        $"sprintFrames={sprints} sprintSkillFrames={sprintSkillFrames} taggedFrames={tagged} starved={starved} dead={string.Join(',', deadPlayers.Order())}";
}
