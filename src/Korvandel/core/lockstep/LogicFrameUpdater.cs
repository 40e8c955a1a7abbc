/// <summary>
/// Registry of the per-logic-frame components, walked in slot order (not registration order).
/// Slots grow 16 at a time and freed slots are reused first in, first out, so every peer
/// steps the same components in the same order.
/// </summary>
public sealed class LogicFrameUpdater : Global.SceneSingleton<LogicFrameUpdater>
{
    public const int addCount = 16;

    private const int PrefetchAhead = 6;

    [NotSimState("keyed by engine instance ids, which differ between peers")] private readonly DictionaryView<int, int> dic_index = new();
    [SimState] private readonly List<LockStepBehaviour?> list_objs = new();
    [SimState] private readonly Queue<int> queue_FreeIndex = new();

    /// <summary>Number of slots, used or free.</summary>
    internal int SlotCount => list_objs.Count;

    /// <summary>The slot of a registered component, or -1.</summary>
    internal LockStepBehaviour? SlotAt(int slot) => list_objs[slot];

    internal int SlotOf(LockStepBehaviour component) =>
        dic_index.TryGetValue(component.InstanceId, out int slot) ? slot : -1;

    /// <summary>Registers the component; callers register a component once.</summary>
    public void Add(LockStepBehaviour component)
    {
        if (queue_FreeIndex.Count == 0)
        {
            int first = list_objs.Count;
            for (int i = 0; i < addCount; i++)
            {
                list_objs.Add(null);
                queue_FreeIndex.Enqueue(first + i);
            }
        }
        int slot = queue_FreeIndex.Dequeue();
        list_objs[slot] = component;
        dic_index[component.InstanceId] = slot;
    }

    /// <summary>Room for <paramref name="more"/> components beyond those registered: capacity only, so slots are handed out as before.</summary>
    public void Reserve(int more)
    {
        int slots = (dic_index.Context.Count + more + addCount - 1) / addCount * addCount;
        list_objs.EnsureCapacity(slots);
        queue_FreeIndex.EnsureCapacity(slots);
        dic_index.Context.EnsureCapacity(slots);
    }

    public void Remove(LockStepBehaviour component)
    {
        if (!dic_index.TryGetValue(component.InstanceId, out int slot))
            return;
        list_objs[slot] = null;
        queue_FreeIndex.Enqueue(slot);
        dic_index.Remove(component.InstanceId);
    }

    /// <summary>
    /// Steps every live component in slot order. The slot count is re-read at every step, so a
    /// component registered during the walk beyond the current slot is stepped in this walk.
    /// </summary>
    public void UpdateLogic()
    {
        for (int slot = 0; slot < list_objs.Count; slot++)
        {
            // A night's thousand enemies lie all over memory: each component's load starts a few
            // slots early, while the ones before it run.
            if (slot + PrefetchAhead < list_objs.Count)
                CacheHint.Prefetch(list_objs[slot + PrefetchAhead]);
            LockStepBehaviour? component = list_objs[slot];
            if (component.IsAlive())
                component.OnLogicUpdate();
        }
    }

    public void Reset()
    {
        dic_index.Clear();
        list_objs.Clear();
        queue_FreeIndex.Clear();
    }
}
