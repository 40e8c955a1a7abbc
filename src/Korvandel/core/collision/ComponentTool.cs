/// <summary>An entity object's sibling components, looked up once and kept across pooled reuse.</summary>
public sealed class ComponentTool : Component
{
    public BaseObject? baseObject;
    public CharacterState? characterState;
    public Building? building;
    public AnimationControllerBase? animationControler;
    public SphereCollider? sphereCollider;
    public BoxCollider? boxCollider;
    public AudioSource? audioSource;
    public LockStepBehaviour[] logics = [];
    public EnemyBeHitRayChecker? enemyBeHitRayChecker;
    public FlyTool? flytool;
    public bool inited;

    public void Init(Character entity) => Init(entity.characterSide);

    /// <summary>Looks the parts up, once per object; an enemy's body parts too.</summary>
    public void Init(CharacterSide side)
    {
        if (inited) return;
        baseObject = GetComponent<BaseObject>();
        characterState = GetComponent<CharacterState>();
        building = GetComponent<Building>();
        animationControler = GetComponent<AnimationControllerBase>();
        sphereCollider = GetComponent<SphereCollider>();
        boxCollider = GetComponent<BoxCollider>();
        audioSource = GetComponent<AudioSource>();
        logics = GetComponentsInChildren<LockStepBehaviour>(true).ToArray();
        if (side == CharacterSide.Enemy) enemyBeHitRayChecker = GetComponent<EnemyBeHitRayChecker>();
        flytool = GetComponent<FlyTool>();
        inited = true;
    }

    /// <summary>Whether a hit object is one of this enemy's body parts.</summary>
    public bool CheckEnemyBeHitRayedObject(GameObject hit) => enemyBeHitRayChecker.IsAlive() && enemyBeHitRayChecker.Check(hit);
}

/// <summary>The scene objects that count as an enemy's body when a ray or a projectile hits.</summary>
public sealed class EnemyBeHitRayChecker : Component
{
    public List<GameObject> listCheckNode = new();

    public bool Check(GameObject hit)
    {
        foreach (var node in listCheckNode)
            if (ReferenceEquals(node, hit)) return true;
        return false;
    }
}
