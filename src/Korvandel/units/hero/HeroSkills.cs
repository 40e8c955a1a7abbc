/// <summary>
/// One hero's running skill: what its spin, transformation or skill swing will do, and the
/// callbacks its controller runs for them. One per hero, made at its first skill and kept with
/// its object, so casting a skill makes no new delegate: a hero runs one spin (one lock), one
/// transformation (one count) and one swing at a time.
/// </summary>
public sealed class HeroSkills
{
    public const int SpinLockTag = (int)(CharacterAnimationTag.Build | CharacterAnimationTag.Attack | CharacterAnimationTag.Luanchuifengbao);
    public const int SpinHitEvery = 5;
    public const int SpinRangePerMille = 1300;
    public const int TransformRangeBonus = 400;
    public const int HealAmount = 500;

    public const string SpinSound = "luanchuifengbao";
    public const string HitSound = "playerhit";
    public const string TransformSound = "bianshen";
    public const string TransformState = "Beihuazhishu";
    public const string TransformCancelState = "Beihuazhishu_Cancel";
    public const string HealEffect = "Prefabs/Particles/HealOnce";
    public const string RegenerationEffect = "Prefabs/Particles/HealAura";
    public const string SprintEffect = "Prefabs/Particles/LootRingBlue";

    private const float SpinHitVolume = 0.5f;

    [NotSimState("link to the hero it belongs to")]
    private readonly CharacterAnimationControler hero;

    /// <summary>The running spin's damage scale and whether its hits leave assist tags.</summary>
    [SimState] public int spinDamageScale1000;
    [SimState] public bool spinAssistTags;

    /// <summary>The damage bonus of the running transformation, taken back when it ends.</summary>
    [SimState] public int transformDamageBonus;

    /// <summary>The skill the hero's stored swing callback carries out at its hit.</summary>
    [SimState] public ushort swingSkillId;

    [NotSimState("a cached callback: code, made once")]
    private readonly Action<int> spinFrame;

    [NotSimState("a cached callback: code, made once")]
    private readonly Action spinEnd;

    [NotSimState("a cached callback: code, made once")]
    private readonly Action transformEnd;

    [NotSimState("a cached callback: code, made once")]
    private readonly Action swingHit;

    [NotSimState("scratch of one spin round, empty between frames")]
    private readonly List<Character> targets = new();

    private HeroSkills(CharacterAnimationControler hero)
    {
        this.hero = hero;
        spinFrame = SpinFrame;
        spinEnd = SpinEnd;
        transformEnd = TransformEnd;
        swingHit = SwingHit;
    }

    /// <summary>The hero's skill state, made at its first skill.</summary>
    public static HeroSkills Of(CharacterAnimationControler hero) => hero.skills ??= new HeroSkills(hero);

    private Character? Caster => hero.myCharacter;

    private CharacterState State => hero.characterState_Role!;

    // -- Spins: locked for the skill's frames, striking all around every fifth one.

    public void StartSpin(SkillConfig config, int damageScale1000, bool assistTags)
    {
        State.ChangeTili(-config.cost_tili);
        spinDamageScale1000 = damageScale1000;
        spinAssistTags = assistTags;
        hero.AnimatorToState(CharacterAnimationTag.Luanchuifengbao, 1);
        hero.ShowHarmmer(true);
        Sound(SpinSound);
        hero.LockByFrame(config.lastFrame, SpinLockTag, spinFrame, spinEnd);
    }

    private void SpinFrame(int framesLeft)
    {
        var caster = Caster;
        var at = hero.baseObject;
        if (framesLeft <= 0 || framesLeft % SpinHitEvery != 0 || hero.dead || caster == null || at == null)
            return;
        var range = new VInt(State.AttackRange.i * SpinRangePerMille / 1000);
        // Copied first: a kill may run code that queries again.
        targets.Clear();
        targets.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(at.logicPosition, range, true));
        bool tag = spinAssistTags && OwnsTeamwork(caster);
        bool hit = false;
        foreach (var target in targets)
        {
            if (((int)target.characterSide & (int)caster.characterSide) != 0 || target.characterState?.characterStateBase.blood <= 0)
                continue;
            if (tag)
                ZhugongManager.GetInstance().SetTag(target.id, caster.Belong_PlayerId, ZhugongManager.TagFrames);
            CommonFunc_GameLogic.Attack(caster, target, spinDamageScale1000);
            hit = true;
        }
        targets.Clear();
        if (hit)
            Sound(HitSound, softly: true);
    }

    /// <summary>A skill's sound on the hero; drawing only, the one place with its volume.</summary>
    public void Sound(string name, bool softly = false) =>
        AudioManager.GetInstance().PlaySound(name, softly ? SpinHitVolume : 1f, hero.GetAudioSoure());

    private void SpinEnd()
    {
        hero.AnimatorToState(CharacterAnimationTag.Idle, 1);
        hero.HideHarmmer(true);
    }

    private static bool OwnsTeamwork(Character caster)
    {
        var player = PlayersData.GetInstance().GetPlayer(caster.Belong_PlayerId);
        return player != null && player.GetTechnologyCountOrLevel(CommonFunc_GameLogic.TuanduihezuoTechnologyId) > 0;
    }

    // -- Transformations: bigger reach and damage for the skill's frames.

    public void StartTransform(SkillConfig config, int damageBonus)
    {
        State.ChangeTili(-config.cost_tili);
        hero.PlayAnimation(TransformState, 1);
        hero.SwitchDamageChecker(true);
        transformDamageBonus = damageBonus;
        AddBonuses(TransformRangeBonus, damageBonus);
        Sound(TransformSound);
        hero.CountByFrame(config.lastFrame, null, transformEnd);
    }

    private void TransformEnd()
    {
        if (!hero.dead)
        {
            hero.PlayAnimation(TransformCancelState, 1);
            hero.SwitchDamageChecker(false);
        }
        AddBonuses(-TransformRangeBonus, -transformDamageBonus);
        transformDamageBonus = 0;
    }

    private void AddBonuses(int range, int damage)
    {
        var up = State.characterStateUp;
        up.AttackRange_up_persent = up.AttackRange_up_persent.i + range;
        up.Damage_up_persent = up.Damage_up_persent.i + damage;
    }

    // -- Swing skills: the effect takes the place of the swing's hit, and is paid for then.

    public void StartSwing(SkillConfig config, bool bow)
    {
        swingSkillId = config.id;
        if (bow)
            hero.RunAttack_Arrow_Logic(true, swingHit);
        else
            hero.RunAttack_Logic(false, swingHit);
    }

    private void SwingHit()
    {
        var caster = Caster;
        var at = hero.baseObject;
        if (caster == null || at == null || !SkillData.GetInstance().TryGetData(swingSkillId, out var config))
            return;
        var position = at.logicPosition;
        switch ((SkillId)swingSkillId)
        {
            case SkillId.zhiliao:
                Heal(caster, position, config.cost_tili);
                break;
            case SkillId.wudi:
                State.ChangeTili(-config.cost_tili);
                BuffManager.GetInstance().AddBuff(BuffIds.Wudi, caster, 1);
                break;
            case SkillId.huifu:
                State.ChangeTili(-config.cost_tili);
                BuffManager.GetInstance().AddBuff(BuffIds.Huifu, caster, 1);
                PlayEffect(RegenerationEffect, caster);
                break;
            case SkillId.huoyanjian:
            case SkillId.bingjian:
            case SkillId.baozhajian:
            case SkillId.shandianqiu:
                Shoot(caster, position, SkillManager.ArrowTemplateOf((SkillId)swingSkillId), config.cost_tili);
                break;
        }
    }

    // The nearest other living unit of the player side within bow range gains health.
    private void Heal(Character caster, VInt3 at, int cost)
    {
        var nearest = Nearest(CommonFunc.GetPlayerCheractersByPositionAndRange(at, State.AttackRangeArrow, true), at, caster);
        var state = nearest?.characterState;
        if (nearest == null || state == null)
            return;
        state.ChangeBlood(HealAmount);
        State.ChangeTili(-cost);
        PlayEffect(HealEffect, nearest);
    }

    // A skill arrow at the nearest enemy within bow range, made in the next logic frame.
    private void Shoot(Character caster, VInt3 at, string template, int cost)
    {
        var nearest = Nearest(CommonFunc.GetEnemyCheractersByPositionAndRange(at, State.AttackRangeArrow, true), at, caster);
        if (nearest == null)
            return;
        State.ChangeTili(-cost);
        var events = GameEvent.StateEventManager.GetInstance();
        var shot = events.pool.Get<GameEvent.StateEvent_NewFlyTool>();
        shot.Set(caster.id, nearest.id, template, -1);
        events.AddToNext(shot);
    }

    // The unit at the smallest squared ground distance, the first found winning a tie.
    private static Character? Nearest(List<Character> found, VInt3 at, Character except)
    {
        Character? nearest = null;
        long best = 0;
        foreach (var unit in found)
        {
            if (unit == except || unit.baseObject == null)
                continue;
            long d = (unit.baseObject.logicPosition - at).sqrMagnitudeLong2D;
            if (nearest == null || d < best)
            {
                nearest = unit;
                best = d;
            }
        }
        return nearest;
    }

    /// <summary>A new hero on this object: nothing of a skill of the previous one stays.</summary>
    public void Reset()
    {
        spinDamageScale1000 = 0;
        spinAssistTags = false;
        transformDamageBonus = 0;
        swingSkillId = 0;
        targets.Clear();
    }

    /// <summary>A one-shot effect from the template pool, placed at the unit and following it.</summary>
    public static void PlayEffect(string template, Character at)
    {
        var target = at.sceneObject;
        if (!target.IsAlive())
            return;
        var effect = ObjectCreator.GetInstance().Create(template);
        if (effect == null)
            return;
        effect.Transform.Position = target.Transform.Position;
        effect.GetComponent<ParticleRecycle>()?.Init(target.Transform);
    }
}
