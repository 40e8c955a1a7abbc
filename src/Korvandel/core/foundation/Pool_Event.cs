/// <summary>
/// Unbounded pool of objects deriving from T, one first-in first-out queue per concrete type.
/// It keeps no record of what it handed out: callers give each object back at most once per Get.
/// </summary>
public sealed class Pool_Event<T> where T : Pool_Base
{
    private readonly Dictionary<string, Queue<T>> dic_pool = new();
    private readonly Dictionary<string, Stack<T>> spares = new();
    // Objects made per type: no more can wait in its queue at once, so the queue gets that room as they are
    // made, and giving back many at once (a dawn's dead) takes no new storage.
    private readonly Dictionary<string, int> made = new();

    /// <summary>The key of the latest Get or Recover.</summary>
    public string key = "";

    public U Get<U>() where U : T, new()
    {
        key = TypeKey<U>.Name;
        Queue<T> queue = QueueOf(key);
        U obj = queue.Count > 0 ? (U)queue.Dequeue() : TakeSpare<U>() ?? Make<U>(queue);
        obj.isFromPool = true;
        obj.poolkey = key;
        return obj;
    }

    public void Recover(T t)
    {
        if (!t.isFromPool)
            return;
        key = t.poolkey;
        t.Reset();
        QueueOf(key).Enqueue(t);
    }

    /// <summary>
    /// Makes <paramref name="count"/> objects ahead, handed out only where Get would make a new
    /// one: a made-ahead object is as new, so the queues and their order stay as they were.
    /// </summary>
    public void Reserve<U>(int count) where U : T, new()
    {
        if (!spares.TryGetValue(TypeKey<U>.Name, out var stack))
            spares[TypeKey<U>.Name] = stack = new Stack<T>(count);
        var queue = QueueOf(TypeKey<U>.Name);
        while (stack.Count < count)
            stack.Push(Make<U>(queue));
    }

    private U Make<U>(Queue<T> queue) where U : T, new()
    {
        int n = made.GetValueOrDefault(TypeKey<U>.Name) + 1;
        made[TypeKey<U>.Name] = n;
        queue.EnsureCapacity(n);
        return new U();
    }

    private U? TakeSpare<U>() where U : T => spares.TryGetValue(TypeKey<U>.Name, out var stack) && stack.Count > 0 ? (U)stack.Pop() : null;

    /// <summary>Forgets every queue and the objects in them.</summary>
    public void Reset()
    {
        dic_pool.Clear();
        spares.Clear();
        made.Clear();
    }

    private Queue<T> QueueOf(string name)
    {
        if (!dic_pool.TryGetValue(name, out Queue<T>? queue))
        {
            queue = new Queue<T>();
            dic_pool.Add(name, queue);
        }
        return queue;
    }

    // The type's full name, read once per type so a warm Get allocates nothing.
    private static class TypeKey<U>
    {
        public static readonly string Name = typeof(U).FullName ?? typeof(U).Name;
    }
}
