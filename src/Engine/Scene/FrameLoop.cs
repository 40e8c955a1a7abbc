namespace Engine;

/// <summary>Points in the frame where platform services (input, tweens, audio, drawing) plug in.</summary>
public enum FrameHook
{
    /// <summary>First thing in a frame, after the clocks advanced: input polling, main-thread queues.</summary>
    FrameStart,
    /// <summary>After the fixed steps, before the updates.</summary>
    BeforeUpdate,
    /// <summary>After the updates and routines, before the late updates.</summary>
    AfterUpdate,
    /// <summary>After the late updates: animation, tweens and effects that follow moved objects.</summary>
    AfterLateUpdate,
    /// <summary>Drawing; only the window host runs it.</summary>
    Render,
    /// <summary>After destroys and the scene switch.</summary>
    EndOfFrame,
}

/// <summary>
/// The one frame loop both hosts drive. Order of a frame:
/// clocks → main-thread queue → finished background loads → FrameStart hooks → Start of new behaviours → fixed steps (0..n) → BeforeUpdate hooks →
/// Update → routines and delayed calls → AfterUpdate hooks → LateUpdate → AfterLateUpdate hooks →
/// Render hooks (window only) → destroy callbacks → scene switch → EndOfFrame hooks.
/// </summary>
public static class FrameLoop
{
    private readonly record struct Hook(int Order, long Seq, Action Action);

    private static readonly List<Hook>[] s_hooks = CreateHooks();
    private static long s_hookSeq;
    private static readonly List<Action> s_resetActions = new();

    private static List<Hook>[] CreateHooks()
    {
        var hooks = new List<Hook>[Enum.GetValues<FrameHook>().Length];
        for (var i = 0; i < hooks.Length; i++) hooks[i] = new List<Hook>();
        return hooks;
    }

    /// <summary>True while a frame runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Adds a hook; lower order runs first, ties in the order added. Hooks are cleared by <see cref="Reset"/>.</summary>
    public static void AddHook(FrameHook point, Action action, int order = 0)
    {
        var list = s_hooks[(int)point];
        var hook = new Hook(order, ++s_hookSeq, action);
        var i = list.Count;
        while (i > 0 && list[i - 1].Order > order) i--;
        list.Insert(i, hook);
    }

    public static void RemoveHook(FrameHook point, Action action)
    {
        var list = s_hooks[(int)point];
        for (var i = list.Count - 1; i >= 0; i--)
            if (list[i].Action.Equals(action)) { list.RemoveAt(i); break; }
    }

    /// <summary>Registers a reset of some platform service's static state, run by every <see cref="Reset"/>.</summary>
    /// <remarks>
    /// Safe from any thread: a type's static constructor registers its reset wherever the type is
    /// first used, on a loading thread too, or from inside another reset (which then runs it as well).
    /// </remarks>
    public static void OnReset(Action reset)
    {
        lock (s_resetActions)
            if (!s_resetActions.Contains(reset)) s_resetActions.Add(reset);
    }

    private static Action? ResetAction(int index)
    {
        lock (s_resetActions)
            return index < s_resetActions.Count ? s_resetActions[index] : null;
    }

    /// <summary>
    /// Forgets every object, scene, routine, hook and clock: a fresh world. Hosts call it on creation.
    /// </summary>
    public static void Reset()
    {
        EngineRuntime.Reset();
        RoutineScheduler.Reset();
        SceneManager.Reset();
        Time.Reset();
        Layers.ResetNames();
        MainThread.Reset();
        Resources.Reset();
        KeyValueStore.UseMemory();
        Camera.ResetAll();
        MeshRenderer.ResetAll();
        ScreenLabel.ResetAll();
        foreach (var list in s_hooks) list.Clear();
        for (var i = 0; ResetAction(i) is { } reset; i++) reset();
        InFrame = false;
    }

    /// <summary>
    /// Runs one frame. <paramref name="unscaledDelta"/> is the frame's length in seconds (capped at
    /// <see cref="Time.MaximumDeltaTime"/>); <paramref name="realNow"/> the real clock, or null to advance
    /// it by the delta (headless).
    /// </summary>
    public static void Tick(float unscaledDelta, double? realNow = null, bool render = false)
    {
        if (InFrame) throw new InvalidOperationException("FrameLoop.Tick called from inside a frame");
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta, realNow);
            MainThread.Drain();
            Resources.Poll();
            RunHooks(FrameHook.FrameStart);
            EngineRuntime.RunStarts();
            RunFixedSteps();
            RunHooks(FrameHook.BeforeUpdate);
            EngineRuntime.RunPhase(Callback.Update);
            RoutineScheduler.Run();
            RunHooks(FrameHook.AfterUpdate);
            EngineRuntime.RunPhase(Callback.LateUpdate);
            RunHooks(FrameHook.AfterLateUpdate);
            if (render) RunHooks(FrameHook.Render);
            EngineRuntime.FlushDestroys();
            if (SceneManager.ApplyPending()) EngineRuntime.FlushDestroys();
            EngineRuntime.Compact();
            RunHooks(FrameHook.EndOfFrame);
        }
        finally
        {
            InFrame = false;
            Time.inFixedStep = false;
        }
    }

    private static void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        while (Time.fixedTime + step <= Time.scaledTime + 1e-9)
        {
            Time.fixedTime += step;
            Time.inFixedStep = true;
            try
            {
                EngineRuntime.RunPhase(Callback.FixedUpdate);
            }
            finally
            {
                Time.inFixedStep = false;
            }
        }
    }

    private static void RunHooks(FrameHook point)
    {
        var list = s_hooks[(int)point];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Action();
            }
            catch (CallbackException)
            {
                throw;
            }
            catch (Exception ex)
            {
                EngineRuntime.Report(ex, $"{point} hook");
            }
        }
    }
}
