namespace Engine;

/// <summary>
/// Frame clocks. Times are seconds. The frame's unscaled delta is capped at <see cref="MaximumDeltaTime"/>
/// so that a stall does not turn into a long burst of catch-up steps; real time is never capped.
/// </summary>
public static class Time
{
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    internal static double scaledTime, unscaledTime, realTime, sceneLoadTime, fixedTime;
    internal static float deltaTime, unscaledDeltaTime;
    internal static bool inFixedStep;

    /// <summary>Scaled frame delta (unscaled × <see cref="TimeScale"/>); the fixed step inside FixedUpdate.</summary>
    public static float DeltaTime => inFixedStep ? s_fixedDeltaTime : deltaTime;

    public static float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Global time scale, 1 by default; 0 stops scaled time, fixed steps and scaled waits.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Length of one fixed step in scaled seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Cap on one frame's unscaled delta (1/3 s).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float ScaledTime => (float)scaledTime;

    /// <summary>Unscaled (capped) seconds since the engine started.</summary>
    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Scaled time of the current fixed step.</summary>
    public static float FixedTime => (float)fixedTime;

    /// <summary>Real seconds since start-up: the wall clock in the window, the sum of stepped deltas headless.</summary>
    public static float RealtimeSinceStartup => (float)realTime;

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public static float TimeSinceSceneLoad => (float)(scaledTime - sceneLoadTime);

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Frame-rate target the window host applies (60); headless ignores it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void OnSceneLoaded() => sceneLoadTime = scaledTime;

    /// <summary>Starts a frame: advances the clocks.</summary>
    internal static void BeginFrame(float rawDelta, double? realNow)
    {
        FrameCount++;
        if (!float.IsFinite(rawDelta) || rawDelta < 0f) rawDelta = 0f;
        realTime = realNow ?? realTime + rawDelta;
        unscaledDeltaTime = Math.Min(rawDelta, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * s_timeScale;
        unscaledTime += unscaledDeltaTime;
        scaledTime += deltaTime;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TargetFrameRate = 60;
        scaledTime = unscaledTime = realTime = sceneLoadTime = fixedTime = 0;
        deltaTime = unscaledDeltaTime = 0f;
        inFixedStep = false;
        FrameCount = 0;
    }
}
