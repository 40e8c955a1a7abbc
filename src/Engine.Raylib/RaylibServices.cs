namespace Engine.RaylibBackend;

/// <summary>
/// Puts the window's input, sound, GPU passes, UI drawing and text measuring behind the platform services. Call
/// after the window opened (and after every fresh world); <see cref="Shutdown"/> before it closes.
/// </summary>
public static class RaylibServices
{
    private static RaylibAudio? s_audio;
    private static RaylibGraphics? s_graphics;
    private static readonly UiRenderer s_ui = new();

    public static void Install()
    {
        Input.State.Backend = new RaylibInput();
        s_audio ??= new RaylibAudio();
        Audio.Backend = s_audio;
        s_graphics ??= new RaylibGraphics();
        Graphics.Backend = s_graphics;
        UiSystem.TextMeasurer = new GameFontMeasurer();
        FrameLoop.RemoveHook(FrameHook.Render, s_ui.Draw);
        FrameLoop.AddHook(FrameHook.Render, s_ui.Draw, order: 1000);
        UiSystem.DrawnEveryFrame = true;
    }

    public static void Shutdown()
    {
        UiSystem.DrawnEveryFrame = false;
        Audio.Backend = NullAudioBackend.Instance;
        Graphics.Backend = new NullGraphicsBackend();
        UiSystem.TextMeasurer = FixedTextMeasurer.Instance;
        s_graphics?.Dispose();
        s_graphics = null;
        s_audio?.Dispose();
        s_audio = null;
    }
}
