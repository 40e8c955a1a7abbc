namespace Engine;

/// <summary>Application services the hosts provide: screen size, focus, quitting, version.</summary>
public static class Application
{
    /// <summary>True when no window exists (tests, tools).</summary>
    public static bool IsHeadless { get; private set; } = true;

    /// <summary>Render size in pixels; 1280×720 headless.</summary>
    public static int ScreenWidth { get; internal set; } = 1280;
    public static int ScreenHeight { get; internal set; } = 720;

    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Raised on the main thread when the window gains (true) or loses focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised when the render size changes.</summary>
    public static event Action? Resized;

    /// <summary>Raised once at the end of the last frame, before the host closes.</summary>
    public static event Action? Quitting;

    public static bool QuitRequested { get; private set; }

    /// <summary>The game's version from its entry assembly ("0.0.0" when unknown).</summary>
    public static string Version =>
        System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void Reset(bool headless)
    {
        IsHeadless = headless;
        ScreenWidth = 1280;
        ScreenHeight = 720;
        IsFocused = true;
        QuitRequested = false;
        FocusChanged = null;
        Resized = null;
        Quitting = null;
    }

    /// <summary>Hosts report what the window did.</summary>
    public static void ReportFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public static void ReportSize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        Resized?.Invoke();
    }

    public static void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>Hosts set their kind when they start.</summary>
    public static void SetHost(bool headless) => Reset(headless);
}
