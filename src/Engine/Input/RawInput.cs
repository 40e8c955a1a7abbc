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
