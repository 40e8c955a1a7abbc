namespace Korvandel.Tests.ui;

/// <summary>A test that needs a real window: skipped with a reason where no display is present.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: DISPLAY is not set, so no window can open (run the tests under xvfb-run -a, as .ci/run does)";
    }
}

/// <summary>A table of cases that needs a real window: skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = new WindowFactAttribute().Skip;
}
