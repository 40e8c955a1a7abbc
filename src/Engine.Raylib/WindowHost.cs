using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Opens the game window (resizable, frame-rate target from <see cref="Time.TargetFrameRate"/>) and
/// drives the frame loop with rendering until the window's close button or <see cref="Application.Quit"/>.
/// One window per process; main thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SceneRenderer? _renderer;
    private bool _open;
    private bool _quitRaised;

    public WindowHost(string title, int width = 1280, int height = 720)
    {
        FrameLoop.Reset();
        Application.SetHost(headless: false);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Keep running while minimised or unfocused: a host must keep relaying frames.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        _open = true;
        MaterialTextures.WindowOpened();
        // Below this the screens no longer fit their texts and lists.
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Time.TargetFrameRate);
        Application.ReportSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        TextureUpload.Register();
        _renderer = new SceneRenderer();
        RaylibServices.Install();
        FrameLoop.AddHook(FrameHook.Render, BeginRender, int.MinValue);
        FrameLoop.AddHook(FrameHook.Render, EndRender, int.MaxValue);
    }

    /// <summary>The smallest size a player can drag the window to.</summary>
    public const int MinWidth = 800, MinHeight = 600;

    public bool IsOpen => _open;

    /// <summary>
    /// A fresh world in the open window, as a new host would give (tests run one after another in one
    /// window: opening a second window in a process is not reliable on every GL driver).
    /// </summary>
    public void ResetWorld()
    {
        if (!_open) return;
        FrameLoop.Reset();
        _quitRaised = false; // the next quit is raised again
        Application.SetHost(headless: false);
        Application.ReportSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        TextureUpload.Register();
        RaylibServices.Install();
        FrameLoop.AddHook(FrameHook.Render, BeginRender, int.MinValue);
        FrameLoop.AddHook(FrameHook.Render, EndRender, int.MaxValue);
    }

    /// <summary>Puts the window in front and gives it the keyboard, as a player clicking it does; the focus reaches
    /// <see cref="Application"/> with the next frame.</summary>
    public void Focus()
    {
        if (_open) Raylib.SetWindowFocused();
    }

    /// <summary>Asks the window for a new size (as a player dragging its edge); the size reaches
    /// <see cref="Application"/> with the next frame.</summary>
    public void Resize(int width, int height)
    {
        if (_open) Raylib.SetWindowSize(width, height);
    }

    /// <summary>Runs frames until the window is closed or the game quits.</summary>
    public void Run()
    {
        while (RunFrame()) { }
    }

    /// <summary>Runs one frame; false once the window should close (the close button or a quit request).</summary>
    public bool RunFrame()
    {
        if (!_open) return false;
        if (Time.TargetFrameRate != s_appliedRate) ApplyRate();
        FrameLoop.Tick(Raylib.GetFrameTime(), _clock.Elapsed.TotalSeconds, render: true);
        Application.ReportFocus(Raylib.IsWindowFocused());
        Application.ReportSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Raylib.WindowShouldClose() || Application.QuitRequested)
        {
            RaiseQuitting();
            return false;
        }
        return true;
    }

    private static int s_appliedRate = 60;

    private static void ApplyRate()
    {
        s_appliedRate = Time.TargetFrameRate;
        Raylib.SetTargetFPS(s_appliedRate);
    }

    private void BeginRender()
    {
        Raylib.BeginDrawing();
        _renderer!.Draw();
    }

    private static void EndRender() => Raylib.EndDrawing();

    private void RaiseQuitting()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        Application.RaiseQuitting();
    }

    public void Dispose()
    {
        if (!_open) return;
        RaiseQuitting();
        FrameLoop.Reset(); // destroys nothing visible any more; drops hooks that point at the window
        GameFont.Unload();
        RaylibServices.Shutdown();
        _renderer?.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
        _open = false;
        Application.SetHost(headless: true);
    }
}
