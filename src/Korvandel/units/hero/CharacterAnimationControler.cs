/// <summary>
/// A hero's action controller: turns its player's state events into moves, sprints, swings,
/// shots and hand work, and runs the hero's own upkeep once per logic frame (death, health and
/// stamina, food, the timed lock and count the skills use, the attack cycle). The animator only
/// follows what the logic decided; nothing here reads it back.
/// </summary>
public partial class CharacterAnimationControler : AnimationControllerBase
{
    public const string AttackClipName = "Mine1/Attack1";
    public const int DefaultAttackCancelableFrame = 15;

    // Death: the body lies still, then sinks, then the entity is removed.
    private const int DeadStillFrames = 40;
    private const int DeadRemoveAfter = 100;
    private const int SinkPerFrame = 9;

    [NotSimState("presentation: the build-knock clip")]
    public AudioClip? BuildSound;

    [NotSimState("presentation: the small hammer on the model")]
    public GameObject? Harmmer;

    [NotSimState("presentation: the big hammer on the model")]
    public GameObject? Harmmer_Big;

    [NotSimState("presentation: the arrow on the bow")]
    public GameObject? Arrow;

    /// <summary>The two melee rectangles in hundredths of a unit, width across and length along the facing.</summary>
    [SimState] public int attackRange_w100_Small = 200;
    [SimState] public int attackRange_L100_Small = 300;
    [SimState] public int attackRange_w100_Big = 400;
    [SimState] public int attackRange_L100_Big = 400;

    /// <summary>The current melee rectangle.</summary>
    [SimState] public int attackRange_w100;
    [SimState] public int attackRange_L100;

    [NotSimState("link to the hero's registry record")]
    public Character? myCharacter;

    [NotSimState("link to the hero's steering, compared through the position it gives")]
    public CharacterMoveChecker? cmc;

    [NotSimState("presentation: the hero's sound source")]
    public AudioSource? audioSource;

    [NotSimState("read once at set-up for the steering radius")]
    public SphereCollider? sphereCollider;

    [SimState] public bool isMoving;
    [SimState] public bool isBuilding;
    [SimState] public uint buildingCharacterId;
    [SimState] public bool isFixing;
    [SimState] public uint fixingCharacterId;
    [SimState] public bool isDigging;
    [SimState] public uint diggingCharacterId;

    /// <summary>0 no attack, 1 swinging, 2 hit done, 3 cancelable.</summary>
    [SimState] public int attackProgress;

    /// <summary>Frames since the attack started.</summary>
    [SimState] public int attackFrameCount;

    [SimState] public int attackCancelableFrame = DefaultAttackCancelableFrame;

    /// <summary>Seconds of the swing clip; it sets only the drawn speed of a swing.</summary>
    [NotSimState("presentation: the length of the swing clip")]
    public float attackAnimationTime = 1;

    [SimState] public bool dead;
    [SimState] public int deadFrameCount;
    [SimState] public bool isSpeedUp;

    /// <summary>The timed lock: frames left, and the bits of <see cref="CharacterAnimationTag"/> it blocks.</summary>
    [SimState] public int lockFrame;
    [SimState] public int lockTag;

    [NotSimState("a pending skill step; HasLockCallbacks compares it")]
    public Action? LockFinishCallback;

    [NotSimState("a pending skill step; HasLockCallbacks compares it")]
    public Action<int>? LockPerFrameCallback;

    /// <summary>The timed count: frames left.</summary>
    [SimState] public int animationUpdateFrame;

    [NotSimState("a pending skill step; HasCountCallbacks compares it")]
    public Action? UpdateFinishCallback;

    [NotSimState("a pending skill step; HasCountCallbacks compares it")]
    public Action<int>? UpdatePerFrameCallback;

    /// <summary>Stamina regeneration in thousandths.</summary>
    [SimState] public VInt tili_recover;

    /// <summary>Starvation in thousandths of a health point.</summary>
    [SimState] public VInt noFoodCostblood;

    [SimState] public CharacterAttackType attackType = CharacterAttackType.normal;

    [NotSimState("link to the game clock")]
    public GameTimeController? gameTimeControllerInstance;

    /// <summary>Runs at the next hit instead of the ordinary hit; kept until a hit or death.</summary>
    [NotSimState("a pending skill step; HasAttackHitCallback compares it")]
    public Action? AttackAnimHitCallback;

    /// <summary>The hero's running skill, made at its first skill.</summary>
    [SimState]
    public HeroSkills? skills;

    [SimState] private bool HasLockCallbacks => LockFinishCallback != null || LockPerFrameCallback != null;
    [SimState] private bool HasCountCallbacks => UpdateFinishCallback != null || UpdatePerFrameCallback != null;
    [SimState] private bool HasAttackHitCallback => AttackAnimHitCallback != null;

    /// <summary>Whether sprinting is on.</summary>
    public bool IsSpeedUp => isSpeedUp;

    /// <summary>Whether an attack runs; the attack buttons of the HUD grey out on it.</summary>
    public bool IsAttacking() => attackProgress > 0;

    /// <summary>
    /// Binds the controller to its unit and starts it afresh: a pooled hero object is used
    /// again for a new hero, so nothing of the previous one may stay.
    /// </summary>
    public override void Init()
    {
        base.Init();
        var obj = GameObject;
        if (!baseObject.IsAlive())
            baseObject = obj.GetComponent<BaseObject>();
        if (!characterState_Role.IsAlive())
            characterState_Role = obj.GetComponent<CharacterState>();
        if (!audioSource.IsAlive())
            audioSource = obj.GetComponent<AudioSource>();
        if (!sphereCollider.IsAlive())
            sphereCollider = obj.GetComponent<SphereCollider>();
        myCharacter = baseObject == null ? null : CharacterManager.GetInstance().GetCharacter(baseObject.characterId);
        gameTimeControllerInstance = GameTimeController.GetInstance();

        if (!animator.IsAlive() && characterObject.IsAlive())
        {
            animator = characterObject.GetComponent<Animator>();
            if (animator != null)
            {
                foreach (var (clip, length) in animator.Clips)
                {
                    if (clip == AttackClipName)
                        attackAnimationTime = length;
                }
            }
        }

        HideHarmmer(false);
        HideHarmmer(true);
        HideArrow();
        SwitchDamageChecker(false);
        foreach (var recver in obj.GetComponentsInChildren<AnimationEventRecver>(true))
            recver.Bind(this);

        if (!cmc.IsAlive())
            cmc = obj.GetComponent<CharacterMoveChecker>() ?? obj.AddComponent<CharacterMoveChecker>();
        cmc.collisionAccuracy = CharacterMoveChecker.CollisionAccuracy.high;
        if (sphereCollider.IsAlive())
            cmc.radius = new VInt(sphereCollider.radius);
        cmc.Init();

        ResetDynamicState();
    }

    private void ResetDynamicState()
    {
        bloodRecover = 0;
        tili_recover = 0;
        noFoodCostblood = 0;
        isMoving = false;
        isBuilding = false;
        buildingCharacterId = 0;
        isFixing = false;
        fixingCharacterId = 0;
        isDigging = false;
        diggingCharacterId = 0;
        attackProgress = 0;
        attackFrameCount = 0;
        attackType = CharacterAttackType.normal;
        AttackAnimHitCallback = null;
        dead = false;
        deadFrameCount = 0;
        isSpeedUp = false;
        lockFrame = 0;
        lockTag = 0;
        LockFinishCallback = null;
        LockPerFrameCallback = null;
        animationUpdateFrame = 0;
        UpdateFinishCallback = null;
        UpdatePerFrameCallback = null;
        skills?.Reset();
        AnimatorToState(CharacterAnimationTag.Idle, 1);
        // A transformation the previous hero died in leaves the model grown.
        if (characterObject.IsAlive())
            characterObject.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public override void OnLogicUpdate()
    {
        if (CheckDead())
            return;
        CheckBloodRecover();
        CheckTiliRecover();
        CheckFood();
        CheckCount();
        if (lockFrame > 0)
        {
            CheckLock();
            return;
        }
        // A walk that got no step in the latest frame has ended.
        var b = baseObject;
        if (isMoving && b != null && b.lastMoveLogicFrame != GameLogic.GameLogicFrame)
        {
            isMoving = false;
            AnimatorToState(CharacterAnimationTag.Idle, 1);
        }
        CheckAttack();
    }

    private void CheckTiliRecover()
    {
        var state = characterState_Role;
        if (state == null)
            return;
        int points = Accumulate(ref tili_recover, state.Tili_Recover.i);
        if (points > 0)
            state.ChangeTili(points);
    }

    // Survival stages only: food runs down, and without it the hero starves in half a day.
    private void CheckFood()
    {
        var state = characterState_Role;
        if (state == null || GameManager.GetStageEnemyRefreshType() != StageEnemyRefreshType.world)
            return;
        if (state.characterStateBase.food > 0)
        {
            state.ChangeFood(-state.FoodCost);
            return;
        }
        int halfDay = (gameTimeControllerInstance?.frameOneDay ?? 12000) / 2;
        int points = Accumulate(ref noFoodCostblood, state.Blood_Recover.i + (int)((long)state.Max_Blood * 1000 / halfDay));
        if (points > 0 && !state.ChangeBlood(-points) && myCharacter != null)
            CommonFunc_GameLogic.CharacterDead(null, myCharacter);
    }

    private void CheckCount()
    {
        if (animationUpdateFrame <= 0)
            return;
        UpdatePerFrameCallback?.Invoke(animationUpdateFrame);
        animationUpdateFrame--;
        if (animationUpdateFrame != 0)
            return;
        var finish = UpdateFinishCallback;
        UpdateFinishCallback = null;
        UpdatePerFrameCallback = null;
        finish?.Invoke();
    }

    private void CheckLock()
    {
        LockPerFrameCallback?.Invoke(lockFrame);
        lockFrame--;
        if (lockFrame != 0)
            return;
        lockTag = 0;
        var finish = LockFinishCallback;
        LockFinishCallback = null;
        LockPerFrameCallback = null;
        finish?.Invoke();
    }

    /// <summary>Locks the hero for some frames against the actions of the given tag bits.</summary>
    public void LockByFrame(int frame, int lockTag, Action<int>? perFrame, Action? finish)
    {
        lockFrame = frame;
        this.lockTag = lockTag;
        LockPerFrameCallback = perFrame;
        LockFinishCallback = finish;
    }

    /// <summary>Counts some frames down, calling back each frame and at the end.</summary>
    public void CountByFrame(int frame, Action<int>? perFrame, Action? finish)
    {
        animationUpdateFrame = frame;
        UpdatePerFrameCallback = perFrame;
        UpdateFinishCallback = finish;
    }

    /// <summary>Whether the timed count is free.</summary>
    public bool IsCanCountByFrame() => animationUpdateFrame <= 0;

    /// <summary>Starts dying: work and walking stop, the pending hit is dropped, the tints go.</summary>
    public override void RunDie_Logic()
    {
        CheckCancelDoingWork();
        deadFrameCount = 0;
        dead = true;
        AttackAnimHitCallback = null;
        AnimatorToState(CharacterAnimationTag.Dead, 1);
        colorController?.ClearColor();
    }

    // While dead: the body lies still, then sinks, then its removal is queued every frame until it is gone.
    private bool CheckDead()
    {
        if (!dead)
            return false;
        deadFrameCount++;
        var b = baseObject;
        if (deadFrameCount > DeadStillFrames && b != null)
            b.SetPosition(b.logicPosition - new VInt3(0, SinkPerFrame, 0), true, false);
        if (deadFrameCount > DeadRemoveAfter && b != null && b.characterId != 0)
        {
            var manager = GameEvent.StateEventManager.GetInstance();
            var remove = manager.pool.Get<GameEvent.StateEvent_RemoveCharacter>();
            remove.Set(b.characterId);
            manager.Add(remove);
        }
        return true;
    }
}
