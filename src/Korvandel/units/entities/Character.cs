/// <summary>
/// The registry's record of one entity. Records are pooled: keep the pair (id, aliveId) and test
/// <see cref="IsDestroyed"/> before use, since a removed record is handed to a new entity later.
/// </summary>
public sealed class Character : Pool_Base
{
    [SimState] public uint id;
    [SimState] public uint aliveId = 1;
    [SimState] public ushort Belong_PlayerId;
    [SimState] public string templateId = string.Empty;
    [NotSimState("the scene object: the digest writes its components under the entity")] public GameObject? sceneObject;
    [NotSimState("look-up of the object's parts")] public ComponentTool? componentTool;
    [SimState] public CharacterSide characterSide;
    [SimState] private bool _dead = true;
    [SimState] public DictionaryView<string, uint> dic_Buff = new();
    [SimState] public int manualDelayFrame;
    [SimState] private int _blockIndex = -1;
    [SimState] public VInt radius;

    // The object's parts, read from its component hub at registration.
    [NotSimState("look-up of the object's parts")] private BaseObject? _baseObject;
    [NotSimState("look-up of the object's parts")] private CharacterState? _characterState;
    [NotSimState("look-up of the object's parts")] private Building? _building;
    // An enemy has four: room for them from the start, so a record made ahead takes its first body without new storage.
    [NotSimState("look-up of the object's parts")] private readonly List<LockStepBehaviour> _logics = new(4);

    public bool isDead => _dead;

    public BaseObject? baseObject => _baseObject;
    public CharacterState? characterState => _characterState;
    public Building? building => _building;

    /// <summary>Every per-frame component of the object and its children, in component order.</summary>
    public List<LockStepBehaviour> logics => _logics;

    public int blockIndex { get => _blockIndex; set => _blockIndex = value; }

    // An enemy's links in the enemy grid's block (BlockEnemies).
    [NotSimState("the enemy grid's links, which follow blockIndex")] internal BlockEnemies? blockList;
    [NotSimState("the enemy grid's links, which follow blockIndex")] internal Character? blockPrev;
    [NotSimState("the enemy grid's links, which follow blockIndex")] internal Character? blockNext;

    /// <summary>The next enemy of the same block, or none.</summary>
    public Character? NextInBlock => blockNext;

    public void Set(uint id, GameObject sceneObject, CharacterSide side, string templatePath, ushort belongPlayerId)
    {
        this.sceneObject = sceneObject;
        this.id = id;
        characterSide = side;
        BindComponentTool(sceneObject);
        _dead = false;
        templateId = templatePath ?? string.Empty;
        Belong_PlayerId = belongPlayerId;
        Set();
    }

    // The object's hub (added when missing) looks the parts up once per object.
    private void BindComponentTool(GameObject obj)
    {
        var hub = obj.GetComponent<ComponentTool>() ?? obj.AddComponent<ComponentTool>();
        hub.Init(this);
        componentTool = hub;
        _baseObject = hub.baseObject;
        _characterState = hub.characterState;
        _building = hub.building;
        _logics.Clear();
        _logics.AddRange(hub.logics);
    }

    public bool IsDestroyed(uint aliveId) => aliveId != this.aliveId;

    public void Dead() => _dead = true;

    /// <summary>-1 takes the radius from the body collider (a box gives its whole x width).</summary>
    public void RefreshRadius(int r)
    {
        if (r != -1)
        {
            radius = r;
            return;
        }
        var obj = sceneObject;
        if (obj == null)
            return;
        var sphere = obj.GetComponent<SphereCollider>();
        if (sphere != null)
        {
            radius = new VInt(sphere.radius);
            return;
        }
        var box = obj.GetComponent<BoxCollider>();
        if (box != null)
            radius = new VInt(box.size.X);
    }

    /// <summary>
    /// Ends the entity: its object goes back to the template pool, its per-frame parts leave the
    /// updater, and the record becomes dead with id 0 until it is recycled.
    /// </summary>
    public void DestroyMe()
    {
        _dead = true;
        if (sceneObject != null)
            ObjectCreator.GetInstance().Recover(templateId, sceneObject, true);
        // The parts were listed at registration, so this works on an object just destroyed too.
        foreach (var logic in _logics)
            logic.RemoveFromControler();
        Belong_PlayerId = 0;
        id = 0;
        sceneObject = null;
        aliveId++;
        _baseObject?.Reset();
        _characterState?.Reset();
        characterSide = CharacterSide.Other;
        _blockIndex = -1;
        _baseObject = null;
        _characterState = null;
        _building = null;
        componentTool = null;
        _logics.Clear();
        if (dic_Buff.Count > 0)
        {
            var buffs = BuffManager.GetInstance();
            foreach (var pair in dic_Buff)
                buffs.RemoveBuff(pair.Value);
            dic_Buff.Clear();
        }
    }
}

/// <summary>One block of the enemy grid.</summary>
public sealed class CharacterBlockData
{
    public readonly BlockEnemies listEnemys = new();
}

/// <summary>
/// The enemies of one block in the order they came in, linked through their records: moving
/// between blocks unlinks and appends, so however many crowd into one block nothing allocates
/// inside a logic frame. Walk it from <see cref="First"/> along <see cref="Character.NextInBlock"/>.
/// </summary>
public sealed class BlockEnemies : IEnumerable<Character>
{
    private Character? last;

    public Character? First { get; private set; }

    public int Count { get; private set; }

    /// <summary>Appends the record; a record stands in one block at a time, so it leaves any other first.</summary>
    public void Add(Character c)
    {
        c.blockList?.Remove(c);
        c.blockPrev = last;
        c.blockNext = null;
        if (last == null)
            First = c;
        else
            last.blockNext = c;
        last = c;
        c.blockList = this;
        Count++;
    }

    /// <summary>Unlinks the record, the others keeping their order; false when it is not in this block.</summary>
    public bool Remove(Character c)
    {
        if (c.blockList != this)
            return false;
        if (c.blockPrev == null)
            First = c.blockNext;
        else
            c.blockPrev.blockNext = c.blockNext;
        if (c.blockNext == null)
            last = c.blockPrev;
        else
            c.blockNext.blockPrev = c.blockPrev;
        c.blockPrev = null;
        c.blockNext = null;
        c.blockList = null;
        Count--;
        return true;
    }

    public IEnumerator<Character> GetEnumerator()
    {
        for (var c = First; c != null; c = c.blockNext)
            yield return c;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
