namespace GameEvent;

/// <summary>A change to the game state, applied once in the state-event pass of a logic frame.</summary>
public abstract class StateEventBase : Pool_Base
{
    [SimState] public uint performerId;
    [SimState] public uint targetId;
    [SimState] public ushort delayFrame;
    [SimState] public ushort delayFrameTotal;
    [SimState] public bool isActive = true;

    public abstract void DoEvent();

    /// <summary>The performing character while it lives, else none.</summary>
    protected Character? LivePerformer()
    {
        var character = CharacterManager.GetInstance().GetCharacter(performerId);
        return character == null || character.isDead ? null : character;
    }
}

/// <summary>
/// The state events of this logic frame and of the next. Between frames the current list holds
/// only what the previous frame deferred, so that runs first, ahead of the frame's orders.
/// </summary>
public sealed class StateEventManager : Global.SceneSingleton<StateEventManager>
{
    [SimState] public List<StateEventBase> stateList = new();
    [SimState] public List<StateEventBase> stateList_Next = new();
    [NotSimState("pooled bookkeeping")] public Pool_Event<StateEventBase> pool = new();

    /// <summary>Applies in this frame's pass, also when added during the pass.</summary>
    public void Add(StateEventBase stateEvent)
    {
        stateList.Add(stateEvent);
    }

    /// <summary>Applies at the start of the next logic frame's pass.</summary>
    public void AddToNext(StateEventBase stateEvent)
    {
        stateList_Next.Add(stateEvent);
    }

    /// <summary>The pass: every queued event once, in queue order, including those queued by the pass itself.</summary>
    public void ParseStateEvent()
    {
        var list = stateList;
        int kept = 0;
        // The count is re-read each step: events added during the pass run in it.
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.isActive)
                e.DoEvent();
            if (e.delayFrame == 0)
                pool.Recover(e);
            else
                list[kept++] = e;
        }
        list.RemoveRange(kept, list.Count - kept);

        if (stateList_Next.Count > 0)
        {
            list.AddRange(stateList_Next);
            stateList_Next.Clear();
        }
    }

    /// <summary>
    /// Room for <paramref name="count"/> more events of a kind in one frame: the events made ahead (handed out only
    /// where the pool would make new ones) and the lists' capacity, so a frame that queues them all allocates nothing.
    /// </summary>
    public void Reserve<U>(int count) where U : StateEventBase, new()
    {
        pool.Reserve<U>(count);
        stateList.EnsureCapacity(stateList.Count + count);
        stateList_Next.EnsureCapacity(stateList_Next.Count + count);
    }

    /// <summary>Battle end: drops both lists and the pool without applying anything.</summary>
    public void Reset()
    {
        stateList = new List<StateEventBase>();
        stateList_Next = new List<StateEventBase>();
        pool = new Pool_Event<StateEventBase>();
    }
}

/// <summary>A player's order naming one of its own entities: a building, or the mine it digs.</summary>
public abstract class StateEvent_CharacterOrder : StateEventBase
{
    [SimState] public ushort playerId;
    [SimState] public uint characterId;

    public void Set(ushort playerId, uint characterId)
    {
        this.playerId = playerId;
        this.characterId = characterId;
        base.Set();
    }
}

/// <summary>A player's order naming one of its bag slots.</summary>
public abstract class StateEvent_BagOrder : StateEventBase
{
    [SimState] public ushort playerId;
    [SimState] public ushort bagIndex;

    public void Set(ushort playerId, ushort bagIndex)
    {
        this.playerId = playerId;
        this.bagIndex = bagIndex;
        base.Set();
    }
}

/// <summary>A player's tagged order naming one entity: a mine or a wall gate.</summary>
public abstract class StateEvent_TaggedOrder : StateEventBase
{
    [SimState] public ushort playerId;
    [SimState] public ushort tag;
    [SimState] public uint characterId;

    public void Set(ushort playerId, ushort tag, uint characterId)
    {
        this.playerId = playerId;
        this.tag = tag;
        this.characterId = characterId;
        base.Set();
    }
}
