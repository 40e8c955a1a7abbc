/*
 * Drives behaviours from waking to destruction and keeps the active and the kept scene with their
 * root lists. A behaviour that wakes enters s_new and, once enabled, the start queue; RunStarts
 * merges s_new into the sorted phase lists and calls Start, after which RunPhase can reach it.
 * Destroying only sets flags, unlinks and queues; FlushDestroys later runs the callbacks, and
 * Compact drops the dead entries. Callbacks may call back into these methods, so state flags are
 * written before a callback runs and the queues are walked by index.
 */
namespace Engine;

/// <summary>
/// The one scene world of the process: scenes, behaviour lists, pending starts and destroys.
/// Main thread only. Hosts reset it; tests get a fresh world per host.
/// </summary>
internal static class EngineRuntime
{
    internal static Scene ActiveScene = new("");
    internal static Scene KeptScene = new("DontDestroyOnLoad");

    // Per-phase lists, sorted by (execution order, instance id); destroyed entries are compacted at frame end.
    private static readonly List<Behaviour> s_fixed = new(), s_update = new(), s_late = new();
    /// <summary>
    /// Woken behaviours not yet in the phase lists; holding them apart keeps those lists from
    /// shifting while RunPhase walks them.
    /// </summary>
    private static readonly List<Behaviour> s_new = new();
    private static readonly List<Behaviour> s_startQueue = new();
    private static readonly List<EngineObject> s_destroyQueue = new();
    private static readonly List<(EngineObject obj, double due)> s_delayedDestroys = new();
    private static readonly Stack<List<GameObject>> s_listPool = new();
    private static bool s_compact;

    /// <summary>Rethrow exceptions from callbacks (headless tests) instead of logging and going on.</summary>
    internal static bool ThrowOnException;

    /// <summary>
    /// Drops the old world without running OnDisable or OnDestroy. ThrowOnException goes back to
    /// false, so a host that wants rethrowing must set it after this call.
    /// </summary>
    internal static void Reset()
    {
        ActiveScene = new Scene("");
        KeptScene = new Scene("DontDestroyOnLoad");
        s_fixed.Clear(); s_update.Clear(); s_late.Clear(); s_new.Clear();
        s_startQueue.Clear(); s_destroyQueue.Clear(); s_delayedDestroys.Clear();
        s_compact = false;
        ThrowOnException = false;
    }

    internal static void Report(Exception ex, string context)
    {
        if (ThrowOnException) throw new CallbackException(context, ex);
        Log.Exception(ex, context);
    }

    internal static void Call(Behaviour b, Callback callback)
    {
        try
        {
            b.RunCallback(callback);
        }
        catch (CallbackException)
        {
            // Callbacks nest: if one Awake adds a component whose own Awake throws, the inner Call
            // has already wrapped the exception. Passing it on unchanged keeps the innermost
            // context and avoids wrapping twice.
            throw;
        }
        catch (Exception ex)
        {
            Report(ex, $"{callback} of {b}");
        }
    }

    // ---- components and lifecycle ----

    internal static Component AddComponent(GameObject go, Component c)
    {
        c.Attach(go);
        // The caller still gets a component back, but one marked destroyed and absent from the
        // owner's list, so no lifecycle callback runs on it.
        if (go.destroyed)
        {
            Log.Error($"AddComponent: {go.Name} is destroyed");
            c.destroyed = true;
            return c;
        }
        go.components.Add(c);
        go.ComponentsChanged();
        if (c is Behaviour b)
        {
            // Must be set before Wake, because MergeNew and Compare read info without a null test.
            // Under an inactive owner the behaviour stays asleep until ApplyHierarchyActive wakes
            // it.
            b.info = BehaviourInfo.Get(b.GetType());
            if (go.activeInHierarchy) Wake(b);
        }
        return c;
    }

    private static void Wake(Behaviour b)
    {
        // Set before Awake so that a nested activation cannot wake it twice. If Awake sets Enabled
        // to false, neither OnEnable nor OnDisable runs, since enabledCalled is still false and
        // already matches.
        b.awoken = true;
        s_new.Add(b);
        Call(b, Callback.Awake);
        RefreshEnabled(b);
    }

    /// <summary>
    /// Compares the wanted state with the last one announced and runs a callback only on a
    /// difference, so repeated calls are harmless. Sleeping and destroyed behaviours are left
    /// alone; the latter get their OnDisable from RunDestroyCallbacks.
    /// </summary>
    internal static void RefreshEnabled(Behaviour b)
    {
        if (!b.awoken || b.destroyed) return;
        var want = b.enabled && b.GameObject.activeInHierarchy;
        if (want == b.enabledCalled) return;
        b.enabledCalled = want;
        if (want)
        {
            // A behaviour disabled and enabled again before RunStarts is queued once. If it is
            // disabled when RunStarts reaches it, the queue mark is cleared there and the next
            // enable queues it again.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                s_startQueue.Add(b);
            }
            Call(b, Callback.OnEnable);
        }
        else
        {
            Call(b, Callback.OnDisable);
        }
    }

    /// <summary>Sets the effective active state of a subtree, then runs wake/enable or disable callbacks in pre-order.</summary>
    internal static void ApplyHierarchyActive(GameObject root, bool active)
    {
        if (root.activeInHierarchy == active) return;
        var changed = RentList();
        // Flags of the whole subtree change before the first callback, so no callback sees a
        // half-switched tree.
        CollectActiveChanges(root, active, changed);
        foreach (var go in changed)
        {
            if (go.destroyed) continue;
            var comps = go.components;
            // Indexed because Awake may add components to this same object. Those wake inside
            // AddComponent, and RefreshEnabled then finds nothing to do for them.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed) continue;
                if (active && !b.awoken) Wake(b);
                else RefreshEnabled(b);
                // Only deactivating the object stops routines; setting Enabled to false goes
                // through RefreshEnabled alone and leaves them running.
                if (!active && b.routineCount > 0) RoutineScheduler.StopAll(b);
            }
        }
        ReturnList(changed);
    }

    private static void CollectActiveChanges(GameObject go, bool parentActive, List<GameObject> changed)
    {
        var now = parentActive && go.activeSelf;
        // Descendants depend on this flag, so if it stays the same theirs do too. Example: under a
        // parent that turns active, a child with activeSelf false stays false and its subtree is
        // skipped.
        if (go.activeInHierarchy == now) return;
        go.activeInHierarchy = now;
        changed.Add(go);
        foreach (var child in go.Transform.children) CollectActiveChanges(child.GameObject, now, changed);
    }

    // ---- hierarchy ----

    internal static void Reparent(Transform t, Transform? newParent)
    {
        var go = t.GameObject;
        // Unlinking must precede SetScene, since a root is looked up in the list of the scene it
        // still belongs to. An object that loses its parent becomes a root of its current scene.
        if (t.parent is not null) t.parent.RemoveChild(t);
        else go.scene.roots.Remove(go);
        t.parent = newParent;
        t.Moved();
        if (newParent is not null)
        {
            newParent.AddChild(t);
            SetScene(go, newParent.GameObject.scene);
        }
        else
        {
            go.scene.roots.Add(go);
        }
        var parentActive = newParent is null || newParent.GameObject.activeInHierarchy;
        ApplyHierarchyActive(go, parentActive && go.activeSelf);
    }

    /// <summary>
    /// Expects an object without a parent: only root lists are edited and no parent link is cut.
    /// Active states do not change, so no callbacks run.
    /// </summary>
    internal static void MoveToScene(GameObject root, Scene scene)
    {
        if (root.scene == scene) return;
        root.scene.roots.Remove(root);
        scene.roots.Add(root);
        SetScene(root, scene);
    }

    private static void SetScene(GameObject go, Scene scene)
    {
        go.scene = scene;
        foreach (var child in go.Transform.children) SetScene(child.GameObject, scene);
    }

    // ---- destruction ----

    internal static void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        MarkDestroyed(go);
        // Only the top object is unlinked. The subtree stays joined below it, which lets
        // RunDestroyCallbacks find every descendant from this single queue entry.
        var t = go.Transform;
        if (t.parent is not null) t.parent.RemoveChild(t);
        else go.scene.roots.Remove(go);
        s_destroyQueue.Add(go);
        s_compact = true;
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
    }

    internal static void DestroyComponent(Component c)
    {
        c.destroyed = true;
        if (c.IsAttached)
        {
            // Off the owner's list, the component is not visited a second time if the owner is
            // destroyed before the flush.
            c.GameObject.components.Remove(c);
            c.GameObject.ComponentsChanged();
        }
        s_destroyQueue.Add(c);
        s_compact = true;
    }

    internal static void ScheduleDestroy(EngineObject obj, double due) => s_delayedDestroys.Add((obj, due));

    /// <summary>Runs disable and destroy callbacks of everything destroyed so far, including what they destroy.</summary>
    internal static void FlushDestroys()
    {
        // Timed destroys go first so their callbacks run in this same flush. Walking backwards
        // keeps the remaining indices valid after RemoveAt; objects already destroyed are ignored
        // by Destroy.
        for (var i = s_delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (s_delayedDestroys[i].due > Time.scaledTime) continue;
            var obj = s_delayedDestroys[i].obj;
            s_delayedDestroys.RemoveAt(i);
            EngineObject.Destroy(obj);
        }
        // Count is read anew each turn, so whatever an OnDestroy destroys is appended and handled
        // in this pass.
        for (var i = 0; i < s_destroyQueue.Count; i++)
        {
            switch (s_destroyQueue[i])
            {
                case GameObject go: RunDestroyCallbacks(go); break;
                case Behaviour b: RunDestroyCallbacks(b); break;
            }
        }
        s_destroyQueue.Clear();
    }

    private static void RunDestroyCallbacks(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) RunDestroyCallbacks(b);
        var children = go.Transform.children;
        for (var i = 0; i < children.Count; i++) RunDestroyCallbacks(children[i].GameObject);
    }

    /// <summary>
    /// Clearing each flag before its callback makes OnDisable and OnDestroy run at most once. A
    /// behaviour that never woke gets neither.
    /// </summary>
    private static void RunDestroyCallbacks(Behaviour b)
    {
        if (b.routineCount > 0) RoutineScheduler.StopAll(b);
        if (b.enabledCalled)
        {
            b.enabledCalled = false;
            Call(b, Callback.OnDisable);
        }
        if (b.awoken)
        {
            b.awoken = false;
            Call(b, Callback.OnDestroy);
        }
    }

    /// <summary>
    /// ActiveScene is replaced only after its roots are gone, and kept objects are not touched. The
    /// inner loop ends because DestroyObject takes each root off this list.
    /// </summary>
    internal static void UnloadActiveScene(string newName)
    {
        var roots = ActiveScene.roots;
        // Destroy callbacks may create objects in the scene being left; those go too.
        do
        {
            while (roots.Count > 0) DestroyObject(roots[^1]);
            FlushDestroys();
        } while (roots.Count > 0);
        ActiveScene = new Scene(newName);
    }

    // ---- frame phases ----

    internal static void RunStarts()
    {
        if (s_new.Count > 0) MergeNew();
        // A Start that creates or enables another behaviour extends the queue, and that one starts
        // in this pass too.
        for (var i = 0; i < s_startQueue.Count; i++)
        {
            var b = s_startQueue[i];
            b.startQueued = false;
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            Call(b, Callback.Start);
        }
        s_startQueue.Clear();
        // Takes in behaviours woken by the Start calls above, so the phases that follow already
        // include them.
        if (s_new.Count > 0) MergeNew();
    }

    private static void MergeNew()
    {
        foreach (var b in s_new)
        {
            var info = b.info!;
            if (info.HasFixedUpdate) InsertSorted(s_fixed, b);
            if (info.HasUpdate) InsertSorted(s_update, b);
            if (info.HasLateUpdate) InsertSorted(s_late, b);
        }
        s_new.Clear();
    }

    /// <summary>
    /// Binary search for the first entry that sorts after b. With equal orders and ids 3 and 8 in
    /// the list, id 5 waking late compares below 8, then above 3, and lands between them.
    /// </summary>
    private static void InsertSorted(List<Behaviour> list, Behaviour b)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Compare(list[mid], b) <= 0) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, b);
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        var c = a.info!.Order.CompareTo(b.info!.Order);
        return c != 0 ? c : a.InstanceId.CompareTo(b.InstanceId);
    }

    private const int PrefetchAhead = 4;

    internal static void RunPhase(Callback phase)
    {
        var list = phase switch
        {
            Callback.FixedUpdate => s_fixed,
            Callback.Update => s_update,
            _ => s_late,
        };
        // Behaviours added during the phase wait for their Start next frame, so the list does not grow here.
        for (var i = 0; i < list.Count; i++)
        {
            // Thousands of behaviours lie all over memory (a night's enemies and their parts): each one's load
            // starts a few ahead, while the ones before it run.
            if (i + PrefetchAhead < list.Count) CacheHint.Prefetch(list[i + PrefetchAhead]);
            var b = list[i];
            // Tested at the moment of the call, so a behaviour disabled or destroyed by an earlier
            // one in this phase is skipped.
            if (b.started && b.enabledCalled && !b.destroyed) Call(b, phase);
        }
    }

    internal static void Compact()
    {
        if (!s_compact) return;
        s_compact = false;
        s_fixed.RemoveAll(static b => b.destroyed);
        s_update.RemoveAll(static b => b.destroyed);
        s_late.RemoveAll(static b => b.destroyed);
        // The flag is already cleared, so a dead entry left here would be merged later and linger
        // until another destroy.
        s_new.RemoveAll(static b => b.destroyed);
    }

    // ---- finding ----

    internal static GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // A leading slash limits the search to roots: "/Door" matches only a root, while
            // "Door" is searched at all depths. "/Hall/Door" gives the root "Hall" and the rest
            // "Door".
            var path = nameOrPath.TrimStart('/');
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            for (var si = 0; si < 2; si++)
            {
                foreach (var root in SceneAt(si).roots)
                {
                    if (!root.activeInHierarchy || root.Name != rootName) continue;
                    if (slash < 0) return root;
                    var found = FindActivePath(root.Transform, path.AsSpan(slash + 1));
                    if (found is not null) return found;
                }
            }
            return null;
        }
        for (var si = 0; si < 2; si++)
        {
            foreach (var root in SceneAt(si).roots)
            {
                var found = FindActiveByName(root, nameOrPath);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static GameObject? FindActivePath(Transform from, ReadOnlySpan<char> path)
    {
        var slash = path.IndexOf('/');
        var segment = slash < 0 ? path : path[..slash];
        foreach (var child in from.children)
        {
            var go = child.GameObject;
            if (!go.activeInHierarchy || !segment.SequenceEqual(go.Name)) continue;
            if (slash < 0) return go;
            var found = FindActivePath(child, path[(slash + 1)..]);
            // Siblings may share a name, so a dead end under one moves on to the next match.
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindActiveByName(GameObject go, string name)
    {
        // Nothing below an inactive object is active in the hierarchy, so the whole branch can be
        // skipped.
        if (!go.activeInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindActiveByName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (var si = 0; si < 2; si++)
            foreach (var root in SceneAt(si).roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    internal static void FindObjectsOfType<T>(bool includeInactive, List<T> results) where T : class
    {
        for (var si = 0; si < 2; si++)
            foreach (var root in SceneAt(si).roots)
                root.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>Root objects of the loaded scenes: the active scene first, then the kept objects.</summary>
    internal static void GetRootObjects(List<GameObject> results)
    {
        // Appends without clearing. The caller holds a copy and may destroy roots while walking
        // it.
        results.AddRange(ActiveScene.roots);
        results.AddRange(KeptScene.roots);
    }

    private static Scene SceneAt(int index) => index == 0 ? ActiveScene : KeptScene;

    private static List<GameObject> RentList() => s_listPool.Count > 0 ? s_listPool.Pop() : new List<GameObject>();

    private static void ReturnList(List<GameObject> list)
    {
        // Cleared before pooling, so a rented list is always empty; nested activations each rent
        // their own.
        list.Clear();
        s_listPool.Push(list);
    }
}

/// <summary>An exception thrown by a callback while the host rethrows (headless tests).</summary>
public sealed class CallbackException(string context, Exception inner)
    : Exception($"{context}: {inner.Message}", inner);
