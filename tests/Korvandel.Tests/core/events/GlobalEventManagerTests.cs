/*
 * Pins down how the global event bus binds, raises and drops listeners. Handlers append their name
 * to a list, so each test can compare both who was called and in what order. Several tests change
 * the bindings from inside a raise, which fixes how the walk over the listeners behaves while the
 * list shifts under it. The bus and the list are instance fields, and xUnit builds a new object
 * for each test, so bindings do not carry over.
 */
namespace Korvandel.Tests.core.events;

public class GlobalEventManagerTests
{
    private readonly GlobalEventManager bus = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Each use of A as an argument may create a new delegate, but delegates with the same target
    /// and method compare equal, which is what lets the bus recognise a repeat.
    /// </summary>
    private void A(GlobalEventParam p) => calls.Add("A");
    private void B(GlobalEventParam p) => calls.Add("B");
    private void C(GlobalEventParam p) => calls.Add("C");

    [Fact]
    public void BindingIsDeDuplicatedByHandlerWhateverTheOwner()
    {
        var owner1 = new object();
        var owner2 = new object();
        bus.Bind(owner1, GlobalEventKey.GoldChange, A);
        bus.Bind(owner2, GlobalEventKey.GoldChange, A);
        bus.Bind(owner1, GlobalEventKey.GoldChange, A);
        bus.Bind(owner1, GlobalEventKey.IronChange, A);

        bus.Call(GlobalEventKey.GoldChange);
        Assert.Equal(["A"], calls);

        // The first binding is kept: unbinding its owner removes it, the second owner had none.
        bus.UnBind(owner2);
        calls.Clear();
        bus.Call(GlobalEventKey.GoldChange);
        bus.Call(GlobalEventKey.IronChange);
        // One call comes from each key, since duplicates are judged per key: A on IronChange is a
        // separate binding from A on GoldChange.
        Assert.Equal(["A", "A"], calls);
    }

    [Fact]
    public void UnBindByKeyAndByOwner()
    {
        var owner = new object();
        var other = new object();
        bus.Bind(owner, GlobalEventKey.GoldChange, A);
        bus.Bind(other, GlobalEventKey.GoldChange, B);
        bus.Bind(owner, GlobalEventKey.GoldChange, C);
        bus.Bind(owner, GlobalEventKey.IronChange, A);
        bus.Bind(other, GlobalEventKey.IronChange, C);

        bus.UnBind(owner);
        bus.Call(GlobalEventKey.GoldChange);
        bus.Call(GlobalEventKey.IronChange);
        // Unbinding by owner reaches across keys: A and C go from GoldChange and A from
        // IronChange, leaving B on the first and C on the second.
        Assert.Equal(["B", "C"], calls);

        bus.UnBind(GlobalEventKey.GoldChange, B);
        bus.UnBind(GlobalEventKey.Test, B); // never bound: ignored
        calls.Clear();
        bus.Call(GlobalEventKey.GoldChange);
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenerThatUnbindsItselfPassesOverTheNext()
    {
        // Declared before it is assigned so that the lambda can refer to itself. UnBind then
        // receives the same delegate that was bound.
        Action<GlobalEventParam>? self = null;
        self = _ =>
        {
            calls.Add("self");
            bus.UnBind(GlobalEventKey.GoldChange, self);
        };
        bus.Bind(null, GlobalEventKey.GoldChange, A);
        bus.Bind(null, GlobalEventKey.GoldChange, self);
        bus.Bind(null, GlobalEventKey.GoldChange, B);
        bus.Bind(null, GlobalEventKey.GoldChange, C);

        bus.Call(GlobalEventKey.GoldChange);
        // Removing self from position 1 moves B into that position while the walk goes on to
        // position 2, now C. B misses this raise only, as the second one shows.
        Assert.Equal(["A", "self", "C"], calls);

        calls.Clear();
        bus.Call(GlobalEventKey.GoldChange);
        Assert.Equal(["A", "B", "C"], calls);
    }

    [Fact]
    public void ListenerRemovedAheadIsNotCalledAndOneBoundDuringTheCallIs()
    {
        Action<GlobalEventParam> first = _ =>
        {
            calls.Add("first");
            // Both changes act on the list being walked: B is gone before its turn comes, and C,
            // added at the end, is reached in the same raise.
            bus.UnBind(GlobalEventKey.GoldChange, B);
            bus.Bind(null, GlobalEventKey.GoldChange, C);
        };
        bus.Bind(null, GlobalEventKey.GoldChange, first);
        bus.Bind(null, GlobalEventKey.GoldChange, B);

        bus.Call(GlobalEventKey.GoldChange);
        Assert.Equal(["first", "C"], calls);
    }

    [Fact]
    public void PayloadKeepsFieldsAcrossRaisesAndReset()
    {
        uint seen = 0;
        string text = "";
        Action<GlobalEventParam> read = p =>
        {
            seen = p.P_UInt32_1;
            text = p.P_String_1;
        };
        bus.Bind(null, GlobalEventKey.TechnologyChange, read);
        bus.eventParam.P_UInt32_1 = 7;
        bus.eventParam.P_String_1 = "dianchang";
        bus.Call(GlobalEventKey.TechnologyChange);

        // Only the number is set again. The parameter object is shared between raises, so the text
        // from the first one is delivered a second time.
        bus.eventParam.P_UInt32_1 = 9;
        bus.Call(GlobalEventKey.TechnologyChange);
        Assert.Equal(9u, seen);
        Assert.Equal("dianchang", text);

        bus.Reset();
        // Zeroed so that a handler surviving the reset would show up by writing 9 again. The reset
        // drops listeners but leaves the payload fields as they were.
        seen = 0;
        bus.Call(GlobalEventKey.TechnologyChange);
        Assert.Equal(0u, seen);
        Assert.Equal("dianchang", bus.eventParam.P_String_1);
    }

    [Fact]
    public void ListenerWithoutHandlerIsSkippedAndKeyWithoutListenersDoesNothing()
    {
        bus.Call(GlobalEventKey.NightCome);
        // A null handler is accepted when binding and must not stop the raise from reaching A
        // behind it.
        bus.Bind(null, GlobalEventKey.NightCome, null);
        bus.Bind(null, GlobalEventKey.NightCome, A);
        bus.Call(GlobalEventKey.NightCome);
        Assert.Equal(["A"], calls);
    }

    /// <summary>
    /// An empty component that serves as an owner which can be destroyed along with its game
    /// object.
    /// </summary>
    private sealed class Listener : Component
    {
    }

    [Fact]
    public void ListenerOfADestroyedComponentIsDroppedAtTheNextRaise()
    {
        var go = new GameObject("listener");
        var owner = go.AddComponent<Listener>();
        var kept = new GameObject("kept").AddComponent<Listener>();
        bus.Bind(owner, GlobalEventKey.NewDayCome, A);
        bus.Bind(kept, GlobalEventKey.NewDayCome, B);
        // The doomed owner is bound on both sides of B, so dropping its entries during the walk
        // must not make the raise pass over B.
        bus.Bind(owner, GlobalEventKey.NewDayCome, C);
        EngineObject.Destroy(go);

        bus.Call(GlobalEventKey.NewDayCome);
        Assert.Equal(["B"], calls);

        // Dropped for good: binding A again now adds a listener.
        bus.Bind(kept, GlobalEventKey.NewDayCome, A);
        calls.Clear();
        bus.Call(GlobalEventKey.NewDayCome);
        // A now comes after B. Had its old entry remained, the new binding would have been ignored
        // as a duplicate.
        Assert.Equal(["B", "A"], calls);
        EngineObject.Destroy(kept.GameObject);
    }

    /// <summary>
    /// The values must run from 0 to 36 without a gap. Inserting or reordering a key shifts those
    /// after it and breaks the spot checks.
    /// </summary>
    [Fact]
    public void KeysHaveTheirFixedValues()
    {
        Assert.Equal(37, Enum.GetValues<GlobalEventKey>().Length);
        Assert.Equal(17, (int)GlobalEventKey.CharacterDead_Enemy);
        Assert.Equal(25, (int)GlobalEventKey.NightCome);
        Assert.Equal(36, (int)GlobalEventKey.ServerOfflineToClient);
        for (int i = 0; i < 37; i++)
            Assert.True(Enum.IsDefined((GlobalEventKey)i));
    }
}
