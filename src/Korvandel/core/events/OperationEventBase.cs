namespace GameEvent;

/// <summary>One player's relayed order of the current logic frame; applying it queues its state event.</summary>
public abstract class OperationEventBase : Pool_Base
{
    /// <summary>The sender, as the host stamped it on the message.</summary>
    [SimState] public ushort playerId;

    public abstract void DoEvent();

    protected static T TakeState<T>() where T : StateEventBase, new()
    {
        return StateEventManager.GetInstance().pool.Get<T>();
    }

    protected static void Queue(StateEventBase stateEvent)
    {
        StateEventManager.GetInstance().Add(stateEvent);
    }
}

/// <summary>The frame's operation events, applied once in arrival order after the game clock advanced.</summary>
public sealed class OperationEventManager : Global.SceneSingleton<OperationEventManager>
{
    [SimState] public List<OperationEventBase> operationList = new();
    [NotSimState("pooled bookkeeping")] public Pool_Event<OperationEventBase> pool = new();

    public void Add(OperationEventBase operationEvent)
    {
        operationList.Add(operationEvent);
    }

    /// <summary>Applies every operation event of the frame, also those appended during the walk, then clears.</summary>
    public void ParseOperationEvent()
    {
        for (int i = 0; i < operationList.Count; i++)
            operationList[i].DoEvent();
        Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < operationList.Count; i++)
            pool.Recover(operationList[i]);
        operationList.Clear();
    }

    /// <summary>Battle end: drops the list and the pool without applying anything.</summary>
    public void Reset()
    {
        operationList = new List<OperationEventBase>();
        pool = new Pool_Event<OperationEventBase>();
    }
}
