using System.Numerics;

/// <summary>
/// A building that attacks enemies by itself. Every AttackSpeed logic frames it tests its held
/// target (gone, dead or out of range drops it), chooses another when it has none, and shoots:
/// an instant hit, or a projectile created in the next logic frame. The choices draw only from
/// the shared generator; what the tower shows (head, muzzle, sound, animation) never feeds back.
/// </summary>
public partial class Tower : Building, AttackTool
{
    public const string FlyToolFolder = "Prefabs/FlyTools/";

    /// <summary>A new or upgraded tower waits this long beyond its interval before the first test.</summary>
    public const int FirstTestDelay = -20;

    /// <summary>The projectile template below <see cref="FlyToolFolder"/>; empty hits at once.</summary>
    [SimState]
    public string flyToolTemplateId = string.Empty;

    /// <summary>The head that turns to the target.</summary>
    [NotSimState("a scene object that is drawn")]
    public GameObject? towerObject;

    [NotSimState("a drawn effect")]
    public ParticleEffect? fireParticle;

    [NotSimState("a drawn effect")]
    public ParticleEffect? hitParticle;

    [NotSimState("a sound source")]
    public AudioSource? audioSource;

    /// <summary>A fixed point whose height corrects the head's aim.</summary>
    [NotSimState("a scene object that is drawn")]
    public Transform? firePointTransformNoMove;

    /// <summary>The fire point on the head.</summary>
    [NotSimState("a scene object that is drawn")]
    public Transform? firePointTransformMove;

    [NotSimState("scene objects that are drawn")]
    public List<Transform> list_firePointTransform_fire = new();

    /// <summary>The attack sound loops while the tower attacks.</summary>
    [NotSimState("how a sound plays")]
    public bool AudioLoop;

    [NotSimState("how an effect plays")]
    public bool FireParticleLoop;

    /// <summary>Impacts land on a random point of the target's aim box.</summary>
    [NotSimState("where an effect is drawn")]
    public bool ApplyRanderAimOffset;

    [NotSimState("whether the head is drawn turning")]
    public bool NeedRanferAimToTarget = true;

    /// <summary>The listed fire points in turn; false picks one at random for the looks.</summary>
    [NotSimState("where shots are drawn from")]
    public bool NeedRanderLoopFirePoint = true;

    /// <summary>The animation parameter "attack" stays set after a rendered frame.</summary>
    [NotSimState("how the model animates")]
    public bool isLoopTowerAnimation;

    /// <summary>Given to every target that survives a hit of this tower; empty gives none.</summary>
    [SimState]
    public string buffId = string.Empty;

    [SimState]
    public int buffLevel = 1;

    [SimState]
    public uint targetId;

    [SimState]
    public Character? target;

    /// <summary>The target's alive id when it was chosen.</summary>
    [SimState]
    public uint targetAliveId;

    /// <summary>Where on the target the head and impacts aim.</summary>
    public Vector3 rander_AimOffset;

    [NotSimState("the model's animation")]
    public Animator? towerAttackAnimator;

    [SimState]
    public bool hasTraget;

    /// <summary>Counts up to the attack interval; the cycle tests when it gets there.</summary>
    [SimState]
    public int caculateAttackFrameCount = FirstTestDelay;

    /// <summary>The listed fire point of the last shot; -1 stands for the head's fire point.</summary>
    [NotSimState("where a shot is drawn from, chosen at random for some towers")]
    public int randerFireIndex = -1;

    // The shot's template path, made once from the template name.
    [NotSimState("cached from flyToolTemplateId")]
    private string flyToolPath = string.Empty;

    [NotSimState("cached from flyToolTemplateId")]
    private string flyToolPathOf = string.Empty;

    // A hit loop walks its own copy: what a hit sets off may query the shared list again.
    [NotSimState("scratch of one hit loop, empty between frames")]
    protected readonly List<Character> hitScratch = new();

    /// <summary>The tower's own logic position.</summary>
    protected VInt3 Position => my_BaseObject?.logicPosition ?? VInt3.zero;

    public override void OnLogicUpdate()
    {
        if (inited && !CheckBuildingState_Logic())
            CheckAttack();
    }

    /// <summary>A new or upgraded tower: no target, the first test delayed.</summary>
    public override void Init_Normal_Logic(Character character, string technologyId)
    {
        base.Init_Normal_Logic(character, technologyId);
        towerAttackAnimator = buildingModel.IsAlive() ? buildingModel.GetComponentInChildren<Animator>(true) : null;
        DropTarget();
        targetId = 0;
        targetAliveId = 0;
        randerFireIndex = -1;
        caculateAttackFrameCount = FirstTestDelay;
    }

    /// <summary>An upgrade or research starts: the tower falls silent while it runs.</summary>
    public override void InitBuildOrResearch_Logic(BuildState state, bool isBuildingByPlayer, string technologyId)
    {
        if (fireParticle.IsAlive() && FireParticleLoop && fireParticle.IsPlaying)
            fireParticle.Stop();
        if (audioSource.IsAlive() && audioSource.IsPlaying)
            audioSource.Stop();
        base.InitBuildOrResearch_Logic(state, isBuildingByPlayer, technologyId);
    }

    /// <summary>The attack cycle: test the held target, choose one when none is held, then shoot or stop.</summary>
    public virtual void CheckAttack()
    {
        if (!CountToTest())
            return;
        var range = CycleRange();
        if (hasTraget)
            TestHeldTarget(range);
        if (hasTraget || ChooseTarget(range))
            Attack();
        else
            EndAttack();
    }

    /// <summary>One shot at the held target.</summary>
    public virtual void Attack()
    {
        OpenFire();
        Shoot(target, giveBuff: true);
    }

    /// <summary>What every shot shows first: the head aimed where the tower turns, the muzzle flash at the chosen fire point, the sound and the attack pose.</summary>
    protected void OpenFire()
    {
        if (NeedRanferAimToTarget)
            AimToTarget();
        PlayMuzzle(ChooseFirePoint(), restart: true);
        PlayShotSound();
        SetAttackAnimation(1);
    }

    /// <summary>No target: the muzzle and sound stop and the head rests. Changes no logic state.</summary>
    public virtual void EndAttack()
    {
        if (fireParticle.IsAlive() && fireParticle.IsPlaying)
            fireParticle.Stop();
        if (audioSource.IsAlive() && audioSource.IsPlaying)
            audioSource.Stop();
        SetAttackAnimation(0);
        rander_AimOffset = Vector3.Zero;
    }

    /// <summary>
    /// Adds a frame to the cycle's counter; true when it reached the attack interval, and then
    /// the counter starts again from 0, with or without a target.
    /// </summary>
    protected bool CountToTest()
    {
        var state = my_CharacterState;
        if (state == null)
            return false;
        caculateAttackFrameCount++;
        if (caculateAttackFrameCount < state.AttackSpeed)
            return false;
        caculateAttackFrameCount = 0;
        return true;
    }

    /// <summary>The range the cycle tests and queries within.</summary>
    protected virtual VInt CycleRange() => my_CharacterState?.AttackRange ?? 0;

    /// <summary>Drops the held target when it is gone, dead or beyond the range; one exactly at the range stays.</summary>
    protected void TestHeldTarget(VInt range)
    {
        var t = target;
        var b = t?.baseObject;
        if (t == null || b == null || t.IsDestroyed(targetAliveId) || t.isDead || (b.logicPosition - Position).sqrMagnitudeLong > (long)range.i * range.i)
            DropTarget();
    }

    protected void DropTarget()
    {
        hasTraget = false;
        target = null;
    }

    /// <summary>Chooses among the living enemies within range by the kind's rule; false when there are none.</summary>
    protected bool ChooseTarget(VInt range)
    {
        var candidates = CommonFunc.GetEnemyCheractersByPositionAndRange(Position, range, true);
        if (candidates.Count == 0)
            return false;
        HoldTarget(candidates[ChooseTargetIndex(candidates)]);
        return true;
    }

    /// <summary>The kind's choice among the candidates, in query order: here one draw of the shared generator.</summary>
    protected virtual int ChooseTargetIndex(List<Character> candidates) => GameData.g_srand.Next(candidates.Count);

    protected void HoldTarget(Character c)
    {
        hasTraget = true;
        target = c;
        targetId = c.id;
        targetAliveId = c.aliveId;
        rander_AimOffset = new Vector3(0, c.characterState?.rander_AimHeight ?? 0, 0);
    }

    /// <summary>
    /// The cycle of the kinds that choose again after some cycles: a held target is kept for at
    /// most <paramref name="max"/> further cycles and then dropped untested, so the choice is made
    /// again in the same cycle (possibly the same enemy).
    /// </summary>
    protected void CheckAttackChangingTarget(ref int count, int max)
    {
        if (!CountToTest())
            return;
        var range = CycleRange();
        if (hasTraget)
        {
            count++;
            if (count > max)
            {
                count = 0;
                DropTarget();
            }
            else
            {
                TestHeldTarget(range);
            }
        }
        if (!hasTraget)
        {
            count = 0;
            if (!ChooseTarget(range))
            {
                EndAttack();
                return;
            }
        }
        Attack();
    }

    /// <summary>
    /// The logic of a shot: an instant hit (a survivor gets the tower's buff when
    /// <paramref name="giveBuff"/>), or the projectile queued for the next logic frame.
    /// </summary>
    protected void Shoot(Character? at, bool giveBuff)
    {
        var me = myCharacter;
        if (me == null || at == null)
            return;
        if (flyToolTemplateId.Length == 0)
        {
            if (giveBuff)
                HitWithBuff(at);
            else
                CommonFunc_GameLogic.Attack(me, at, 1000);
            OnHitTarget();
            return;
        }
        var states = GameEvent.StateEventManager.GetInstance();
        var shot = states.pool.Get<GameEvent.StateEvent_NewFlyTool>();
        shot.Set(me.id, at.id, FlyToolPath(), randerFireIndex);
        states.AddToNext(shot);
    }

    /// <summary>One hit; a target still alive after it gets the tower's buff.</summary>
    protected void HitWithBuff(Character at)
    {
        var me = myCharacter;
        if (me == null)
            return;
        CommonFunc_GameLogic.Attack(me, at, 1000);
        if (!at.isDead && buffId.Length > 0)
            BuffManager.GetInstance().AddBuff(buffId, at, buffLevel);
    }

    /// <summary>
    /// The area hit: every enemy within the base range that lies strictly inside the rectangle
    /// from the tower towards the held target, <paramref name="w100"/> wide and
    /// <paramref name="l100"/> long (hundredths of a unit), is hit in query order. True when the
    /// query found anyone.
    /// </summary>
    protected bool HitInRectangle(int w100, int l100)
    {
        var t = target?.baseObject;
        var state = my_CharacterState;
        if (t == null || state == null)
            return false;
        var me = Position;
        var dir = t.logicPosition - me;
        CopyQuery(me, state.characterStateBase.attackRange, true);
        foreach (var e in hitScratch)
        {
            var b = e.baseObject;
            if (b != null && CommonFunc_GameLogic.IsPointInRectangleXZ(me, dir, w100, l100, b.logicPosition))
                HitWithBuff(e);
        }
        bool any = hitScratch.Count > 0;
        hitScratch.Clear();
        return any;
    }

    /// <summary>Fills <see cref="hitScratch"/> with the enemies around a point, in query order.</summary>
    protected void CopyQuery(VInt3 point, VInt range, bool exact)
    {
        hitScratch.Clear();
        hitScratch.AddRange(CommonFunc.GetEnemyCheractersByPositionAndRange(point, range, exact));
    }

    private string FlyToolPath()
    {
        if (!ReferenceEquals(flyToolPathOf, flyToolTemplateId))
        {
            flyToolPath = FlyToolFolder + flyToolTemplateId;
            flyToolPathOf = flyToolTemplateId;
        }
        return flyToolPath;
    }

    public override void ResetValues_Logic()
    {
        base.ResetValues_Logic();
        DropTarget();
        hitScratch.Clear();
    }
}
