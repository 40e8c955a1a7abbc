using System.Numerics;

namespace Engine;

/// <summary>Something with a colour that clips and tweens can drive (images, texts, tinted renderers).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>One running change of a value. Linear; kill it to stop it without its completion callback.</summary>
public sealed class Tween
{
    internal EngineObject? Owner;
    internal Action<float>? Apply;
    internal Action? OnComplete;
    internal float Elapsed, Delay, Duration;
    internal bool Killed;
    internal bool Unscaled;

    public bool IsActive => !Killed;

    public void Kill() => Killed = true;

    /// <summary>Runs on real (unscaled) frame time instead of scaled time.</summary>
    public Tween SetUnscaled()
    {
        Unscaled = true;
        return this;
    }
}

/// <summary>
/// Timed changes of a float, a vector or a colour, advanced on rendered frames by scaled time (so they stop at time
/// scale 0). A tween belongs to an object and dies with it, silently.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> s_running = new();
    private static readonly List<Tween> s_added = new();
    private static readonly Stack<Tween> s_free = new();

    public static int Count => s_running.Count + s_added.Count;

    public static Tween To(EngineObject owner, float from, float to, float duration, Action<float> set, float delay = 0, Action? onComplete = null)
        => Start(owner, p => set(TweenMath.Lerp(from, to, p)), duration, delay, onComplete);

    public static Tween To(EngineObject owner, Vector3 from, Vector3 to, float duration, Action<Vector3> set, float delay = 0, Action? onComplete = null)
        => Start(owner, p => set(Vector3.Lerp(from, to, p)), duration, delay, onComplete);

    public static Tween To(EngineObject owner, Vector4 from, Vector4 to, float duration, Action<Vector4> set, float delay = 0, Action? onComplete = null)
        => Start(owner, p => set(Vector4.Lerp(from, to, p)), duration, delay, onComplete);

    /// <summary>Moves a transform's local position from where it is now.</summary>
    public static Tween LocalMove(Transform t, Vector3 to, float duration, float delay = 0, Action? onComplete = null)
    {
        var from = t.LocalPosition;
        return To(t.GameObject, from, to, duration, v => t.LocalPosition = v, delay, onComplete);
    }

    /// <summary>Changes a colour target from its current colour.</summary>
    public static Tween Color(Component target, Color to, float duration, float delay = 0, Action? onComplete = null)
    {
        var c = (IColorTarget)target;
        Vector4 from = c.Color;
        return To(target.GameObject, from, (Vector4)to, duration, v => c.Color = v, delay, onComplete);
    }

    /// <summary>Kills every tween of an object.</summary>
    public static void Kill(EngineObject owner)
    {
        foreach (var t in s_running) if (ReferenceEquals(t.Owner, owner)) t.Killed = true;
        foreach (var t in s_added) if (ReferenceEquals(t.Owner, owner)) t.Killed = true;
    }

    public static Tween Start(EngineObject owner, Action<float> apply, float duration, float delay, Action? onComplete)
    {
        var t = s_free.Count > 0 ? s_free.Pop() : new Tween();
        t.Owner = owner;
        t.Apply = apply;
        t.OnComplete = onComplete;
        t.Elapsed = 0;
        t.Delay = delay;
        t.Duration = duration;
        t.Killed = false;
        t.Unscaled = false;
        s_added.Add(t);
        return t;
    }

    /// <summary>Advances every tween; once per rendered frame.</summary>
    public static void Update(float scaledDelta, float unscaledDelta)
    {
        s_running.AddRange(s_added);
        s_added.Clear();
        int keep = 0;
        for (int i = 0; i < s_running.Count; i++)
        {
            var t = s_running[i];
            if (!t.Killed && !t.Owner.IsAlive()) t.Killed = true;
            if (!t.Killed)
            {
                t.Elapsed += t.Unscaled ? unscaledDelta : scaledDelta;
                if (t.Elapsed >= t.Delay)
                {
                    float p = TweenMath.Progress(t.Elapsed, t.Delay, t.Duration);
                    Call(t.Apply!, p);
                    if (p >= 1 && !t.Killed)
                    {
                        t.Killed = true;
                        if (t.OnComplete is { } done) Call(done);
                    }
                }
            }
            if (t.Killed)
            {
                t.Owner = null;
                t.Apply = null;
                t.OnComplete = null;
                s_free.Push(t);
            }
            else s_running[keep++] = t;
        }
        s_running.RemoveRange(keep, s_running.Count - keep);
    }

    public static void Reset()
    {
        s_running.Clear();
        s_added.Clear();
    }

    private static void Call(Action<float> a, float p)
    {
        try { a(p); } catch (Exception ex) { Log.Exception(ex, "tween"); }
    }

    private static void Call(Action a)
    {
        try { a(); } catch (Exception ex) { Log.Exception(ex, "tween completion"); }
    }
}
