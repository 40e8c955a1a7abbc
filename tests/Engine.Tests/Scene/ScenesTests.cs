/*
 * Tests scene loading: when a requested load takes effect, what survives it, and how unknown names
 * and the scene clock behave. Scenes are registered as a name with a builder that creates their
 * objects. A load through the host has taken effect when the call returns, while
 * SceneManager.LoadScene called during a frame waits until that frame has ended.
 */
namespace Engine.Tests.Scene;

public class ScenesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ScenesTests() => Probe.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadRequestedInUpdateTakesEffectAfterTheFrame()
    {
        SceneManager.Register("One", () => new GameObject("one").AddComponent<Probe>());
        SceneManager.Register("Two", () => new GameObject("two").AddComponent<Probe>());
        _host.LoadScene("One");
        Assert.Equal("One", SceneManager.ActiveSceneName);
        var one = GameObject.Find("one")!;
        var probe = one.GetComponent<Probe>()!;
        probe.OnUpdate = _ =>
        {
            // The request only notes the scene: inside the same Update the old name and the old
            // object are still there.
            SceneManager.LoadScene("Two");
            Assert.Equal("One", SceneManager.ActiveSceneName);
            Assert.True(one.IsAlive());
        };
        Probe.Journal.Clear();
        _host.Step(0.01f);
        // The old scene is torn down after LateUpdate and before the new one is built. The new
        // object wakes at once but starts in the next frame. A step of 0.01 is too short for a
        // fixed step.
        Assert.Equal(["one:Start", "one:Update", "one:LateUpdate", "one:OnDisable", "one:OnDestroy", "two:Awake", "two:OnEnable"],
            Probe.Journal);
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.False(one.IsAlive());
        Probe.Journal.Clear();
        _host.Step(0.01f);
        Assert.Equal("two:Start", Probe.Journal[0]);
    }

    [Fact]
    public void KeptRootsSurviveLoadsAndChildrenCannotBeKeptAlone()
    {
        SceneManager.Register("A", () => { });
        var kept = new GameObject("kept");
        var child = new GameObject("child", kept.Transform);
        var loose = new GameObject("loose");
        var looseChild = new GameObject("looseChild", loose.Transform);
        EngineObject.DontDestroyOnLoad(kept);
        // Only a root can be kept. The call on a child is refused and logged, so looseChild goes
        // down with its parent.
        using (Log.Capture(quiet: true)) EngineObject.DontDestroyOnLoad(looseChild);
        _host.LoadScene("A");
        Assert.True(kept.IsAlive());
        Assert.True(child.IsAlive());
        Assert.False(loose.IsAlive());
        Assert.False(looseChild.IsAlive());
        // The child was never named in the call; it takes the kept scene from its root.
        Assert.Equal("DontDestroyOnLoad", child.SceneName);
        Assert.Same(child, GameObject.Find("child"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        SceneManager.Register("A", () => new GameObject("a"));
        _host.LoadScene("A");
        using (var log = Log.Capture(quiet: true))
        {
            SceneManager.LoadScene("Stage99");
            // The extra frame shows that no load follows later: scene A and its object stay.
            _host.Step();
            Assert.True(log.HasError("Stage99"));
        }
        Assert.Equal("A", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("a"));
    }

    [Fact]
    public void TimeSinceSceneLoadRestartsOnLoad()
    {
        SceneManager.Register("A", () => { });
        _host.Step(10, 0.1f);
        Assert.Equal(1f, Time.TimeSinceSceneLoad, 3);
        _host.LoadScene("A");
        _host.Step(2, 0.1f);
        // Only the scene's clock restarts, with 2 x 0.1 since the load; the scaled time runs on to
        // 1.0 + 0.2.
        Assert.Equal(0.2f, Time.TimeSinceSceneLoad, 3);
        Assert.Equal(1.2f, Time.ScaledTime, 3);
    }
}

public class Leaver : Behaviour
{
    /// <summary>
    /// Creates an object in the middle of the teardown, when the old scene's objects are already
    /// being destroyed.
    /// </summary>
    protected override void OnDestroy() => new GameObject("made while leaving").AddComponent<Probe>();
}

public class SceneTeardownTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ObjectsMadeByDestroyCallbacksDuringALoadDoNotSurviveIt()
    {
        SceneManager.Register("A", () => new GameObject("a").AddComponent<Leaver>());
        SceneManager.Register("B", () => { });
        _host.LoadScene("A");
        Probe.Journal.Clear();
        _host.LoadScene("B");
        Assert.Null(GameObject.Find("made while leaving"));
        // The late object goes through its whole life inside the one load: it wakes when made and
        // is then swept away too.
        Assert.Equal(["made while leaving:Awake", "made while leaving:OnEnable", "made while leaving:OnDisable", "made while leaving:OnDestroy"],
            Probe.Journal);
        _host.Step();
        // A further frame adds nothing, so there is no late Start and no second OnDestroy.
        Assert.Equal(4, Probe.Journal.Count);
    }
}
