/*
 * Covers the slot registry that decides in which order lockstep components are stepped. Components
 * enter and leave through AddToControler and RemoveFromControler, and UpdateLogic walks the slots
 * upwards. Probe adds its name to a static list at each step, so that list shows the order of the
 * walk. Slots are added 16 at a time and a freed one waits behind the unused ones, so both growth
 * and reuse affect who is stepped first.
 */
namespace Korvandel.Tests.core.lockstep;

public sealed class Probe : LockStepBehaviour
{
    /// <summary>
    /// Static, so entries outlive a test; whoever reads the list has to clear it first.
    /// </summary>
    public static readonly List<string> Steps = new();
    public Action? onStep;

    public override void OnLogicUpdate()
    {
        Steps.Add(Name);
        onStep?.Invoke();
    }
}

public class LogicFrameUpdaterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run in the order they are written, so the host exists before the registry
    /// is asked for.
    /// </summary>
    private readonly LogicFrameUpdater registry = LogicFrameUpdater.GetInstance();

    public LogicFrameUpdaterTests() => Probe.Steps.Clear();

    public void Dispose() => host.Dispose();

    private static Probe Make(string name) => new GameObject(name).AddComponent<Probe>();

    private List<Probe> Register(int count)
    {
        var list = new List<Probe>();
        for (int i = 0; i < count; i++)
        {
            Probe p = Make("p" + i);
            p.AddToControler();
            list.Add(p);
        }
        return list;
    }

    [Fact]
    public void FreedSlotsWaitBehindTheUnusedOnesOfTheBatch()
    {
        List<Probe> first = Register(5);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, first.Select(registry.SlotOf));
        first[2].RemoveFromControler();
        Assert.Equal(-1, registry.SlotOf(first[2]));
        Assert.False(first[2].isEnable);

        List<Probe> next = Register(12);
        // Slots 5 to 15 are the eleven unused ones, so only the twelfth registration reaches the
        // freed slot 2.
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 2 }, next.Select(registry.SlotOf));
        Assert.Equal(16, registry.SlotCount);

        // The 17th registration appends the next 16 slots and takes the first of them.
        Probe seventeenth = Register(1)[0];
        Assert.Equal(16, registry.SlotOf(seventeenth));
        Assert.Equal(32, registry.SlotCount);
    }

    [Fact]
    public void RemovingAnUnregisteredComponentChangesNothingAndResetRestartsAtZero()
    {
        List<Probe> some = Register(3);
        registry.Remove(Make("stranger"));
        Assert.Equal(new[] { 0, 1, 2 }, some.Select(registry.SlotOf));
        // The next slot is 3, so removing the stranger neither freed a slot nor used one up.
        Assert.Equal(3, Register(1).Select(registry.SlotOf).Single());

        registry.Reset();
        Assert.Equal(0, registry.SlotCount);
        Assert.Equal(0, Register(1).Select(registry.SlotOf).Single());
    }

    [Fact]
    public void WalksInSlotOrderAndSkipsDestroyedComponents()
    {
        List<Probe> p = Register(4);
        p[1].RemoveFromControler();
        Probe late = Make("late");
        late.AddToControler(); // takes slot 4, after p3
        EngineObject.Destroy(p[3].GameObject); // destroyed without unregistering

        registry.UpdateLogic();
        Assert.Equal(new[] { "p0", "p2", "late" }, Probe.Steps);
    }

    [Fact]
    public void ChangesDuringTheWalkFollowTheSlots()
    {
        // Sixteen components fill the first batch, so the next registration has to grow the
        // registry while the walk is under way.
        List<Probe> p = Register(16);
        Probe addedBeyond = Make("added");
        // p0 registers a component (a new batch of slots beyond) and removes p5, both ahead of it.
        p[0].onStep = () =>
        {
            addedBeyond.AddToControler();
            p[5].RemoveFromControler();
        };
        // p9 removes p3, which has already run, and registers p3 again: it takes slot 17, ahead.
        p[9].onStep = () =>
        {
            p[3].RemoveFromControler();
            p[3].AddToControler();
        };

        // The freed slots 5 and 3 wait behind 17 to 31, which is why p3 comes back ahead of the
        // walk and not behind it.
        registry.UpdateLogic();
        var expected = Enumerable.Range(0, 16).Where(i => i != 5).Select(i => "p" + i).ToList();
        expected.Add("added"); // slot 16
        expected.Add("p3"); // slot 17: p3 ran twice
        Assert.Equal(expected, Probe.Steps);
        Assert.Equal(32, registry.SlotCount);
    }

    private void Heard(GlobalEventParam p) => Probe.Steps.Add("heard");

    [Fact]
    public void UnregisteringDropsTheComponentsBusListeners()
    {
        Probe p = Register(1)[0];
        GlobalEventManager bus = GlobalEventManager.GetInstance();
        bus.Bind(p, GlobalEventKey.GoldChange, Heard);
        p.RemoveFromControler();
        bus.Call(GlobalEventKey.GoldChange);
        // Nothing is stepped in this test, so only Heard could have put an entry in the list.
        Assert.Empty(Probe.Steps);
    }
}
