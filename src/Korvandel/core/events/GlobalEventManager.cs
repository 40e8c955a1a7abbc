using System.Diagnostics;

/// <summary>One listener of a key: its owner (or none) and its handler.</summary>
public sealed class EventData
{
    public object? obj;
    public Action<GlobalEventParam>? callback;

    public EventData(object? obj, Action<GlobalEventParam>? callback)
    {
        this.obj = obj;
        this.callback = callback;
    }
}

/// <summary>
/// Publish/subscribe bus between the simulation and the screens. Listeners run
/// synchronously inside <see cref="Call"/>, in binding order. Handlers are compared by
/// method and target, so bind method groups or cached delegates: a fresh capturing
/// lambda never equals an earlier one and can neither be de-duplicated nor unbound by key.
/// </summary>
public sealed class GlobalEventManager : Global.Singleton<GlobalEventManager>
{
    private static readonly int KeyCount = Enum.GetValues<GlobalEventKey>().Length;

    // Indexed by key value; a key's list is made at its first binding.
    private readonly List<EventData>?[] dic_Events = new List<EventData>?[KeyCount];

    public readonly GlobalEventParam eventParam = new();


#if DEBUG
    // Keys whose listeners drive the simulation. A listener leaving one of them during its
    // raise makes the next listener be passed over; if that happened on one peer only,
    // the peers would part ways.
    private static readonly bool[] SimulationKeys = MakeSimulationKeys();
    private readonly int[] raiseDepth = new int[KeyCount];

    private static bool[] MakeSimulationKeys()
    {
        var keys = new bool[KeyCount];
        foreach (var k in new[]
                 {
                     GlobalEventKey.TimeHandle, GlobalEventKey.CharacterDead_Enemy, GlobalEventKey.NewDayCome,
                     GlobalEventKey.BuyRandomItem, GlobalEventKey.BuildFinish, GlobalEventKey.ResearchFinish,
                     GlobalEventKey.Td_EnemyReachFinialPoint,
                 })
            keys[(int)k] = true;
        return keys;
    }
#endif

    public void Bind(object? obj, GlobalEventKey key, Action<GlobalEventParam>? callback)
    {
        var list = dic_Events[(int)key];
        if (list == null)
        {
            list = new List<EventData>();
            dic_Events[(int)key] = list;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (Equals(list[i].callback, callback))
                return;
        }
        list.Add(new EventData(obj, callback));
    }

    public void UnBind(GlobalEventKey key, Action<GlobalEventParam>? callback)
    {
        var list = dic_Events[(int)key];
        if (list == null)
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (Equals(list[i].callback, callback))
            {
                AssertNotRaising(key);
                list.RemoveAt(i);
            }
        }
    }

    public void UnBind(object obj)
    {
        for (int k = 0; k < dic_Events.Length; k++)
        {
            var list = dic_Events[k];
            if (list == null)
                continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(list[i].obj, obj))
                {
                    AssertNotRaising((GlobalEventKey)k);
                    list.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>
    /// Raises a key. The list is re-read at every step: a listener bound meanwhile is
    /// reached, and removing the current listener or an earlier one passes over the next.
    /// </summary>
    public void Call(GlobalEventKey key)
    {
#if DEBUG
        raiseDepth[(int)key]++;
        try
        {
#endif
            for (int i = 0; ;)
            {
                var list = dic_Events[(int)key];
                if (list == null || i >= list.Count)
                    return;
                var listener = list[i];
                if (IsDestroyedOwner(listener.obj))
                {
                    list.RemoveAt(i);
                    continue;
                }
                listener.callback?.Invoke(eventParam);
                i++;
            }
#if DEBUG
        }
        finally
        {
            raiseDepth[(int)key]--;
        }
#endif
    }

    // Read by tests: listeners bound to a key, the lazily dropped ones included.
    internal int ListenerCount(GlobalEventKey key) => dic_Events[(int)key]?.Count ?? 0;

    /// <summary>Forgets every listener of every key; the payload keeps its values.</summary>
    public void Reset()
    {
        Array.Clear(dic_Events);
    }

    // An owner that is an engine component counts as gone once it or its scene object was
    // destroyed; its listeners are dropped at the next raise.
    private static bool IsDestroyedOwner(object? owner)
    {
        // Destroying a scene object marks its components destroyed too.
        return owner is EngineObject engineObject && engineObject.IsDestroyed;
    }

    [Conditional("DEBUG")]
    private void AssertNotRaising(GlobalEventKey key)
    {
#if DEBUG
        Debug.Assert(!(SimulationKeys[(int)key] && raiseDepth[(int)key] > 0),
            $"A listener left simulation key {key} while it was being raised.");
#endif
    }
}
