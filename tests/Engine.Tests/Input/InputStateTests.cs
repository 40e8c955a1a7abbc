/*
 * Feeds scripted device states to InputState and checks what it derives by comparing one frame
 * with the last: touch phases, key and mouse edges, and the pointers that merge mouse and fingers.
 * A test edits _script.Next, calls Frame, then reads _input. Touches, keys and the mouse button
 * stay as set until the test changes them, so a second Frame without edits means that the device
 * is held still.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Shared with _input, so edits to Next are seen at the next Update.
    /// </summary>
    private readonly ScriptedInput _script = new();
    private readonly InputState _input;

    public InputStateTests() => _input = new InputState(_script);

    private void Frame() => _input.Update();

    [Fact]
    public void TouchPhasesAreDerivedBetweenFrames()
    {
        _script.Next.Touches.Add((7, new Vector2(10, 10)));
        Frame();
        Assert.Equal(TouchPhase.Began, Assert.Single(_input.Touches).Phase);

        // The finger is still down at the same place, so only the phase changes.
        Frame();
        Assert.Equal(TouchPhase.Stationary, _input.GetTouch(0).Phase);

        // Finger 7 goes from (10, 10) to (15, 30), which gives the delta (5, 20) expected below,
        // while finger 3 is new in the same frame.
        _script.Next.Touches[0] = (7, new Vector2(15, 30));
        _script.Next.Touches.Add((3, new Vector2(100, 100)));
        Frame();
        Assert.Equal(new Touch(7, TouchPhase.Moved, new Vector2(15, 30), new Vector2(5, 20)), _input.GetTouch(0));
        Assert.Equal(TouchPhase.Began, _input.GetTouch(1).Phase);

        // With finger 7 lifted, finger 3 moves up to index 0 and the ended touch comes after it.
        // An index therefore does not identify a finger across frames; FingerId does.
        _script.Next.Touches.RemoveAt(0);
        Frame();
        Assert.Equal(2, _input.TouchCount);
        Assert.Equal((3, TouchPhase.Stationary), (_input.GetTouch(0).FingerId, _input.GetTouch(0).Phase));
        // The lifted finger is reported once more, ended, where it was last seen.
        Assert.Equal(new Touch(7, TouchPhase.Ended, new Vector2(15, 30), Vector2.Zero), _input.GetTouch(1));

        Frame();
        Assert.Single(_input.Touches);
    }

    [Fact]
    public void FocusLossCancelsOpenTouches()
    {
        _script.Next.Touches.Add((1, new Vector2(5, 5)));
        Frame();
        // The touch vanishes just as in a normal lift; the focus loss in the same frame is what
        // makes it Canceled and not Ended.
        _script.Next.Touches.Clear();
        _script.Next.FocusLost = true;
        Frame();
        Assert.Equal(TouchPhase.Canceled, Assert.Single(_input.Touches).Phase);
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndHeldFollowsTheDevice()
    {
        // KeysDown lists what is held, not key events, so the down and up edges have to come from
        // comparing frames.
        _script.Next.KeysDown.Add(Key.W);
        Frame();
        Assert.True(_input.GetKeyDown(Key.W));
        Assert.True(_input.GetKey(Key.W));
        Frame();
        Assert.False(_input.GetKeyDown(Key.W));
        Assert.True(_input.GetKey(Key.W));
        // A release while unfocused reaches us as "no longer held": the edge fires and nothing stays stuck.
        _script.Next.KeysDown.Clear();
        Frame();
        Assert.True(_input.GetKeyUp(Key.W));
        Assert.False(_input.GetKey(Key.W));
        Frame();
        Assert.False(_input.GetKeyUp(Key.W));
    }

    [Fact]
    public void MouseEdgesTypedTextAndWheel()
    {
        _script.Next.MouseLeftDown = true;
        _script.Next.MousePosition = new Vector2(4, 700);
        _script.Next.Typed.AddRange("ab");
        _script.Next.Backspaces = 1;
        _script.Next.Wheel = 1;
        Frame();
        Assert.True(_input.MouseLeftDown && _input.MouseLeftHeld && !_input.MouseLeftUp);
        Assert.Equal(("ab", 1, 1f), (_input.TypedText, _input.Backspaces, _input.Wheel));
        // The button is still held, so only its edge ends; text, backspaces and wheel belong to a
        // single frame and read as empty without being cleared here.
        Frame();
        Assert.False(_input.MouseLeftDown);
        Assert.Equal(("", 0, 0f), (_input.TypedText, _input.Backspaces, _input.Wheel));
        _script.Next.MouseLeftDown = false;
        Frame();
        Assert.True(_input.MouseLeftUp && !_input.MouseLeftHeld);
    }

    [Fact]
    public void TheMouseIsFingerZeroWhenNoFingerIsDown()
    {
        _script.Next.MousePosition = new Vector2(10, 10);
        _script.Next.MouseLeftDown = true;
        Frame();
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero), Assert.Single(_input.Pointers));
        _script.Next.MousePosition = new Vector2(12, 10);
        Frame();
        Assert.Equal(TouchPhase.Moved, _input.Pointers[0].Phase);
        _script.Next.MouseLeftDown = false;
        Frame();
        Assert.Equal(TouchPhase.Ended, _input.Pointers[0].Phase);
        // The ended pointer was reported for one frame, and an idle mouse gives no pointer at all.
        Frame();
        Assert.Empty(_input.Pointers);

        // With a finger and the mouse button down together, only the finger is listed, so one
        // press is not counted twice.
        _script.Next.Touches.Add((5, new Vector2(1, 1)));
        _script.Next.MouseLeftDown = true;
        Frame();
        Assert.Equal(5, Assert.Single(_input.Pointers).FingerId);
    }

    [Fact]
    public void WindowPositionsAreFlippedToYUp()
    {
        // The height less the distance from the top gives 720 - 20 = 700; x is unchanged.
        Assert.Equal(new Vector2(10, 700), RawInput.FromTopLeft(new Vector2(10, 20), 720));
    }
}
