namespace Engine;

/// <summary>Crash reporting on the desktop: initialises and sends nothing anywhere (errors stay in the log).</summary>
public sealed class DesktopCrashReporter : ICrashReporter
{
    public bool IsInitialised { get; private set; }

    public void Init(string appId) => IsInitialised = true;
}
