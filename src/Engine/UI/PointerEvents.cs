using System.Numerics;

namespace Engine;

/// <summary>A pointer event: which finger, where (screen pixels, y up), and what it pressed or drags.</summary>
public sealed class PointerEventData
{
    /// <summary>Finger id; the mouse is finger 0.</summary>
    public int PointerId;
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    /// <summary>When the pointer went down: <see cref="Time.UnscaledTime"/> of that frame.</summary>
    public float PressTime;
    /// <summary>Wheel movement of a scroll event.</summary>
    public float ScrollDelta;
    public bool Dragging;
    public bool EligibleForClick;
    /// <summary>The object the press went to (the handler that received the down or, without one, the click).</summary>
    public GameObject? PointerPress;
    /// <summary>The object receiving the drag.</summary>
    public GameObject? PointerDrag;
    /// <summary>What was under the pointer when it went down, topmost first.</summary>
    public readonly List<UiHit> Hits = new();
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used;

    public void Use() => Used = true;
}

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData data); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData data); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData data); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData data); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData data); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData data); }
public interface ISubmitHandler : IEventHandler { void OnSubmit(PointerEventData data); }

/// <summary>A UI element under a screen point.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, int Depth)
{
    public GameObject GameObject => Graphic.GameObject;
}

/// <summary>Listeners of a UI action. Pass cached delegates or method groups so they can be removed again.</summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>Adds a listener that runs before those already there.</summary>
    public void AddFirstListener(Action listener) => _listeners.Insert(0, listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Leaves <paramref name="listener"/> as the only one.</summary>
    public void SetListener(Action listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
    }

    public void Invoke()
    {
        // A listener may add or remove listeners; this call sees the list as it was.
        var count = _listeners.Count;
        if (count == 0) return;
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(count);
        _listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { copy[i](); }
                catch (Exception ex) { Log.Exception(ex, "UI listener"); }
            }
        }
        finally { System.Buffers.ArrayPool<Action>.Shared.Return(copy, clearArray: true); }
    }
}

/// <summary>Listeners that receive a value (slider value, dropdown index, text).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void SetListener(Action<T> listener)
    {
        _listeners.Clear();
        _listeners.Add(listener);
    }

    public void Invoke(T value)
    {
        var count = _listeners.Count;
        if (count == 0) return;
        var copy = System.Buffers.ArrayPool<Action<T>>.Shared.Rent(count);
        _listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { copy[i](value); }
                catch (Exception ex) { Log.Exception(ex, "UI listener"); }
            }
        }
        finally { System.Buffers.ArrayPool<Action<T>>.Shared.Return(copy, clearArray: true); }
    }
}

/// <summary>
/// Delivery of pointer events. An event sent to an object goes to every handler component on the nearest object,
/// itself or an ancestor, that has one (so a press on a button's label reaches the button, and a drag on a list
/// item reaches its scroll view).
/// </summary>
public static class UiEvents
{
    private static readonly List<IEventHandler> s_handlers = new();
    private static readonly Stack<HashSet<object>> s_seenPool = new();

    /// <summary>The nearest object from <paramref name="start"/> upward with an active, enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class, IEventHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (HasHandler<T>(go)) return go;
        }
        return null;
    }

    /// <summary>Calls every T handler of <paramref name="target"/> itself; answers whether there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy) return false;
        int start = s_handlers.Count;
        Collect<T>(target, s_handlers);
        int end = s_handlers.Count;
        for (int i = start; i < end; i++)
        {
            try { call((T)s_handlers[i], data); }
            catch (Exception ex) { Log.Exception(ex, "UI event " + typeof(T).Name); }
        }
        s_handlers.RemoveRange(start, end - start);
        return end > start;
    }

    /// <summary>Sends to the nearest handling object from <paramref name="start"/> upward; answers that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, data, call);
        return target;
    }

    /// <summary>
    /// Passes one event to everything under the pointer, in hit order: each hit's nearest handler, and each handler
    /// component at most once even when several hits lead to it.
    /// </summary>
    public static int ForwardToAll<T>(IReadOnlyList<UiHit> hits, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        var seen = s_seenPool.Count > 0 ? s_seenPool.Pop() : new HashSet<object>(ReferenceEqualityComparer.Instance);
        int calls = 0;
        try
        {
            foreach (var hit in hits)
            {
                var target = FindHandler<T>(hit.GameObject);
                if (target is null) continue;
                int start = s_handlers.Count;
                Collect<T>(target, s_handlers);
                int end = s_handlers.Count;
                for (int i = start; i < end; i++)
                {
                    var h = s_handlers[i];
                    if (!seen.Add(h)) continue;
                    try { call((T)h, data); }
                    catch (Exception ex) { Log.Exception(ex, "UI event " + typeof(T).Name); }
                    calls++;
                }
                s_handlers.RemoveRange(start, end - start);
            }
        }
        finally
        {
            seen.Clear();
            s_seenPool.Push(seen);
        }
        return calls;
    }

    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = (h, d) => h.OnPointerDown(d);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = (h, d) => h.OnPointerUp(d);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = (h, d) => h.OnPointerClick(d);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = (h, d) => h.OnBeginDrag(d);
    public static readonly Action<IDragHandler, PointerEventData> Drag = (h, d) => h.OnDrag(d);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = (h, d) => h.OnEndDrag(d);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = (h, d) => h.OnScroll(d);
    public static readonly Action<ISubmitHandler, PointerEventData> Submit = (h, d) => h.OnSubmit(d);

    private static bool HasHandler<T>(GameObject go) where T : class, IEventHandler
    {
        int start = s_handlers.Count;
        Collect<T>(go, s_handlers);
        bool any = s_handlers.Count > start;
        s_handlers.RemoveRange(start, s_handlers.Count - start);
        return any;
    }

    private static readonly List<Component> s_components = new();

    private static void Collect<T>(GameObject go, List<IEventHandler> into) where T : class, IEventHandler
    {
        int start = s_components.Count;
        go.GetComponents(s_components);
        // GetComponents fills from the start; keep only what this call added.
        for (int i = start; i < s_components.Count; i++)
        {
            if (s_components[i] is T h && (s_components[i] is not Behaviour b || b.IsActiveAndEnabled)) into.Add(h);
        }
        s_components.RemoveRange(start, s_components.Count - start);
    }
}
