/// <summary>
/// An enemy's body, once per logic frame: the death countdown, burning by day and healing by
/// night, the attack with its hit frame and a boss's growing damage, and the steps its brain
/// asks for. The animator only shows what the logic decided (EnemyAnimationController.Rander.cs);
/// nothing here reads it back, and the clip choices use the visual random only.
/// </summary>
public sealed partial class EnemyAnimationController : AnimationControllerBase
{
    // Death: the body lies still, then sinks, then the entity is removed.
    public const int DeadStillFrames = 40;
    public const int DeadRemoveAfter = 160;
    public const int SinkPerFrame = 25;

    /// <summary>Burns in daylight; tower-defence and post enemies do not.</summary>
    [SimState] public bool isDayDie = true;

    /// <summary>A boss's damage growth per hit, per mille of its first damage.</summary>
    [SimState] public int AddAttackPersentPerAttack1000 { get; set; }

    /// <summary>The damage before a boss's first hit; -1/1000 until recorded.</summary>
    [SimState] public VFactor attackValOriForBoss = new(-1, 1000);

    [NotSimState("link to the enemy's steering, compared through the position it gives")]
    public CharacterMoveChecker? cmc;

    [NotSimState("presentation: the enemy's sound source")]
    public AudioSource? audioSource;

    [NotSimState("read at set-up for the steering radius")]
    public SphereCollider? sphereCollider;

    [SimState] public bool isMoving;
    [SimState] public bool isAttacking;
    [SimState] public int attackFrameCount;

    /// <summary>0 before the hit, 1 after it.</summary>
    [SimState] public int attackState;

    [SimState] public Character? target;
    [SimState] public uint targetAliveId;
    [SimState] public bool dead;
    [SimState] public int deadFrameCount;

    [NotSimState("link to the enemy's registry record")]
    public Character? myCharacter;

    public bool IsDead => dead;

    /// <summary>
    /// Binds the body to its parts and brain and starts it afresh: enemy objects come from a pool
    /// and are initialised again for every spawn.
    /// </summary>
    public override void Init()
    {
        var obj = GameObject;
        if (!baseObject.IsAlive())
            baseObject = obj.GetComponent<BaseObject>();
        if (!characterState_Role.IsAlive())
            characterState_Role = obj.GetComponent<CharacterState>();
        if (!ai.IsAlive())
            ai = obj.GetComponent<EnemyAIBase>();
        if (!audioSource.IsAlive())
            audioSource = obj.GetComponent<AudioSource>();
        if (!sphereCollider.IsAlive())
            sphereCollider = obj.GetComponent<SphereCollider>();
        base.Init();
        // A reused body may carry another kind's colour now: the tint stack falls back to this one.
        if (colorController.IsAlive() && myRenderer.IsAlive())
            colorController.colorNormal = myRenderer.Material.color;
        myCharacter = baseObject == null ? null : CharacterManager.GetInstance().GetCharacter(baseObject.characterId);

        if (!cmc.IsAlive())
            cmc = obj.GetComponent<CharacterMoveChecker>() ?? obj.AddComponent<CharacterMoveChecker>();
        cmc.collisionAccuracy = CharacterMoveChecker.CollisionAccuracy.onetime;
        if (sphereCollider.IsAlive())
            cmc.radius = new VInt(sphereCollider.radius);
        cmc.Init();
        ai?.Init(baseObject, characterState_Role, this);

        InitAnimation_Rander();
        isDayDie = true;
        dead = false;
        deadFrameCount = 0;
        isMoving = false;
        isAttacking = false;
        attackFrameCount = 0;
        attackState = 0;
        target = null;
        targetAliveId = 0;
        bloodRecover = 0;
        attackValOriForBoss = new VFactor(-1, 1000);
        AnimatorToState(EnemyAnimationTag.Idle, 1);
    }

    public override void OnLogicUpdate()
    {
        if (dead)
        {
            CheckDead_Logic();
            return;
        }
        var state = characterState_Role;
        if (state == null)
            return;
        var clock = GameTimeController.GetInstance();
        if (!clock.isDay)
        {
            CheckBloodRecover();
        }
        else if (isDayDie && BurnByDay(state, clock))
        {
            return;
        }
        // A walk that got no step in the latest frame has ended (drawn only: logic never asks).
        var b = baseObject;
        if (isMoving && b != null && b.lastMoveLogicFrame != GameLogic.GameLogicFrame)
        {
            isMoving = false;
            AnimatorToState(EnemyAnimationTag.Idle, 1);
        }
        if (isAttacking)
            CheckAttack(state);
    }

    // Daylight takes a share of the maximum each frame, at least one point: on 12000-frame days
    // a full enemy lasts at least 400 frames. Answers true when it burned to death.
    private bool BurnByDay(CharacterState state, GameTimeController clock)
    {
        int loss = Math.Max(1, state.Max_Blood / (clock.frameOneDay / 30));
        if (state.ChangeBlood(-loss) || myCharacter == null)
            return false;
        CommonFunc_GameLogic.CharacterDead(myCharacter, myCharacter);
        return true;
    }

    // The hit lands once the count reaches the hit frame, the attack ends once it reaches the
    // interval; both tests are "at least", so an interval shorter than the hit frame still ends.
    private void CheckAttack(CharacterState state)
    {
        attackFrameCount++;
        if (attackFrameCount >= 2)
            AnimatorToState(EnemyAnimationTag.Idle, 1);
        if (attackState == 0)
        {
            if (attackFrameCount < state.AttackHitFrame)
                return;
            attackState = 1;
            var t = target;
            if (t != null && !t.IsDestroyed(targetAliveId) && myCharacter != null)
            {
                CommonFunc_GameLogic.Attack(myCharacter, t, 1000);
                PlayAttackSound_Rander();
                if (isBoss)
                    GrowBossDamage(state);
            }
        }
        else if (attackFrameCount >= state.AttackSpeed)
        {
            EndAttack();
        }
    }

    // Each hit adds the same share of the damage the boss started with.
    private void GrowBossDamage(CharacterState state)
    {
        var s = state.characterStateBase;
        if (attackValOriForBoss.nom < 0)
            attackValOriForBoss = state.Damage;
        int add = AddAttackPersentPerAttack1000 * attackValOriForBoss;
        s.Damage = s.damage + new VFactor(add, 1000);
    }

    private void EndAttack()
    {
        target = null;
        targetAliveId = 0;
        attackFrameCount = 0;
        attackState = 0;
        isAttacking = false;
    }

    /// <summary>
    /// Starts an attack on the unit: refused while attacking or dead. The enemy turns toward it
    /// smoothly; the hit comes at the hit frame.
    /// </summary>
    public bool Attack_Logic(Character unit)
    {
        if (isAttacking || dead)
            return false;
        isAttacking = true;
        target = unit;
        targetAliveId = unit.aliveId;
        attackFrameCount = 0;
        attackState = 0;
        var b = baseObject;
        var at = unit.baseObject;
        if (b != null && at != null)
            TurnTo(at.logicPosition - b.logicPosition, true);
        StartAttackAnimation_Rander();
        return true;
    }

    /// <summary>A steered step along a direction at the move speed; false when blocked. Refused (counted as moved) while attacking or dead.</summary>
    public bool MoveByDir_Logic(VInt3 dir)
    {
        if (isAttacking || dead)
            return true;
        var b = baseObject;
        var state = characterState_Role;
        if (b == null || state == null || cmc == null)
            return true;
        b.SetDir(Flat(dir), false);
        ShowWalk(state);
        var (point, moved) = cmc.GetMoveablePoint(state.MoveSpeed.i);
        if (!moved)
            return false;
        b.SetPosition(point, true, true);
        isMoving = true;
        return true;
    }

    public override void Move_Logic(VInt2 dir, bool isLinear) => MoveByDir_Logic(new VInt3(dir.x, 0, dir.y));

    /// <summary>A step without steering, facing it at once; refused while attacking or dead.</summary>
    public void MoveNoHit_Logic(VInt3 step) => MoveNoHit(step, false);

    /// <summary>A step without steering, turning toward it smoothly (tower-defence paths).</summary>
    public void MoveNoHit_Logic_RotateIsLinear(VInt3 step) => MoveNoHit(step, true);

    private void MoveNoHit(VInt3 step, bool smoothTurn)
    {
        if (isAttacking || dead)
            return;
        var b = baseObject;
        var state = characterState_Role;
        if (b == null || state == null)
            return;
        ShowWalk(state);
        TurnTo(step, smoothTurn);
        b.SetPosition(b.logicPosition + step, true, true);
        isMoving = true;
    }

    /// <summary>Puts the enemy on a point (a path node reached).</summary>
    public void PlaceAt_Logic(VInt3 point)
    {
        var b = baseObject;
        if (b == null || dead)
            return;
        b.SetPosition(point, true, true);
        isMoving = true;
    }

    private void TurnTo(VInt3 toward, bool smooth)
    {
        toward = Flat(toward);
        if (toward.x == 0 && toward.z == 0)
            return;
        baseObject?.SetDir(toward.NormalizeTo(1000), smooth);
    }

    private static VInt3 Flat(VInt3 v) => new(v.x, 0, v.z);

    // The walk clip at the enemy's speed factor.
    private void ShowWalk(CharacterState state)
    {
        var up = state.MoveSpeed_Up;
        float speed = Math.Max(0.1f, 1f + (up.den == 0 ? 0f : up.single));
        AnimatorToWalk(speed);
    }

    /// <summary>
    /// Starts dying: attack, movement, target and post link cleared, the death clip, a flyer's
    /// model brought down, the tints gone. The death countdown runs from here.
    /// </summary>
    public override void RunDie_Logic()
    {
        EndAttack();
        isMoving = false;
        rpgBlock = null;
        dead = true;
        deadFrameCount = 0;
        StartDeathAnimation_Rander();
        colorController?.ClearColor();
    }

    // While dead: the body lies still, then sinks, then its removal is queued every frame until it is gone.
    private void CheckDead_Logic()
    {
        deadFrameCount++;
        var b = baseObject;
        if (b == null)
            return;
        if (deadFrameCount > DeadStillFrames)
            b.SetPosition(b.logicPosition - new VInt3(0, SinkPerFrame, 0), true, false);
        if (deadFrameCount > DeadRemoveAfter && b.characterId != 0)
        {
            rander_animatorOn = false;
            var manager = GameEvent.StateEventManager.GetInstance();
            var remove = manager.pool.Get<GameEvent.StateEvent_RemoveCharacter>();
            remove.Set(b.characterId);
            manager.Add(remove);
        }
    }

    /// <summary>Whether the animation may change: neither attacking nor dead.</summary>
    public bool canChangeAnimation() => !isAttacking && !dead;
}
