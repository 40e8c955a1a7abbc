using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of scene objects and components: a process-unique, never reused, non-zero id and the
/// destroyed flag. Equality is reference equality; test liveness with <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    internal bool destroyed;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Non-zero, unique across objects and components, stays readable after destruction.</summary>
    public int InstanceId { get; }

    /// <summary>True from the moment <see cref="Destroy(EngineObject?)"/> is called.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>
    /// Marks the object (with its subtree) or component as gone at once: it leaves its parent, every
    /// look-up and every update. Its disable and destroy callbacks run in the end-of-frame phase.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: EngineRuntime.DestroyObject(go); break;
            case Transform t: EngineRuntime.DestroyObject(t.GameObject); break;
            case Component c: EngineRuntime.DestroyComponent(c); break;
        }
    }

    /// <summary>Destroys after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null || obj.destroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        EngineRuntime.ScheduleDestroy(obj, Time.scaledTime + delaySeconds);
    }

    /// <summary>Keeps a root object across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => SceneManager.DontDestroyOnLoad(go);

    /// <summary>Deep copy of a live object tree; keeps names, copies component data fields, remaps references inside the tree and wakes the copy at once.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent);

    /// <summary>Builds an instance of a template; see <see cref="ObjectTemplate.Instantiate"/>.</summary>
    public static GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(parent);

    /// <summary>Copies the object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(original.GameObject, parent);
        return (T)ObjectCloner.Counterpart(original, copy);
    }
}

public static class EngineObjectExtensions
{
    /// <summary>
    /// The one liveness test: false for null and for a destroyed object or component.
    /// The == operator is deliberately not overloaded (?. and ?? would bypass it).
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
