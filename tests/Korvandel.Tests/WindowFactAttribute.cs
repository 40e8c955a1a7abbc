namespace Korvandel.Tests;

/// <summary>A test that draws in a real window; skipped, saying why, without a display (.ci/run gives one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public WindowFactAttribute() => Skip = HasDisplay ? null : "no display: run the tests under xvfb-run -a, as .ci/run does";
}
