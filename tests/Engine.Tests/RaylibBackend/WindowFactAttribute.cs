namespace Engine.Tests.RaylibBackend;

/// <summary>A test that needs a display; skipped, saying why, when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: DISPLAY is not set, so no window can open (run the tests under xvfb-run -a, as .ci/run does)";
    }
}
