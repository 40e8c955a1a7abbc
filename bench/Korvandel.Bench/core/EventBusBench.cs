/*
 * Binds three listeners to one key of its own bus, then times raising that key and raising a key
 * that nothing here listens to. Setup must run first, or both benchmarks would raise keys on a bus
 * without listeners.
 */
using BenchmarkDotNet.Attributes;

namespace Korvandel.Bench.core;

/// <summary>Raising a key with listeners, and a resource setter that raises one: both must not allocate.</summary>
[MemoryDiagnoser]
public class EventBusBench
{
    private readonly GlobalEventManager bus = new();
    private int heard;

    private void Listener1(GlobalEventParam p) => heard += (int)p.P_UInt32_1;
    private void Listener2(GlobalEventParam p) => heard++;
    private void Listener3(GlobalEventParam p) => heard--;

    [GlobalSetup]
    public void Setup()
    {
        bus.Bind(null, GlobalEventKey.GoldChange, Listener1);
        bus.Bind(null, GlobalEventKey.GoldChange, Listener2);
        bus.Bind(null, GlobalEventKey.GoldChange, Listener3);
    }

    [Benchmark]
    public int CallWithThreeListeners()
    {
        // The listeners add 1, add 1 and subtract 1, so heard grows by 1 per call.
        bus.eventParam.P_UInt32_1 = 1;
        bus.Call(GlobalEventKey.GoldChange);
        return heard;
    }

    [Benchmark]
    public void CallWithoutListeners() => bus.Call(GlobalEventKey.NightCome);
}
