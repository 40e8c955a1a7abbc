using System.Numerics;

/// <summary>
/// Base of the drag controls: a finger that lands on one owns it until it lifts, and the control
/// passes the finger's begin, moves and end to its listeners (screen pixels, y up).
/// </summary>
public class TouchAndDragButton : Behaviour
{
    /// <summary>Set while a finger owns the control.</summary>
    public bool active;

    /// <summary>A touch that reaches this control goes no further down.</summary>
    public bool swallowTouch = true;

    public readonly List<Action<Vector2>> Callback_TouchBegan = new();
    public readonly List<Action<Vector2>> Callback_OnTouchMove = new();
    public readonly List<Action<Vector2>> Callback_OnTouchEnd = new();

    public virtual void OnTouchBegan(Vector2 position) => Raise(Callback_TouchBegan, position);

    public virtual void OnTouchMove(Vector2 position) => Raise(Callback_OnTouchMove, position);

    public virtual void OnTouchEnd(Vector2 position) => Raise(Callback_OnTouchEnd, position);

    private static void Raise(List<Action<Vector2>> listeners, Vector2 position)
    {
        for (int i = 0; i < listeners.Count; i++)
            listeners[i](position);
    }

    public void AddEventListener_TouchBegan(Action<Vector2> listener) => Callback_TouchBegan.Add(listener);

    public void AddEventListener_TouchMove(Action<Vector2> listener) => Callback_OnTouchMove.Add(listener);

    public void AddEventListener_TouchEnd(Action<Vector2> listener) => Callback_OnTouchEnd.Add(listener);

    public void SetActive(bool value) => active = value;

    public bool IsActive() => active;
}
