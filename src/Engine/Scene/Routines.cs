using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to wait on; resumed once <see cref="KeepWaiting"/> turns false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits for scaled seconds (stops while the time scale is 0). Safe to cache and yield again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for real seconds, regardless of the time scale. Safe to cache and yield again.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the first routine pass (from the next frame on) in which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => !condition();
}

/// <summary>Resumes in the first routine pass (from the next frame on) in which the condition fails.</summary>
public sealed class WaitWhile(Func<bool> condition) : IRoutineWait
{
    public bool KeepWaiting => condition();
}

/// <summary>
/// Handle of a running routine. Yielding <c>null</c> waits one frame; a <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="IRoutineWait"/> or another <see cref="Coroutine"/>
/// waits for it; a nested <see cref="IEnumerator"/> runs inline to its end. Any other value waits one frame.
/// </summary>
public sealed class Coroutine : IRoutineWait
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? wait;
    internal double waitUntil;
    internal int yieldFrame;
    internal bool done;

    internal Coroutine(Behaviour owner, IEnumerator routine, string name)
    {
        this.owner = owner;
        stack.Push(routine);
        Name = name;
    }

    public string Name { get; }

    /// <summary>True once the routine ran to its end, was stopped, or its owner went.</summary>
    public bool IsDone => done;

    bool IRoutineWait.KeepWaiting => !done;
}

/// <summary>Runs routines and delayed calls once per frame, after the updates.</summary>
internal static class RoutineScheduler
{
    private static readonly List<Coroutine> s_routines = new();
    private static readonly List<DelayedCall> s_calls = new();
    private static readonly List<DelayedCall> s_due = new();
    private static long s_callSeq;

    private sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public float Repeat;
        public long Seq;
        public bool Cancelled;
    }

    internal static void Reset()
    {
        s_routines.Clear();
        s_calls.Clear();
        s_due.Clear();
    }

    internal static Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, routine, name ?? NameOf(routine));
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"StartCoroutine: {owner} is destroyed or inactive; routine {co.Name} not started");
            co.done = true;
            return co;
        }
        owner.routineCount++;
        s_routines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>The iterator method's name from the compiler's type name "&lt;Name&gt;d__N".</summary>
    private static string NameOf(IEnumerator routine)
    {
        var typeName = routine.GetType().Name;
        var close = typeName.IndexOf('>');
        return typeName.StartsWith('<') && close > 1 ? typeName[1..close] : typeName;
    }

    internal static void Stop(Behaviour owner, Coroutine? co)
    {
        if (co is null || co.owner != owner) return;
        Finish(co);
    }

    internal static void Stop(Behaviour owner, string name)
    {
        foreach (var co in s_routines)
            if (co.owner == owner && !co.done && co.Name == name) Finish(co);
    }

    internal static void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0) return;
        foreach (var co in s_routines)
            if (co.owner == owner && !co.done) Finish(co);
    }

    private static void Finish(Coroutine co)
    {
        if (co.done) return;
        co.done = true;
        co.wait = null;
        co.stack.Clear();
        co.owner.routineCount--;
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    private static void Advance(Coroutine co)
    {
        while (!co.done)
        {
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (CallbackException)
            {
                Finish(co);
                throw;
            }
            catch (Exception ex)
            {
                Finish(co);
                EngineRuntime.Report(ex, $"routine {co.Name} of {co.owner}");
                return;
            }
            if (co.done) return; // stopped from inside itself
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) Finish(co);
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                co.stack.Push(nested);
                continue;
            }
            co.wait = y;
            co.yieldFrame = Time.FrameCount;
            co.waitUntil = y switch
            {
                WaitForSeconds s => Time.scaledTime + s.Seconds,
                WaitForSecondsRealtime r => Time.realTime + r.Seconds,
                _ => 0,
            };
            return;
        }
    }

    private static bool Ready(Coroutine co)
    {
        if (Time.FrameCount <= co.yieldFrame) return false;
        return co.wait switch
        {
            WaitForSeconds => Time.scaledTime >= co.waitUntil,
            WaitForSecondsRealtime => Time.realTime >= co.waitUntil,
            IRoutineWait w => !w.KeepWaiting,
            _ => true,
        };
    }

    internal static void Run()
    {
        RunDelayedCalls();
        // Routines started during this pass run their first part at once and resume from the next frame.
        var count = s_routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = s_routines[i];
            if (co.done) continue;
            if (!co.owner.IsAlive()) { Finish(co); continue; }
            bool ready;
            try
            {
                ready = Ready(co);
            }
            catch (CallbackException)
            {
                throw;
            }
            catch (Exception ex)
            {
                Finish(co);
                EngineRuntime.Report(ex, $"wait condition of routine {co.Name} of {co.owner}");
                continue;
            }
            if (ready) Advance(co);
        }
        s_routines.RemoveAll(static c => c.done);
    }

    // ---- delayed calls ----

    internal static void Invoke(Behaviour owner, Action action, float delay, float repeat)
    {
        if (!owner.IsAlive()) return;
        Insert(new DelayedCall
        {
            Owner = owner, Action = action, Due = Time.scaledTime + Math.Max(delay, 0f), Repeat = repeat, Seq = ++s_callSeq,
        });
    }

    private static void Insert(DelayedCall call)
    {
        int lo = 0, hi = s_calls.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            var m = s_calls[mid];
            if (m.Due < call.Due || (m.Due == call.Due && m.Seq < call.Seq)) lo = mid + 1;
            else hi = mid;
        }
        s_calls.Insert(lo, call);
    }

    internal static void CancelInvoke(Behaviour owner, Action? action)
    {
        for (var i = s_calls.Count - 1; i >= 0; i--)
        {
            var c = s_calls[i];
            if (c.Owner != owner || (action is not null && !c.Action.Equals(action))) continue;
            c.Cancelled = true;
            s_calls.RemoveAt(i);
        }
        foreach (var c in s_due)
            if (c.Owner == owner && (action is null || c.Action.Equals(action))) c.Cancelled = true;
    }

    internal static bool IsInvoking(Behaviour owner, Action action)
    {
        foreach (var c in s_calls)
            if (c.Owner == owner && !c.Cancelled && c.Action.Equals(action)) return true;
        return false;
    }

    private static void RunDelayedCalls()
    {
        var now = Time.scaledTime;
        var n = 0;
        while (n < s_calls.Count && s_calls[n].Due <= now) n++;
        if (n == 0) return;
        for (var i = 0; i < n; i++) s_due.Add(s_calls[i]);
        s_calls.RemoveRange(0, n);
        try
        {
            foreach (var call in s_due)
            {
                if (call.Cancelled) continue;
                if (!call.Owner.IsAlive()) continue;
                try
                {
                    call.Action();
                }
                catch (CallbackException)
                {
                    throw;
                }
                catch (Exception ex)
                {
                    EngineRuntime.Report(ex, $"delayed call of {call.Owner}");
                }
                if (call.Repeat > 0f && !call.Cancelled && call.Owner.IsAlive())
                {
                    call.Due += call.Repeat;
                    Insert(call);
                }
            }
        }
        finally
        {
            s_due.Clear();
        }
    }
}
