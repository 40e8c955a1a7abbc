using System.Numerics;

/// <summary>
/// Pool of scene objects per template path. Idle objects are parked, not deactivated: they
/// stand in a row per template far below the play area, their animations holding their poses,
/// and are handed out last in, first out.
/// Each nightfall trims every pool to what was in use at its busiest since the last trim.
/// </summary>
public sealed class ObjectCreator : Global.SceneSingleton<ObjectCreator>
{
    /// <summary>The idle objects of one template and its use counts since the last trim.</summary>
    public sealed class PoolItem
    {
        public readonly List<GameObject> listObject = new();

        /// <summary>Taken from this pool minus returned to it; objects built new are not
        /// counted, so this can fall below 0.</summary>
        public int usedCount;

        public int usedCount_Max;
    }

    public const string parObjectName = "P";
    private const string DefaultParentName = "Characters";
    private const float FirstParkingRow = -20f;
    private const float ParkingRowStep = 2f;
    private const float ParkingSpacing = 2f;
    // Beyond the pools' rows, which grow from FirstParkingRow downwards one template at a time.
    private const float WarmedRow = -400f;

    public Transform? characterRoot;
    public bool isInited;

    // Insertion-ordered so that trims and resets always walk the pools in the same order.
    private readonly OrderedDictionary<string, PoolItem> pool_Obj = new();
    private readonly Dictionary<string, ObjectTemplate?> pool_Template = new();
    private readonly Dictionary<string, float> poolLocationZ = new();
    private float poolz = FirstParkingRow;
    private readonly List<string> releasedPools = new();

    // Storage only, so a busy frame takes none: per path, how many objects were ever built (no
    // more can wait in its pool at once, so its list gets that room when they are built), and
    // the lists of pools a trim forgot or of paths built ahead, reused when the pool comes back.
    private readonly Dictionary<string, int> made = new();
    private readonly Dictionary<string, PoolItem> spareItems = new();

    // Objects built ahead at battle start, never used, by path; taken only when a pool has no
    // idle object, in place of building one, so the pools and their trims run as without them.
    private readonly Dictionary<string, List<GameObject>> warmed = new();

    // Whether the default parent was looked for by name since the last scene load. The lookup
    // walks every object of the scene, a thousand enemies' worth at night, so a miss is kept too.
    private bool rootSought;
    private Action<string>? onSceneLoaded;

    protected override void Awake()
    {
        base.Awake();
        // A new scene may bring the parent the last one lacked.
        onSceneLoaded ??= _ => rootSought = false;
        SceneManager.SceneLoaded += onSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded != null)
            SceneManager.SceneLoaded -= onSceneLoaded;
        base.OnDestroy();
    }

    /// <summary>Battle set-up: the default parent, and the nightly trim.</summary>
    public void Init(Transform? characterRoot)
    {
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.NightCome, OnNightCome);
        this.characterRoot = characterRoot;
        isInited = true;
    }

    /// <summary>
    /// An idle object of the path, or a new one from its template; none (logged) when the
    /// template does not exist. Pooled objects are not reset: the caller re-initialises them.
    /// </summary>
    public GameObject? Create(string path, Transform? useCharacterRoot = null, ObjectTemplate? useTemplate = null)
    {
        if (!isInited && !characterRoot.IsAlive() && !rootSought)
        {
            characterRoot = GameObject.Find(DefaultParentName)?.Transform;
            rootSought = true;
        }

        GameObject? obj = pool_Obj.TryGetValue(path, out var pool) ? TakeIdle(pool) : null;
        if (obj != null)
        {
            pool!.usedCount++;
            if (pool.usedCount > pool.usedCount_Max)
                pool.usedCount_Max = pool.usedCount;
        }
        else
            obj = TakeWarmed(path);
        bool parked = obj != null;
        if (obj == null)
        {
            var template = GetTemplateById(path, useTemplate);
            if (template == null)
            {
                Log.Error($"ObjectCreator: no template at \"{path}\"");
                return null;
            }
            obj = Build(path, template);
            Made(path, 1);
        }

        var parent = useCharacterRoot.IsAlive() ? useCharacterRoot : characterRoot.IsAlive() ? characterRoot : null;
        if (parent != null)
            obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        if (parked)
            HoldPoses(obj, false);
        return obj;
    }

    // A parked body's animations keep their clocks and events but write no pose until it is handed out: the rows
    // stand behind every camera, and the poses of a parked crowd were most of what it cost a frame.
    private readonly List<Animator> heldAnimators = new(4);

    private void HoldPoses(GameObject obj, bool hold)
    {
        obj.GetComponentsInChildren(true, heldAnimators);
        foreach (var animator in heldAnimators)
            animator.HoldPose = hold;
        heldAnimators.Clear();
    }

    private static GameObject Build(string path, ObjectTemplate template)
    {
        var obj = template.Instantiate();
        var recycle = obj.GetComponent<ParticleRecycle>();
        if (recycle != null)
        {
            recycle.LogTemplateId(path);
            obj.Name = parObjectName;
        }
        return obj;
    }

    /// <summary>
    /// Builds objects of a path ahead until <paramref name="count"/> wait unused, parked below the
    /// play area. Each is as its template made it, and is handed out only where a new one would
    /// be built: taking it counts as building, so the pool's use counts and trims stay the same.
    /// <paramref name="prepare"/> may build ahead what the object's first use would make of its own.
    /// </summary>
    public void Warm(string path, int count, Action<GameObject>? prepare = null)
    {
        var template = GetTemplateById(path);
        if (template == null)
            return;
        if (!warmed.TryGetValue(path, out var list))
            warmed[path] = list = new List<GameObject>(count);
        int built = 0;
        while (list.Count < count)
        {
            var obj = Build(path, template);
            prepare?.Invoke(obj);
            obj.Transform.SetParent(Transform, false);
            obj.Transform.LocalPosition = new Vector3(ParkingSpacing * (list.Count + 1), 0f, WarmedRow);
            HoldPoses(obj, true);
            list.Add(obj);
            built++;
        }
        if (built > 0)
            Made(path, built);
    }

    // Counts objects built for a path and gives its pool, or the storage kept for it, room for them all.
    private void Made(string path, int count)
    {
        int all = made.GetValueOrDefault(path) + count;
        made[path] = all;
        if (pool_Obj.TryGetValue(path, out var pool))
            pool.listObject.EnsureCapacity(all);
        else if (spareItems.TryGetValue(path, out var spare))
            spare.listObject.EnsureCapacity(all);
        else
        {
            // The pool they will go back to is made now too, and room for its entry, and for it in a trim's list.
            spareItems[path] = spare = new PoolItem();
            spare.listObject.EnsureCapacity(all);
            pool_Obj.EnsureCapacity(pool_Obj.Count + spareItems.Count);
            poolLocationZ.EnsureCapacity(poolLocationZ.Count + spareItems.Count);
            releasedPools.EnsureCapacity(pool_Obj.Count + spareItems.Count);
        }
    }

    /// <summary>Unused objects built ahead for a path.</summary>
    internal int WarmedCount(string path) => warmed.TryGetValue(path, out var list) ? list.Count : 0;

    private GameObject? TakeWarmed(string path)
    {
        if (!warmed.TryGetValue(path, out var list))
            return null;
        while (list.Count > 0)
        {
            var obj = list[^1];
            list.RemoveAt(list.Count - 1);
            if (obj.IsAlive())
                return obj;
        }
        return null;
    }

    // The last idle object still alive; one destroyed with a parent it was parked under is dropped.
    private static GameObject? TakeIdle(PoolItem pool)
    {
        var list = pool.listObject;
        while (list.Count > 0)
        {
            var obj = list[list.Count - 1];
            list.RemoveAt(list.Count - 1);
            if (obj.IsAlive())
                return obj;
        }
        return null;
    }

    /// <summary>Parks an object in its template's pool; with an empty path it is destroyed.</summary>
    public void Recover(string templateId, GameObject obj, bool needChangeParent)
    {
        if (string.IsNullOrEmpty(templateId))
        {
            EngineObject.Destroy(obj);
            return;
        }
        if (!pool_Obj.TryGetValue(templateId, out var pool))
        {
            if (!spareItems.Remove(templateId, out pool))
            {
                pool = new PoolItem();
                pool.listObject.EnsureCapacity(made.GetValueOrDefault(templateId));
                // Room to keep it when a trim forgets it.
                spareItems.EnsureCapacity(pool_Obj.Count + spareItems.Count + 1);
                releasedPools.EnsureCapacity(pool_Obj.Count + spareItems.Count + 1);
            }
            pool_Obj[templateId] = pool;
            poolLocationZ[templateId] = poolz;
            poolz -= ParkingRowStep;
        }
        pool.usedCount--;
        pool.listObject.Add(obj);
        if (needChangeParent)
            obj.Transform.SetParent(Transform, true);
        obj.Transform.Position = new Vector3(ParkingSpacing * pool.listObject.Count, 0f, poolLocationZ[templateId]);
        HoldPoses(obj, true);
    }

    /// <summary>The template of a path: cached, else the one given, else loaded. The answer,
    /// possibly none, is cached.</summary>
    public ObjectTemplate? GetTemplateById(string id, ObjectTemplate? useTemplate = null)
    {
        if (pool_Template.TryGetValue(id, out var cached) && cached != null)
            return cached;
        var template = useTemplate ?? ResourceLoader.GetInstance().LoadAsset<ObjectTemplate>(id);
        pool_Template[id] = template;
        return template;
    }

    private void OnNightCome(GlobalEventParam param)
    {
        TryReleaseUnusedObject();
    }

    /// <summary>Keeps in each pool as many idle objects as were in use at its busiest moment
    /// since the last trim; a pool left empty is forgotten.</summary>
    public void TryReleaseUnusedObject()
    {
        releasedPools.Clear();
        foreach (var (path, pool) in pool_Obj)
        {
            if (pool.usedCount >= 0)
            {
                var list = pool.listObject;
                while (list.Count > pool.usedCount_Max && list.Count > 0)
                {
                    EngineObject.Destroy(list[list.Count - 1]);
                    list.RemoveAt(list.Count - 1);
                }
                if (list.Count == 0)
                    releasedPools.Add(path);
            }
            pool.usedCount = 0;
            pool.usedCount_Max = 0;
        }
        foreach (var path in releasedPools)
        {
            if (pool_Obj.Remove(path, out var forgotten))
                spareItems[path] = forgotten;
        }
        releasedPools.Clear();
    }

    /// <summary>Battle teardown: destroys every idle object and forgets pools, templates and
    /// rows. Objects in use belong to the scene being unloaded and are left alone.</summary>
    public void Reset()
    {
        foreach (var (_, pool) in pool_Obj)
        {
            foreach (var obj in pool.listObject)
                EngineObject.Destroy(obj);
        }
        foreach (var (_, list) in warmed)
        {
            foreach (var obj in list)
                EngineObject.Destroy(obj);
        }
        warmed.Clear();
        made.Clear();
        spareItems.Clear();
        pool_Obj.Clear();
        pool_Template.Clear();
        poolLocationZ.Clear();
        poolz = FirstParkingRow;
        rootSought = false;
    }

    // Read by tests and tools: the idle objects of a path, none when it has no pool.
    internal PoolItem? GetPool(string path) => pool_Obj.TryGetValue(path, out var pool) ? pool : null;
}
