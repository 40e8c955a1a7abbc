/// <summary>
/// The registry's record of one entity. Records are pooled: keep the pair (id, aliveId) and test
/// <see cref="IsDestroyed"/> before use, since a removed record is handed to a new entity later.
/// </summary>
public sealed class Character : Pool_Base
{
    public uint id;
    public uint aliveId = 1;
    public ushort Belong_PlayerId;
    public string templateId = string.Empty;
    public GameObject? sceneObject;
    public ComponentTool? componentTool;
    public CharacterSide characterSide;
    private bool _dead = true;
    public DictionaryView<string, uint> dic_Buff = new();
    public int manualDelayFrame;
    private int _blockIndex = -1;
    public VInt radius;

    public bool isDead => _dead;

    public int blockIndex { get => _blockIndex; set => _blockIndex = value; }

    public void Set(uint id, GameObject sceneObject, CharacterSide side, string templatePath, ushort belongPlayerId)
    {
        this.sceneObject = sceneObject;
        this.id = id;
        characterSide = side;
        componentTool = sceneObject.GetComponent<ComponentTool>() ?? sceneObject.AddComponent<ComponentTool>();
        componentTool.Init(this);
        _dead = false;
        templateId = templatePath ?? string.Empty;
        Belong_PlayerId = belongPlayerId;
        Set();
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
        // Filled when physics colliders land: sphere radius, else box size along x, as VInt.
    }

    /// <summary>
    /// Ends the entity: its object goes back to the template pool, its per-frame parts leave the
    /// updater, and the record becomes dead with id 0 until it is recycled.
    /// </summary>
    public void DestroyMe()
    {
        _dead = true;
        var obj = sceneObject;
        var tool = componentTool;
        if (obj != null)
            ObjectCreator.GetInstance().Recover(templateId, obj, true);
        if (tool != null)
        {
            foreach (var logic in tool.logics)
                logic.RemoveFromControler();
        }
        Belong_PlayerId = 0;
        id = 0;
        sceneObject = null;
        aliveId++;
        tool?.baseObject?.Reset();
        tool?.characterState?.Reset();
        characterSide = CharacterSide.Other;
        _blockIndex = -1;
        componentTool = null;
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
    public readonly List<Character> listEnemys = new();

    /// <summary>How many player-side units have this block inside their neighbourhood.</summary>
    public int canCheckPlayerCount;
}
