/*
 * Tests the clock, fixed steps, coroutines and delayed calls. A Runner component, created in the
 * constructor once the field's host exists, supplies the routines and logs how far they get. Tests
 * start a routine or a call, step the host by chosen lengths, and check the log or the handle's
 * IsDone. Time moves only through Step, so the waits can be counted out exactly.
 */
using System.Collections;

namespace Engine.Tests.Scene;

public class Runner : Behaviour
{
    public readonly List<string> Log = new();
    public int Fixed;

    protected override void FixedUpdate()
    {
        Fixed++;
        // During a fixed step DeltaTime must read as the fixed length, not as that of the frame.
        Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime);
    }

    /// <summary>
    /// The part before the yield runs inside StartCoroutine; the wait object alone decides when the
    /// end is logged.
    /// </summary>
    public IEnumerator Steps(object? wait, string tag)
    {
        Log.Add(tag + ":begin");
        yield return wait;
        Log.Add(tag + ":end");
    }

    /// <summary>
    /// Never ends by itself, so a handle that is done proves that something stopped it.
    /// </summary>
    public IEnumerator Hide()
    {
        while (true)
        {
            Log.Add("hide");
            yield return null;
        }
    }

    public IEnumerator Outer()
    {
        Log.Add("outer");
        // Yields another routine directly; this one resumes only after the inner one has ended.
        yield return Steps(null, "inner");
        Log.Add("outer:end");
    }

    public void Ping() => Log.Add("ping");
}

public class TimeAndRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _r;

    public TimeAndRoutineTests() => _r = new GameObject("r").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DeltaIsScaledAndCapped()
    {
        Time.TimeScale = 0.5f;
        _host.Step(0.1f);
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        // The frame's delta is capped at a third of a second, but the real clock counts it in
        // full: 0.1 + 5 = 5.1.
        _host.Step(5f);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(5.1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(2, Time.FrameCount);
    }

    /// <summary>
    /// The count is scale x delta divided by the fixed step of 0.02, rounded down: 2 x 0.05 gives
    /// 5, while 0.015 falls short of one step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(2f, 0.05f, 5)]
    [InlineData(1f, 0.015f, 0)]
    public void FixedStepsFollowScaledTime(float scale, float delta, int expected)
    {
        Time.TimeScale = scale;
        _host.Step(delta);
        Assert.Equal(expected, _r.Fixed);
    }

    [Fact]
    public void NullWaitResumesNextFrameNotTheSameOne()
    {
        _host.Step();
        _r.StartCoroutine(_r.Steps(null, "a"));
        Assert.Equal(["a:begin"], _r.Log);
        _host.Step();
        Assert.Equal(["a:begin", "a:end"], _r.Log);
    }

    [Fact]
    public void ScaledWaitStopsAtTimeScaleZeroButRealWaitGoesOn()
    {
        Time.TimeScale = 0f;
        var scaled = _r.StartCoroutine(_r.Steps(new WaitForSeconds(0.5f), "s"));
        var real = _r.StartCoroutine(_r.Steps(new WaitForSecondsRealtime(0.5f), "r"));
        // One real second passes but no scaled time, so only the realtime wait ends. Later, 0.4
        // scaled seconds are too few and the fifth step completes the 0.5.
        _host.Step(10, 0.1f);
        Assert.False(scaled.IsDone);
        Assert.True(real.IsDone);
        Time.TimeScale = 1f;
        _host.Step(4, 0.1f);
        Assert.False(scaled.IsDone);
        _host.Step(0.1f);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void ConditionAndNestedAndHandleWaits()
    {
        var flag = false;
        var cond = _r.StartCoroutine(_r.Steps(new WaitUntil(() => flag), "c"));
        // Waits on the handle of another routine, so w can end only after c.
        var waiter = _r.StartCoroutine(_r.Steps(cond, "w"));
        _r.StartCoroutine(_r.Outer());
        _host.Step(3, 0.1f);
        Assert.DoesNotContain("c:end", _r.Log);
        flag = true;
        _host.Step();
        // The second frame gives w room to resume after c has ended.
        _host.Step();
        Assert.True(waiter.IsDone);
        Assert.Equal(["c:begin", "w:begin", "outer", "inner:begin", "inner:end", "outer:end", "c:end", "w:end"], _r.Log);
    }

    [Fact]
    public void StopByHandleNameAllAndDeactivation()
    {
        var byHandle = _r.StartCoroutine(_r.Steps(new WaitForSeconds(1), "h"));
        _r.StartCoroutine(_r.Hide());
        _r.StopCoroutine(byHandle);
        _r.StopCoroutine("Hide");
        // Two seconds would outlast the one-second wait, so the missing end shows that the routine
        // was stopped, not merely late.
        _host.Step(20, 0.1f);
        Assert.True(byHandle.IsDone);
        Assert.Equal(["h:begin", "hide"], _r.Log);

        var a = _r.StartCoroutine(_r.Hide());
        _r.StopAllCoroutines();
        Assert.True(a.IsDone);

        var b = _r.StartCoroutine(_r.Hide());
        // Deactivating the object ends its routines at once, without a frame.
        _r.GameObject.SetActive(false);
        Assert.True(b.IsDone);
        _r.GameObject.SetActive(true);

        // Disabling the component alone keeps its routines running.
        var c = _r.StartCoroutine(_r.Hide());
        _r.Enabled = false;
        _host.Step();
        Assert.False(c.IsDone);

        EngineObject.Destroy(_r.GameObject);
        _host.Step();
        Assert.True(c.IsDone);
    }

    [Fact]
    public void DelayedCallsRunInDueOrderAndDieWithTheirOwner()
    {
        var order = new List<int>();
        _r.Invoke(() => order.Add(2), 0.3f);
        _r.Invoke(() => order.Add(1), 0.1f);
        _r.InvokeRepeating(_r.Ping, 0.2f, 0.2f);
        // In 0.6 seconds the repeating call falls due at 0.2, 0.4 and 0.6, so three times.
        _host.Step(6, 0.1f);
        Assert.Equal([1, 2], order);
        Assert.Equal(3, _r.Log.Count(s => s == "ping"));
        // Each mention of _r.Ping makes a new delegate; the lookup works because delegates with
        // the same target and method are equal.
        Assert.True(_r.IsInvoking(_r.Ping));
        _r.CancelInvoke(_r.Ping);
        Assert.False(_r.IsInvoking(_r.Ping));

        _r.Invoke(() => order.Add(3), 0.1f);
        // Destroys only the component, and the pending call is dropped with it although 0.5
        // seconds pass.
        EngineObject.Destroy(_r);
        _host.Step(5, 0.1f);
        Assert.Equal([1, 2], order);
    }
}
