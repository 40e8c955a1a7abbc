/*
 * Pins down when a component's lifecycle callbacks run: on creation, activation, enabling,
 * stepping and destruction. Probe components write their callbacks to the static Probe.Journal, a
 * test moves time on with Step, and the journal is compared with the expected list, so both order
 * and absence are checked. The constructor empties the journal, and tests empty it again where
 * only the next phase matters. Steps of zero length run a frame without a fixed step, which keeps
 * FixedUpdate out of the lists.
 */
namespace Engine.Tests.Scene;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CallbacksRunInDocumentedOrder()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(["a:Awake", "a:OnEnable"], Probe.Journal); // wake at once, start never inside the creating call
        Probe.Journal.Clear();

        _host.Step(0.02f); // exactly one fixed step
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], Probe.Journal);
        Probe.Journal.Clear();

        // Destroy does not call back by itself; OnDisable and OnDestroy wait for the next step,
        // even one of zero length. The object gets no further Update in that frame.
        EngineObject.Destroy(go);
        Assert.Empty(Probe.Journal);
        _host.Step(0f);
        Assert.Equal(["a:OnDisable", "a:OnDestroy"], Probe.Journal);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivation()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Probe>();
        Assert.Empty(Probe.Journal);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also takes the
        // parent into account.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        _host.Step(0f);
        Assert.Empty(Probe.Journal);

        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable"], Probe.Journal);
        // Switching off and on again repeats OnEnable but not Awake, which runs once. Start is
        // still owed, and the step below runs it just once.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["c:Awake", "c:OnEnable", "c:OnDisable", "c:OnEnable"], Probe.Journal);
        Probe.Journal.Clear();
        _host.Step(0f);
        Assert.Equal(["c:Start", "c:Update", "c:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void DisabledBehaviourWakesButStartsOnlyWhenEnabled()
    {
        var go = new GameObject("a");
        // The object is switched off before the component is added; on an active object Awake and
        // OnEnable would run inside AddComponent, before Enabled could be cleared.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Enabled = false;
        go.SetActive(true);
        _host.Step(0f);
        // Awake follows the object's activation alone, while OnEnable and Start also need the
        // component to be enabled.
        Assert.Equal(["a:Awake"], Probe.Journal);
        p.Enabled = true;
        _host.Step(0f);
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrame()
    {
        var spawner = new GameObject("s").AddComponent<Probe>();
        var spawned = false;
        spawner.OnUpdate = _ =>
        {
            // Without this check the spawner would add another object in the second frame and
            // spoil its list.
            if (spawned) return;
            spawned = true;
            new GameObject("n").AddComponent<Probe>();
        };
        Probe.Journal.Clear();
        _host.Step(0f);
        // The new object wakes in the middle of the spawner's Update but gets neither Start nor
        // Update nor LateUpdate in this frame.
        Assert.Equal(["s:Start", "s:Update", "n:Awake", "n:OnEnable", "s:LateUpdate"], Probe.Journal);
        Probe.Journal.Clear();
        _host.Step(0f);
        // The pending Start runs before the frame's first Update, even that of the older spawner.
        Assert.Equal(["n:Start", "s:Update", "n:Update", "s:LateUpdate", "n:LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void UpdateOrderIsExecutionOrderThenCreation()
    {
        new GameObject("late1").AddComponent<Probe>();
        // Created second but updated first, because its execution order is -100. The two plain
        // probes tie and keep their order of creation.
        new GameObject("early").AddComponent<EarlyProbe>();
        new GameObject("late2").AddComponent<Probe>();
        Probe.Journal.Clear();
        _host.Step(0f);
        var updates = Probe.Journal.Where(s => s.EndsWith(":Update")).ToArray();
        Assert.Equal(["early:Update", "late1:Update", "late2:Update"], updates);
    }

    [Fact]
    public void DestroyedObjectIsGoneAtOnceAndCallbacksWaitForFrameEnd()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        // Read before the destruction, to show below that the id can still be read unchanged
        // afterwards.
        var id = child.InstanceId;
        _host.Step();
        Probe.Journal.Clear();

        EngineObject.Destroy(child);
        Assert.False(child.IsAlive());
        Assert.False(probe.IsAlive());
        // IsAlive may be called on a null reference and answers false.
        Assert.False(((EngineObject?)null).IsAlive());
        Assert.Equal(id, child.InstanceId);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(GameObject.Find("child"));
        // Even a search that includes inactive objects must not return the destroyed child,
        // although its callbacks have not run yet.
        Assert.Null(parent.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Empty(Probe.Journal);

        _host.Step();
        Assert.Equal(["child:OnDisable", "child:OnDestroy"], Probe.Journal);
    }

    [Fact]
    public void DestroyedComponentLeavesItsObject()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(p);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.IsAlive());
        _host.Step();
        // Destroyed before its first frame, the component never gets Start or Update, but what was
        // enabled is still disabled and destroyed in turn.
        Assert.Equal(["a:Awake", "a:OnEnable", "a:OnDisable", "a:OnDestroy"], Probe.Journal);
        Assert.DoesNotContain("a:Update", Probe.Journal);
    }

    [Fact]
    public void DelayedDestroyUsesScaledTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // Four steps reach 0.4 of the 0.5 seconds, so the object must still live; the fifth
        // completes the delay.
        _host.Step(4, 0.1f);
        Assert.True(go.IsAlive());
        _host.Step(0.1f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void InstanceIdsAreUniqueAcrossObjectsAndComponents()
    {
        var a = new GameObject("a");
        var p = a.AddComponent<Probe>();
        var ids = new[] { a.InstanceId, a.Transform.InstanceId, p.InstanceId, new GameObject().InstanceId };
        // Zero must not be handed out as an id.
        Assert.DoesNotContain(0, ids);
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void CallbackExceptionIsLoggedAndTheFrameGoesOnWhenNotRethrowing()
    {
        // A second host with rethrowing off; this one is stepped, not the field's.
        using var host = new HeadlessHost(throwOnException: false);
        using var log = Log.Capture(quiet: true);
        // Created before the good probe, so its Update throws first, and the good one's entry
        // proves that the frame went on.
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("good").AddComponent<Probe>();
        Probe.Journal.Clear();
        host.Step();
        Assert.Contains("good:Update", Probe.Journal);
        Assert.True(log.HasError("boom"));
    }
}
