namespace Tests.Shared;

/// <summary>
/// One test window on a display at a time, across the test assemblies: a window opened over another takes its
/// keyboard (a battle pauses without it) and covers the pixels a screenshot reads. Held by each assembly's window
/// fixture from its window's opening to its closing; the system lets go of it if the run dies.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    /// <summary>How long a window waits for another assembly's window tests: a loaded machine's take their time.</summary>
    public static readonly TimeSpan Wait = TimeSpan.FromMinutes(45);

    private readonly FileStream? held;

    public DisplayLock()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return;
        var name = new string(display.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
        var path = Path.Combine(Path.GetTempPath(), "korvandel-display-" + name + ".lock");
        try
        {
            held = FixedPorts.TakeLock(path, Wait);
        }
        catch (IOException e)
        {
            throw new IOException($"another test run's window held the display {display} for {Wait.TotalMinutes} minutes", e);
        }
    }

    public void Dispose() => held?.Dispose();
}
