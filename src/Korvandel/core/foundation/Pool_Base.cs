/// <summary>Base of every pooled plain object: filled flag, came-from-pool flag and the key of its queue.</summary>
public abstract class Pool_Base
{
    /// <summary>Set by the object's filling operation, cleared when it goes back to its pool.</summary>
    [NotSimState("pooled bookkeeping")] public bool isInited;

    /// <summary>Handed out by a pool; only such objects are taken back.</summary>
    [NotSimState("pooled bookkeeping")] public bool isFromPool;

    /// <summary>The full name of the concrete type: the queue the object returns to.</summary>
    [NotSimState("pooled bookkeeping")] public string poolkey = "";

    /// <summary>Marks the object filled; each pooled type's own Set(...) ends by calling this.</summary>
    public void Set() => isInited = true;

    public void Reset() => isInited = false;
}
