using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Window input. The window reports y down; positions are flipped here, once. On the desktop the window mirrors the
/// mouse as touch point 0, so touches are read only when <see cref="UseTouches"/> is set (a touch screen).
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private bool _wasFocused = true;

    public bool UseTouches { get; set; }

    public RaylibInput()
    {
        // Esc belongs to the game (it closes dialogs), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public void Poll(RawInput raw)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        raw.ScreenWidth = w;
        raw.ScreenHeight = h;
        raw.MousePosition = RawInput.FromTopLeft(Raylib.GetMousePosition(), h);
        raw.MouseLeftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        raw.Wheel = Raylib.GetMouseWheelMove();

        if (UseTouches)
        {
            int n = Raylib.GetTouchPointCount();
            for (int i = 0; i < n; i++)
                raw.Touches.Add((Raylib.GetTouchPointId(i), RawInput.FromTopLeft(Raylib.GetTouchPosition(i), h)));
        }

        foreach (var k in AllKeys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) raw.KeysDown.Add(k);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 32 || c == 127) continue;
            if (c <= 0xFFFF) raw.Typed.Add((char)c);
            else
            {
                var s = char.ConvertFromUtf32(c);
                raw.Typed.Add(s[0]);
                raw.Typed.Add(s[1]);
            }
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) raw.Backspaces++;

        bool focused = Raylib.IsWindowFocused();
        raw.FocusLost = _wasFocused && !focused;
        _wasFocused = focused;
    }
}
