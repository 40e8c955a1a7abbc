namespace Engine;

/// <summary>The crash-reporting service, initialised once at start-up.</summary>
public interface ICrashReporter
{
    bool IsInitialised { get; }

    /// <summary>Starts it for the application id of the build's settings.</summary>
    void Init(string appId);
}
