using System.Numerics;

namespace Engine;

/// <summary>
/// What a backend saw this frame, already in y-up screen pixels. The backend fills it; <see cref="InputState"/> derives
/// edges and phases from two of these in a row. Reused every frame so polling allocates nothing.
/// </summary>
public sealed class RawInput
{
    /// <summary>Screen size in pixels (the size the positions refer to).</summary>
    public int ScreenWidth = 1280, ScreenHeight = 720;

    public Vector2 MousePosition;
    public bool MouseLeftDown;
    public float Wheel;

    /// <summary>Fingers on the screen, in the order the device reports them.</summary>
    public readonly List<(int Id, Vector2 Position)> Touches = new();

    /// <summary>Keys held at the end of the frame.</summary>
    public readonly HashSet<Key> KeysDown = new();

    /// <summary>Characters typed this frame (printable only), in order.</summary>
    public readonly List<char> Typed = new();

    /// <summary>Backspace presses this frame, key repeat included.</summary>
    public int Backspaces;

    /// <summary>The window lost focus this frame: open touches are cancelled, not ended.</summary>
    public bool FocusLost;

    public void Clear()
    {
        MouseLeftDown = false;
        Wheel = 0;
        Touches.Clear();
        KeysDown.Clear();
        Typed.Clear();
        Backspaces = 0;
        FocusLost = false;
    }

    /// <summary>Converts a y-down pixel position (window convention) to y-up; the one place the flip happens.</summary>
    public static Vector2 FromTopLeft(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);
}

/// <summary>Source of raw input: the window backend, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="raw"/> (already cleared) with this frame's state.</summary>
    void Poll(RawInput raw);
}

/// <summary>Headless input: whatever a test writes into <see cref="Next"/> is reported on the next poll, then kept
/// (keys and fingers stay held until the test changes them); typed text, backspaces and the wheel last one frame.</summary>
public sealed class ScriptedInput : IInputBackend
{
    public readonly RawInput Next = new();

    public void Poll(RawInput raw)
    {
        raw.ScreenWidth = Next.ScreenWidth;
        raw.ScreenHeight = Next.ScreenHeight;
        raw.MousePosition = Next.MousePosition;
        raw.MouseLeftDown = Next.MouseLeftDown;
        raw.Wheel = Next.Wheel;
        raw.Touches.AddRange(Next.Touches);
        raw.KeysDown.UnionWith(Next.KeysDown);
        raw.Typed.AddRange(Next.Typed);
        raw.Backspaces = Next.Backspaces;
        raw.FocusLost = Next.FocusLost;
        Next.Wheel = 0;
        Next.Typed.Clear();
        Next.Backspaces = 0;
        Next.FocusLost = false;
    }
}
