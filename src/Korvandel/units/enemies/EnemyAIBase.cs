/// <summary>
/// An enemy's brain, once per logic frame while its body lives. On survival and area stages it
/// waits and wanders, notices player-side units within its warning range, chases them along
/// routes of the path finder and attacks them; a post's enemy stays tied to its post. On
/// tower-defence stages it only walks its path to the end. Every random choice comes from the
/// shared generator, in the registry's slot order.
/// </summary>
public partial class EnemyAIBase : LockStepBehaviour
{
    public const int warningRange_INT = 10000;
    public const int followDis_INT1000 = 20000;
    public const int pathCaculatedLockCountDen = 5;
    public const int maxMoveCountOneTime = 35;

    /// <summary>Frames before a fresh route may be searched again.</summary>
    public const int FreshSearchLock = 10;

    private const long FollowDistanceSq = (long)followDis_INT1000 * followDis_INT1000;

    [SimState] public VInt warningRange = warningRange_INT;

    [NotSimState("link to the enemy's transform, compared on the entity")]
    public BaseObject? myBaseObject;

    [NotSimState("link to the enemy's attributes, compared on the entity")]
    public CharacterState? myCharacterState_Role;

    [NotSimState("link to the enemy's body, compared on the entity")]
    public EnemyAnimationController? enemyAnimationController;

    /// <summary>A fast spawn: it hunts a building or hero at once and follows it however far.</summary>
    [SimState] public bool gogogo;

    [SimState] public Character? targetCharacter;
    [SimState] public uint targetAliveId;
    [SimState] public VInt3 targetPosition;
    [SimState] public bool hasTargetPosition;

    /// <summary>The route being walked (this brain's own list), or none.</summary>
    [SimState] public List<VInt3>? path;

    /// <summary>Frames before the next route search.</summary>
    [SimState] public int pathCaculatedLockCount;

    /// <summary>Failed searches; it only grows, so a brain that often fails searches ever more rarely.</summary>
    [SimState] public int pathCaculatedLockCountNom;

    [SimState] public int pathIndex;
    [SimState] public VInt3 randomIdleDir;
    [SimState] public int randomIdleFrameCount_Last;
    [SimState] public int randomIdleFrameCount_Now;

    /// <summary>On an idle walk.</summary>
    [SimState] public bool idleMove;

    /// <summary>Enemies on an idle walk, all enemies together; reset at battle end.</summary>
    [SimState] public static int nowMoveCount;

    /// <summary>Frames to wait after starting an attack.</summary>
    [SimState] public int attackNeetFrameTime;

    /// <summary>The enemy's own registry entry (tower-defence stages).</summary>
    [NotSimState("the enemy's own entity")]
    public Character? myPlayerCharacter;

    /// <summary>The tower-defence path, from its start to the exit.</summary>
    [NotSimState("authored in the stage asset")]
    public List<VInt3>? tdPath;

    // A flag, not a bound routine: a thousand brains each reading a delegate of its own is a
    // thousand more cache lines a frame.
    [NotSimState("chosen by the stage mode")]
    private Mode mode;

    // The route's storage: a search's answer belongs to the path finder's frame log, so it is copied here.
    // Room for a long route from the start, so a brain's first searches do not grow it mid-battle.
    [NotSimState("the storage behind path, compared there")]
    private readonly List<VInt3> ownPath = new(32);

    /// <summary>Whether the brain has a unit to chase (a struck enemy without one turns on its attacker).</summary>
    public bool HasTarget => targetCharacter != null;

    /// <summary>The post that owns this enemy, or none.</summary>
    private RPGEnemyCreatePointBlock? Post => enemyAnimationController?.rpgBlock;

    /// <summary>
    /// Set-up for a spawn: the behaviour of the stage mode, every state of the last life cleared,
    /// the links kept once set.
    /// </summary>
    public void Init(BaseObject? baseObject, CharacterState? characterState_Role, EnemyAnimationController controller)
    {
        mode = GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td ? Mode.Td : Mode.World;
        Reset();
        if (!myBaseObject.IsAlive())
            myBaseObject = baseObject;
        if (!myCharacterState_Role.IsAlive())
            myCharacterState_Role = characterState_Role;
        if (!enemyAnimationController.IsAlive())
            enemyAnimationController = controller;
        gogogo = false;
    }

    public void Reset()
    {
        targetCharacter = null;
        targetAliveId = 0;
        targetPosition = VInt3.zero;
        hasTargetPosition = false;
        path = null;
        ownPath.Clear();
        pathCaculatedLockCount = 0;
        pathIndex = 0;
        myPlayerCharacter = null;
        attackNeetFrameTime = 0;
        randomIdleFrameCount_Last = 0;
        randomIdleFrameCount_Now = 0;
        randomIdleDir = VInt3.zero;
        idleMove = false;
        warningRange = warningRange_INT;
        tdPath = null;
    }

    public override void OnLogicUpdate()
    {
        var body = enemyAnimationController;
        if (mode == Mode.None || !body.IsAlive() || body.IsDead)
            return;
        if (mode == Mode.Td)
            OnLogicUpdate_ForTdType();
        else
            OnLogicUpdate_ForWorldType();
    }

    private enum Mode : byte
    {
        None,
        World,
        Td,
    }

    /// <summary>
    /// Whether a unit that struck this enemy may become its target: always while it chases no
    /// point; a post's enemy going home never turns; any other only on a unit within 20 units.
    /// </summary>
    public bool IsAbleToBindTarget(Character unit)
    {
        if (!hasTargetPosition)
            return true;
        if (Post != null)
            return false;
        var b = myBaseObject;
        var at = unit.baseObject;
        return b != null && at != null && (at.logicPosition - b.logicPosition).sqrMagnitudeLong < FollowDistanceSq;
    }

    /// <summary>Makes the unit the target, dropping a target point.</summary>
    public void BindTarget(Character unit)
    {
        targetCharacter = unit;
        targetAliveId = unit.aliveId;
        hasTargetPosition = false;
    }

    /// <summary>Makes a point the target, dropping the unit.</summary>
    public void BindTargetPosition(VInt3 p)
    {
        UnbindNowTarget();
        targetPosition = p;
        hasTargetPosition = true;
    }

    public void UnbindNowTarget()
    {
        targetCharacter = null;
        targetAliveId = 0;
    }

    /// <summary>A path to walk from its first node.</summary>
    public void SetTdPath(List<VInt3> list)
    {
        tdPath = list;
        pathIndex = 0;
    }

    // None, dead, or destroyed since it was chosen (its record went to another entity).
    private bool TargetGone()
    {
        var t = targetCharacter;
        return t == null || t.isDead || t.IsDestroyed(targetAliveId);
    }
}
