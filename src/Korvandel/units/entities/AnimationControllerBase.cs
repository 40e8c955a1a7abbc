/// <summary>
/// The per-logic-frame action controller shared by heroes and enemies: the links to the unit's
/// parts, the tint stack, health regeneration and the hooks the state events call.
/// </summary>
public abstract class AnimationControllerBase : LockStepBehaviour
{
    /// <summary>The animator's integer parameter that picks the state.</summary>
    public const string CharacterAnimationParam_AnimChange = "AnimationTag";
    public const string AnimationNamePart_Attack = "attack";
    public const string AnimationNamePart_Walk = "walk";
    public const string AnimationNamePart_Death = "death";
    public const string AnimationNamePart_Idle = "idle";

    [NotSimState("the drawn model's renderer")]
    public MeshRenderer? myRenderer;

    [NotSimState("the drawn model, which carries the animator")]
    public GameObject? characterObject;

    [SimState]
    public bool isBoss;

    /// <summary>The spawn rule this enemy came from in its rule group, or -1.</summary>
    [SimState]
    public int refreshedoutByFastIndex = -1;

    [NotSimState("link to the post that owns this enemy; the post is compared where it lives")]
    public RPGEnemyCreatePointBlock? rpgBlock;

    [NotSimState("presentation: the animation state machine")]
    public Animator? animator;

    [NotSimState("link to the unit's attributes, compared on the entity")]
    public CharacterState? characterState_Role;

    [NotSimState("link to the unit's transform, compared on the entity")]
    public BaseObject? baseObject;

    [NotSimState("presentation: the tint stack")]
    public ColorController? colorController;

    /// <summary>Health regeneration in thousandths of a point, applied a whole point at a time.</summary>
    [SimState]
    public VInt bloodRecover;

    [NotSimState("link to an enemy's brain")]
    public EnemyAIBase? ai;

    public abstract override void OnLogicUpdate();

    public abstract void RunDie_Logic();

    public virtual void Move_Logic(VInt2 dir, bool isLinear)
    {
    }

    public virtual void Build_Logic(uint buildingCharacterId)
    {
    }

    public virtual void Fix_Logic(uint fixingCharacterId)
    {
    }

    public virtual void Dig_Logic(uint diggingCharacterId)
    {
    }

    [NotSimState("a copy of the attributes' blood_recover, kept by its change counter")] private int recoverCopy;
    [NotSimState("a copy of the attributes' blood_recover, kept by its change counter")] private long recoverReadAt = -1;
    [NotSimState("a copy of the attributes' blood_recover, kept by its change counter")] private CharacterState? recoverOf;

    /// <summary>
    /// Adds the frame's regeneration; whole points are healed once more than one has gathered,
    /// and dropped at full health. The remainder stays.
    /// </summary>
    public virtual void CheckBloodRecover()
    {
        var state = characterState_Role;
        if (state == null)
            return;
        // Every unit asks every logic frame, and the answer lies two objects away: it is read
        // again only when some regeneration changed or the unit's attributes are others.
        long version = CharacterStateCaculate.BloodRecoverVersion;
        if (version != recoverReadAt || !ReferenceEquals(state, recoverOf))
        {
            recoverCopy = state.Blood_Recover.i;
            recoverReadAt = version;
            recoverOf = state;
        }
        int points = Accumulate(ref bloodRecover, recoverCopy);
        if (points > 0 && state.characterStateBase.blood != state.Max_Blood)
            state.ChangeBlood(points);
    }

    /// <summary>
    /// Adds thousandths to an accumulator; once it holds more than one whole, answers the whole
    /// units and keeps the remainder. Exactly one whole waits for the next frame.
    /// </summary>
    protected static int Accumulate(ref VInt accumulator, int thousandths)
    {
        int a = accumulator.i + thousandths;
        if (a <= 1000)
        {
            accumulator = a;
            return 0;
        }
        accumulator = a % 1000;
        return a / 1000;
    }

    /// <summary>Gives the object a tint stack bound to the model's renderer.</summary>
    public virtual void Init()
    {
        if (!colorController.IsAlive())
            colorController = GetComponent<ColorController>() ?? GameObject.AddComponent<ColorController>();
        colorController.Init(myRenderer);
    }
}
