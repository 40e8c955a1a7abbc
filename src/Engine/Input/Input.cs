using System.Numerics;

namespace Engine;

/// <summary>The frame's input for code that has no host at hand. The host swaps <see cref="State"/> and updates it
/// first in every frame.</summary>
public static class Input
{
    public static InputState State { get; set; } = new();

    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static bool GetMouseButton0 => State.MouseLeftHeld;
    public static bool GetMouseButtonDown0 => State.MouseLeftDown;
    public static bool GetMouseButtonUp0 => State.MouseLeftUp;
    public static Vector2 MousePosition => State.MousePosition;
    public static float Wheel => State.Wheel;
    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static string TypedText => State.TypedText;
}
