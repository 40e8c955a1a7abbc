/*
 * Routes raw touches, or the mouse, to drag controls by remembering which controls each finger
 * took when it landed. A begin first registers the controls under the point and then reports to
 * them; moves go to that same set wherever the finger has travelled, and an end is reported before
 * the set is released. The active flag on a control is the shared lock that keeps a second finger
 * from taking it.
 */
using System.Numerics;

/// <summary>
/// Hands each finger, or the mouse as finger 0 when no finger is down, to the drag controls under
/// it, topmost first, once per rendered frame. A finger owns its controls from its begin to its end;
/// a touch the screen cancels ends like a lifted one.
/// </summary>
public sealed class MultiTouchManager : Global.SceneSingleton<MultiTouchManager>
{
    public const int MouseFinger = 0;

    /// <summary>
    /// True between a press and a release seen by this class. A button already held before that
    /// produces no moves.
    /// </summary>
    public bool mouseClicked;

    /// <summary>
    /// Keyed by finger id. Releasing a finger empties its list but keeps the entry, so the next
    /// touch with that id reuses the list.
    /// </summary>
    private readonly Dictionary<int, List<TouchAndDragButton>> dicJoyStick = new();
    private readonly List<UiHit> hits = new();

    protected override void Update()
    {
        var input = Input.State;
        // The mouse is read only when there are no touches, so both cannot drive controls in the
        // same frame.
        if (input.TouchCount == 0)
        {
            var mouse = input.MousePosition;
            if (input.MouseLeftDown)
            {
                Register(MouseFinger, mouse);
                Call(MouseFinger, mouse, KeyBoardHoldingTag.TouchBegan);
                mouseClicked = true;
            }
            else if (input.MouseLeftUp)
            {
                // The end must be reported before Unregister, which empties the list that Call
                // walks.
                Call(MouseFinger, mouse, KeyBoardHoldingTag.TouchEnd);
                Unregister(MouseFinger);
                mouseClicked = false;
            }
            else if (mouseClicked && input.MouseLeftHeld)
            {
                Call(MouseFinger, mouse, KeyBoardHoldingTag.TouchMove);
            }
            return;
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Register(touch.FingerId, touch.Position);
                    Call(touch.FingerId, touch.Position, KeyBoardHoldingTag.TouchBegan);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Call(touch.FingerId, touch.Position, KeyBoardHoldingTag.TouchMove);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Call(touch.FingerId, touch.Position, KeyBoardHoldingTag.TouchEnd);
                    Unregister(touch.FingerId);
                    break;
            }
        }
    }

    private void Register(int finger, Vector2 position)
    {
        UiSystem.Raycast(position, hits);
        foreach (var hit in hits)
        {
            var control = hit.GameObject.GetComponent<TouchAndDragButton>();
            // An object without a drag control covers whatever lies beneath it, so the search
            // stops there. A touch on an ordinary button thus does not reach a stick under it.
            if (control == null)
                break;
            // Held by another finger already: it is left to that finger, and the search goes on to
            // what lies below.
            if (control.active)
                continue;
            control.active = true;
            if (!dicJoyStick.TryGetValue(finger, out var list))
            {
                list = new List<TouchAndDragButton>();
                dicJoyStick[finger] = list;
            }
            list.Add(control);
            // A control that does not swallow the touch lets the next one down be registered as
            // well, so one finger may drive several.
            if (control.swallowTouch)
                break;
        }
    }

    private void Call(int finger, Vector2 position, KeyBoardHoldingTag phase)
    {
        if (!dicJoyStick.TryGetValue(finger, out var list))
            return;
        for (int i = 0; i < list.Count; i++)
        {
            var control = list[i];
            // A control destroyed while held stays in the list until the finger lifts, so it is
            // skipped here.
            if (!control.IsAlive())
                continue;
            switch (phase)
            {
                case KeyBoardHoldingTag.TouchBegan: control.OnTouchBegan(position); break;
                case KeyBoardHoldingTag.TouchMove: control.OnTouchMove(position); break;
                default: control.OnTouchEnd(position); break;
            }
        }
    }

    private void Unregister(int finger)
    {
        if (!dicJoyStick.TryGetValue(finger, out var list))
            return;
        // Unlocks the controls for other fingers; without this they would be passed over by each
        // later Register.
        foreach (var control in list)
            control.active = false;
        list.Clear();
    }
}
