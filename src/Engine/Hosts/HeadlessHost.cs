namespace Engine;

/// <summary>
/// Runs the frame loop without window, GPU or audio device: tests step whole scenes with chosen
/// deltas. Creating one resets the engine's world. Callback exceptions are rethrown by default.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(bool throwOnException = true)
    {
        FrameLoop.Reset();
        EngineRuntime.ThrowOnException = throwOnException;
        Application.Reset(headless: true);
    }

    /// <summary>Runs one frame of <paramref name="delta"/> unscaled seconds.</summary>
    public void Step(float delta = 1f / 60f) => FrameLoop.Tick(delta);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Step(int frames, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames && !Application.QuitRequested; i++) FrameLoop.Tick(delta);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.
    /// While background loads are reading, each frame also waits a millisecond so the reads can finish.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float delta = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            FrameLoop.Tick(delta);
            if (Resources.HasPendingLoads) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, yielding the thread between frames so that worker
    /// threads (file reads, sockets) can finish; false when <paramref name="timeout"/> of wall time passed.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan timeout, float delta = 1f / 60f)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout) return false;
            FrameLoop.Tick(delta);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Requests a scene and runs the (zero-length) frame that switches to it.</summary>
    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Step(0f);
    }

    public void Dispose() => FrameLoop.Reset();
}
