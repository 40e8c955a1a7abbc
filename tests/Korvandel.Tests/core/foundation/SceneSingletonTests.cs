/*
 * Exercises Global.SceneSingleton through a small component type: creation on first use, adoption
 * of one already placed, removal of a duplicate and recovery after destruction. The tests create a
 * HeadlessHost before asking for the instance, and the last one opens two hosts in turn to show
 * that the remembered instance does not outlive its world.
 */
namespace Korvandel.Tests.core.foundation;

public sealed class TestManager : Global.SceneSingleton<TestManager>
{
    public int woke;

    protected override void Awake()
    {
        base.Awake();
        woke++;
    }
}

public class SceneSingletonTests
{
    [Fact]
    public void CreatesANamedKeptObjectOnFirstUse()
    {
        using var host = new HeadlessHost();
        TestManager m = TestManager.GetInstance();
        Assert.Equal(typeof(TestManager).FullName, m.GameObject.Name);
        Assert.Equal(1, m.woke); // woke inside the creating call
        Assert.Same(m, TestManager.GetInstance());

        // Loading a second scene is what tests the keeping: the instance must survive it and be
        // returned again instead of being rebuilt.
        SceneManager.Register("Other", () => new GameObject("scenery"));
        host.LoadScene("Other");
        Assert.True(m.IsAlive());
        Assert.Equal("DontDestroyOnLoad", m.GameObject.SceneName);
        Assert.Same(m, TestManager.GetInstance());
    }

    [Fact]
    public void FindsOneAlreadyInTheScene()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("placed");
        var placed = go.AddComponent<TestManager>();
        Assert.Same(placed, TestManager.GetInstance());
        // A count of one proves that GetInstance adopted the placed component and did not build
        // another beside it.
        Assert.Single(GameObject.FindObjectsOfType<TestManager>());
    }

    [Fact]
    public void ADuplicateDestroysItsOwnObject()
    {
        using var host = new HeadlessHost();
        TestManager first = TestManager.GetInstance();
        var second = new GameObject("second");
        second.AddComponent<TestManager>();
        // No engine step comes between adding the component and this check, so the duplicate has
        // to go during AddComponent itself.
        Assert.True(second.IsDestroyed);
        Assert.True(first.IsAlive());
        Assert.Same(first, TestManager.GetInstance());
    }

    [Fact]
    public void ADestroyedInstanceCountsAsNone()
    {
        using var host = new HeadlessHost();
        TestManager first = TestManager.GetInstance();
        EngineObject.Destroy(first.GameObject);
        host.Step();

        // Another one in the loaded scenes is found ...
        var other = new GameObject("other").AddComponent<TestManager>();
        Assert.Same(other, TestManager.GetInstance());

        // ... else a new object is built.
        EngineObject.Destroy(other.GameObject);
        // Unlike the first destroy, this one is not followed by an engine step, so a destroyed
        // instance must count as gone at once.
        TestManager third = TestManager.GetInstance();
        Assert.NotSame(other, third);
        Assert.True(third.IsAlive());
        Assert.Equal(typeof(TestManager).FullName, third.GameObject.Name);
    }

    [Fact]
    public void AFreshWorldForgetsTheInstance()
    {
        TestManager old;
        using (new HeadlessHost())
            old = TestManager.GetInstance();
        using var host = new HeadlessHost();
        Assert.NotSame(old, TestManager.GetInstance());
    }
}
