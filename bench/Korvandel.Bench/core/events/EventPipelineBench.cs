using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.core.events;

/// <summary>
/// One logic frame of the event pipeline with warm pools: four players' messages decoded into
/// operation events, applied, and the queued state events passed. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EventPipelineBench
{
    private readonly byte[][] messages = new byte[4][];

    [GlobalSetup]
    public void Setup()
    {
        for (ushort p = 0; p < messages.Length; p++)
        {
            messages[p] = OperationParser.StructToBytes(new EnterIn
            {
                header = SingleHeader.For<EnterIn>((ushort)(p + 1), 1),
                characterId = 10u + p,
                enterInCharacterId = 20u + p,
            });
        }
        Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var dispatcher = OperationDispatcher_Logic.GetInstance();
        for (int i = 0; i < messages.Length; i++)
            dispatcher.DispatchOperation(OperationCodeDefine.ENTER_IN, messages[i]);
        OperationEventManager.GetInstance().ParseOperationEvent();
        StateEventManager.GetInstance().ParseStateEvent();
    }
}
