using System.Numerics;

/// <summary>
/// A projectile: an entity of its own that carries its shooter's attack values, flies a step of
/// its own base move speed each logic frame (homing on its target), is put on the target when
/// the rest is no longer than a step, and hits in the logic frame after it arrived. A target
/// destroyed in flight takes the projectile with it, without a hit. Pooled objects are used
/// again: <see cref="Set"/> starts every shot afresh.
/// </summary>
public partial class FlyTool : LockStepBehaviour, AttackTool
{
    public const int Flying = 0;
    public const int Arrived = 1;
    public const int Done = 2;

    /// <summary>The drawn body, moved along the drawn path.</summary>
    [NotSimState("a scene object that is drawn")]
    public GameObject? randerObject;

    /// <summary>The impact effect's template; empty shows none.</summary>
    [NotSimState("a drawn effect's template")]
    public string hitParticleId = string.Empty;

    [NotSimState("whether the path is drawn")]
    public bool NeedRanferAimToTarget = true;

    [SimState]
    public Character? targetCharacter;

    [SimState]
    public uint targetAliveId;

    [SimState]
    public uint targetCharacterId;

    /// <summary>The shooter.</summary>
    [SimState]
    public Character? towerCharacter;

    [SimState]
    public Character? myCharacter;

    [SimState]
    public uint towerAliveId;

    /// <summary>The shooter's tower part; none when the shooter is not a tower.</summary>
    [NotSimState("a part of the shooter, found from it")]
    public Tower? tower;

    [NotSimState("a part of the entity, compared with the entity")]
    public CharacterState? characterState;

    /// <summary>Where the projectile flies to.</summary>
    [SimState]
    public VInt3 aimToPositionLogic;

    [NotSimState("the drawn path")]
    public Vector3 rander_StartPosition;

    [NotSimState("the drawn path")]
    public Vector3 rander_AimToPosition;

    [NotSimState("the drawn path")]
    public Vector3 rander_AimOffset;

    [NotSimState("the drawn path")]
    public Vector3 startOffset;

    [NotSimState("the drawn path")]
    public Vector3 randomOffet;

    /// <summary>Where the impact ray starts: the tower's fire point at the launch.</summary>
    [NotSimState("the drawn impact")]
    public Vector3 particleAimHelperPoint;

    [NotSimState("the drawn path")]
    public Vector3 conner;

    /// <summary>The tower fire point the shot left from; -1 the head's own.</summary>
    [NotSimState("where the shot is drawn from")]
    public int randerfirePointIndex = -1;

    [SimState]
    public uint myCharacterId;

    [SimState]
    public uint towerCharacterId;

    /// <summary><see cref="Flying"/>, <see cref="Arrived"/> (the hit follows next frame) or <see cref="Done"/>.</summary>
    [SimState]
    public int hitted;

    [NotSimState("the drawn path")]
    public Vector3 endOffset;

    /// <summary>The buff a surviving target gets, from the shooting tower.</summary>
    [SimState]
    public string buffId = string.Empty;

    [SimState]
    public int buffLevel = 1;

    // A hit loop walks its own copy: what a hit sets off may query the shared list again.
    [NotSimState("scratch of one hit loop, empty between frames")]
    protected readonly List<Character> hitScratch = new();

    public override void OnLogicUpdate()
    {
        if (hitted == Done)
            return;
        var t = targetCharacter;
        if (t == null || t.IsDestroyed(targetAliveId))
        {
            CharacterManager.GetInstance().RemoveCharacter(myCharacterId, 0);
            return;
        }
        var b = t.baseObject;
        if (b != null)
            aimToPositionLogic = b.logicPosition;
        FlyOrHit();
    }

    /// <summary>The hit when the projectile arrived last frame, else a step towards the aim point.</summary>
    protected void FlyOrHit()
    {
        if (hitted == Arrived)
        {
            DoAttack();
            hitted = Done;
            return;
        }
        var own = myCharacter?.baseObject;
        if (own == null || characterState == null)
            return;
        int s = characterState.characterStateBase.moveSpeed.i;
        var d = aimToPositionLogic - own.logicPosition;
        if (d.sqrMagnitudeLong > (long)s * s)
        {
            d.Normalize();
            own.SetPosition(own.logicPosition + d * new VFactor(s, 1000), true, true);
        }
        else
        {
            own.SetPosition(aimToPositionLogic, true, true);
            hitted = Arrived;
        }
    }

    /// <summary>The hit: its own entity strikes with the copied values; a survivor gets the tower's buff.</summary>
    protected virtual void DoAttack()
    {
        var attacker = CharacterManager.GetInstance().GetCharacter(myCharacterId);
        var t = targetCharacter;
        if (attacker != null && t != null)
            HitWithBuffs(attacker, t, 1000, string.Empty, 1);
        OnHitTarget();
    }

    /// <summary>One hit at a scale; a target alive after it gets the tower's buff, then the extra one.</summary>
    protected void HitWithBuffs(Character attacker, Character t, int damageScale1000, string extraBuff, int extraLevel)
    {
        CommonFunc_GameLogic.Attack(attacker, t, damageScale1000);
        if (t.isDead)
            return;
        if (buffId.Length > 0)
            BuffManager.GetInstance().AddBuff(buffId, t, buffLevel);
        if (extraBuff.Length > 0)
            BuffManager.GetInstance().AddBuff(extraBuff, t, extraLevel);
    }

    /// <summary>
    /// A new shot from a pooled or new object: the target and the shooter with their handles, the
    /// tower's buff, the aim point, the entity's own id, and the drawn path from the fire point.
    /// </summary>
    public virtual void Set(Character target, uint myCharacterId, CharacterState characterState, uint towerCharacterId, int randerfirePointIndex)
    {
        var manager = CharacterManager.GetInstance();
        targetCharacter = target;
        targetCharacterId = target.id;
        targetAliveId = target.aliveId;
        this.characterState = characterState;
        this.towerCharacterId = towerCharacterId;
        towerCharacter = manager.GetCharacter(towerCharacterId);
        towerAliveId = towerCharacter?.aliveId ?? 0;
        tower = towerCharacter?.building as Tower;
        buffId = tower?.buffId ?? string.Empty;
        buffLevel = tower?.buffLevel ?? 1;
        this.randerfirePointIndex = randerfirePointIndex;
        aimToPositionLogic = target.baseObject?.logicPosition ?? VInt3.zero;
        this.myCharacterId = myCharacterId;
        myCharacter = manager.GetCharacter(myCharacterId);
        hitted = Flying;
        PrepareDrawnPath();
    }

    /// <summary>The impact effect, then the projectile's removal in this frame's state-event pass.</summary>
    public virtual void OnHitTarget()
    {
        ShowImpact();
        QueueRemoval();
    }

    protected void QueueRemoval()
    {
        var states = GameEvent.StateEventManager.GetInstance();
        var remove = states.pool.Get<GameEvent.StateEvent_RemoveCharacter>();
        remove.Set(myCharacterId);
        states.Add(remove);
    }

    /// <summary>Fills <see cref="hitScratch"/> with the enemies around a point, in query order.</summary>
    protected void CopyQuery(VInt3 point, VInt range, bool exact)
    {
        hitScratch.Clear();
        hitScratch.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(point, range, exact));
    }
}
