namespace Engine;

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
