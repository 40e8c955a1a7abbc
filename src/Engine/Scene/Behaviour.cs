namespace Engine;

/// <summary>
/// A component with an enabled flag, lifecycle callbacks and routines. Override the callbacks you
/// need (protected override void Update() ...); the loop calls only the ones a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    /// <summary>OnEnable ran and OnDisable has not since.</summary>
    internal bool enabledCalled;
    internal BehaviourInfo? info;
    internal int routineCount;

    /// <summary>Enabling or disabling calls OnEnable/OnDisable while the object is active and awake.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            EngineRuntime.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>Once, when the object is first active in the hierarchy (at AddComponent or instantiate when active).</summary>
    protected virtual void Awake() { }
    /// <summary>Each time it becomes active and enabled (right after Awake the first time).</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, at the start of the first frame in which it is active and enabled; never inside the creating call.</summary>
    protected virtual void Start() { }
    /// <summary>Fixed-step update, 0..n times per frame before Update; <see cref="Time.DeltaTime"/> is the step.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Once per frame.</summary>
    protected virtual void Update() { }
    /// <summary>Once per frame after every Update and the routines.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>When it stops being active and enabled, including at destruction.</summary>
    protected virtual void OnDisable() { }
    /// <summary>In the end-of-frame destroy phase, for behaviours that woke.</summary>
    protected virtual void OnDestroy() { }

    internal void RunCallback(Callback callback)
    {
        switch (callback)
        {
            case Callback.Awake: Awake(); break;
            case Callback.OnEnable: OnEnable(); break;
            case Callback.Start: Start(); break;
            case Callback.FixedUpdate: FixedUpdate(); break;
            case Callback.Update: Update(); break;
            case Callback.LateUpdate: LateUpdate(); break;
            case Callback.OnDisable: OnDisable(); break;
            case Callback.OnDestroy: OnDestroy(); break;
        }
    }

    // Routines and delayed calls (see Routines.cs).

    /// <summary>
    /// Runs the routine at once up to its first yield, then resumes it after the frame's updates.
    /// The name used by <see cref="StopCoroutine(string)"/> is the iterator method's name unless given.
    /// </summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine, string? name = null) =>
        RoutineScheduler.Start(this, routine, name);

    public void StopCoroutine(Coroutine? routine) => RoutineScheduler.Stop(this, routine);

    public void StopCoroutine(string name) => RoutineScheduler.Stop(this, name);

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time, unless this behaviour is destroyed first.</summary>
    public void Invoke(Action action, float delaySeconds) => RoutineScheduler.Invoke(this, action, delaySeconds, -1f);

    /// <summary>Repeats every <paramref name="repeatSeconds"/> (scaled) after the first delay.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        RoutineScheduler.Invoke(this, action, delaySeconds, Math.Max(repeatSeconds, 0.0001f));

    public void CancelInvoke() => RoutineScheduler.CancelInvoke(this, null);

    public void CancelInvoke(Action action) => RoutineScheduler.CancelInvoke(this, action);

    public bool IsInvoking(Action action) => RoutineScheduler.IsInvoking(this, action);
}

internal enum Callback { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

/// <summary>Per-type facts read once: which per-frame callbacks a type overrides and its order.</summary>
internal sealed class BehaviourInfo
{
    private static readonly Dictionary<Type, BehaviourInfo> s_cache = new();

    public bool HasFixedUpdate, HasUpdate, HasLateUpdate;
    public int Order;

    public static BehaviourInfo Get(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var info)) return info;
            info = new BehaviourInfo
            {
                HasFixedUpdate = Overrides(type, "FixedUpdate"),
                HasUpdate = Overrides(type, "Update"),
                HasLateUpdate = Overrides(type, "LateUpdate"),
                Order = (Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0,
            };
            s_cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }
}
