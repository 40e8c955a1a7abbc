// Branch-only stand-ins until the foundation, driver and hub land on main. Never landed.
namespace Global
{
    public abstract class Singleton<T> where T : class, new()
    {
        private static T? _instance;
        public static T GetInstance() => _instance ??= new T();
    }
}

public abstract class Pool_Base
{
    public bool isInited;
    public bool isFromPool;
    public string poolkey = string.Empty;
    public virtual void Set() => isInited = true;
    public virtual void Reset() => isInited = false;
}

public sealed class Pool_Event<T> where T : Pool_Base
{
    private readonly Dictionary<string, Queue<T>> dic_pool = new();
    public U Get<U>() where U : T, new()
    {
        var key = typeof(U).FullName!;
        if (!dic_pool.TryGetValue(key, out var q)) dic_pool[key] = q = new Queue<T>();
        U u = q.Count == 0 ? new U() : (U)q.Dequeue();
        u.isFromPool = true; u.poolkey = key;
        return u;
    }
    public void Recover(T t)
    {
        if (!t.isFromPool) return;
        if (!dic_pool.TryGetValue(t.poolkey, out var q)) dic_pool[t.poolkey] = q = new Queue<T>();
        t.Reset(); q.Enqueue(t);
    }
    public void Reset() => dic_pool.Clear();
}

public sealed class IdHandler
{
    private uint now_size;
    private readonly Queue<uint> QueueIds = new();
    public uint GetNewId()
    {
        if (QueueIds.Count == 0) { for (uint i = 1; i <= 1024; i++) QueueIds.Enqueue(now_size + i); now_size += 1024; }
        return QueueIds.Dequeue();
    }
    public void ReleaseId(uint id) => QueueIds.Enqueue(id);
    public void Reset() { QueueIds.Clear(); now_size = 0; }
}

public sealed class DictionaryView<K, V> where K : notnull
{
    public Dictionary<K, V> Context = new();
    public int Count => Context.Count;
    public V this[K k] { get => Context[k]; set => Context[k] = value; }
    public void Clear() => Context.Clear();
    public bool Remove(K k) => Context.Remove(k);
    public Dictionary<K, V>.Enumerator GetEnumerator() => Context.GetEnumerator();
}

public abstract class LockStepBehaviour : Behaviour
{
    public bool isEnable = true;
    public abstract void OnLogicUpdate();
    public void AddToControler() => isEnable = true;
    public void RemoveFromControler() => isEnable = false;
}

public sealed class GameLogic
{
    public static int GameLogicFrame = 1;
}

public sealed class ComponentTool : Component
{
    public BaseObject? baseObject;
    public CharacterState? characterState;
    public Building? building;
    public LockStepBehaviour[] logics = Array.Empty<LockStepBehaviour>();
    public bool inited;
    public void Init(Character c)
    {
        if (inited) return;
        inited = true;
        baseObject = GetComponent<BaseObject>();
        characterState = GetComponent<CharacterState>();
        building = GetComponent<Building>();
        var l = new List<LockStepBehaviour>(); GameObject.GetComponentsInChildren(true, l); logics = l.ToArray();
    }
}

public sealed class ObjectCreator
{
    private static ObjectCreator? s;
    public static ObjectCreator GetInstance() => s ??= new ObjectCreator();
    public void Recover(string path, GameObject obj, bool needChangeParent) { if (string.IsNullOrEmpty(path)) Engine.EngineObject.Destroy(obj); }
}

namespace Global
{
    public abstract class SceneSingleton<T> : Component where T : Component, new()
    {
        private static T? _instance;
        public static T GetInstance() => _instance ??= new GameObject(typeof(T).FullName!).AddComponent<T>();
    }
}

public sealed class Technology : Global.Singleton<Technology>
{
    public void EffectTechnologyOnResearch(string id, Character c, ushort owner) { }
    public void FixBuildingCharacterState(string id, Character c) { }
}
