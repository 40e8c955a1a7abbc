/*
 * Checks how state events are queued, run and given back. Add puts an event on stateList for the
 * coming pass and AddToNext puts it on stateList_Next, which ParseStateEvent moves over once its
 * pass is done. Probe events write their names to one static list, so tests that read it clear it
 * first.
 */
using GameEvent;

namespace Korvandel.Tests.core.events;

public class StateEventManagerTests
{
    private sealed class Probe : StateEventBase
    {
        public static readonly List<string> Ran = new();
        public string name = "";
        public Action? then;

        /// <summary>
        /// The pool creates probes without arguments, so name and action are given here. Both are
        /// overwritten on every use, and a reused probe keeps nothing of its last one.
        /// </summary>
        public Probe Named(string name, Action? then = null)
        {
            this.name = name;
            this.then = then;
            Set();
            return this;
        }

        public override void DoEvent()
        {
            Ran.Add(name);
            then?.Invoke();
        }
    }

    private static Probe Make(string name, Action? then = null) =>
        StateEventManager.GetInstance().pool.Get<Probe>().Named(name, then);

    [Fact]
    public void The_pass_runs_deferred_then_queued_then_those_added_during_the_pass()
    {
        using var scope = new EventTestScope();
        Probe.Ran.Clear();
        var states = StateEventManager.GetInstance();

        // Frame N: a shot defers its projectile to the next frame.
        states.Add(Make("shot", () => states.AddToNext(Make("projectile"))));
        states.ParseStateEvent();
        Assert.Equal(new[] { "shot" }, Probe.Ran);
        // The projectile has already moved to the current queue but has not run, which puts it
        // ahead of anything frame N+1 adds.
        Assert.Single(states.stateList);
        Assert.Empty(states.stateList_Next);

        // Frame N+1: the operations and components queue theirs; one of them queues a removal.
        Probe.Ran.Clear();
        states.Add(Make("order"));
        // The removal lands behind "component", which is already queued, and so runs last but
        // still in this pass.
        states.Add(Make("death", () => states.Add(Make("removal"))));
        states.Add(Make("component"));
        states.ParseStateEvent();

        Assert.Equal(new[] { "projectile", "order", "death", "component", "removal" }, Probe.Ran);
        Assert.Empty(states.stateList);
    }

    [Fact]
    public void Applied_events_return_to_their_pool_and_are_reused_in_order()
    {
        using var scope = new EventTestScope();
        var states = StateEventManager.GetInstance();
        var a = Make("a");
        var b = Make("b");
        states.Add(a);
        states.Add(b);

        states.ParseStateEvent();

        Assert.False(a.isInited);
        Assert.Same(a, states.pool.Get<Probe>());
        Assert.Same(b, states.pool.Get<Probe>());
    }

    [Fact]
    public void An_inactive_event_is_dropped_without_running_and_a_delayed_one_stays_queued()
    {
        using var scope = new EventTestScope();
        Probe.Ran.Clear();
        var states = StateEventManager.GetInstance();
        var inactive = Make("inactive");
        inactive.isActive = false;
        var delayed = Make("delayed");
        // With a delay of 1 the event runs in this pass and is kept, while the inactive one is
        // gone from the queue without having run.
        delayed.delayFrame = 1;
        states.Add(inactive);
        states.Add(delayed);
        states.Add(Make("plain"));

        states.ParseStateEvent();

        Assert.Equal(new[] { "delayed", "plain" }, Probe.Ran);
        Assert.Same(delayed, Assert.Single(states.stateList));
    }

    [Fact]
    public void Reset_drops_both_queues_without_applying_them()
    {
        using var scope = new EventTestScope();
        Probe.Ran.Clear();
        var states = StateEventManager.GetInstance();
        states.Add(Make("now"));
        states.AddToNext(Make("next"));

        states.Reset();
        states.ParseStateEvent();
        // The second pass is needed because a surviving "next" would only move to the current
        // queue in the first.
        states.ParseStateEvent();

        Assert.Empty(Probe.Ran);
    }
}
