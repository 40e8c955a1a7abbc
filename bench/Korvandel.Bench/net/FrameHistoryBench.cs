using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.net;

/// <summary>
/// What the frames a battle leaves behind hold: a host playing alone files and relays logic
/// frames to itself, a walk in one frame of ten as a player gives them. The allocation column is
/// per logic frame; the bytes still held per frame once a whole run is filed are written at the
/// end of the run ("retained per logic frame"), since every frame stays until the battle ends.
/// </summary>
[MemoryDiagnoser]
public class FrameHistoryBench : SingleHostRelayBench
{
    private const int Frames = 1000;


    [GlobalSetup]
    public void Setup() => OpenHost();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FileAndRelay()
    {
        for (int i = 0; i < Frames; i++)
            RunFrame();
    }

    protected override void RunFrame()
    {
        GameLogic.GameLogicFrame = ++frame;
        if (frame % 10 == 0)
            ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
                new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(GameData.MyId, (uint)frame), x = 1000 })));
        ServerManager.GetInstance().BroadcastFrameMsg(frame);
        NetEventManager.GetInstance().ParseBattleNetEvent(frame);
    }

    [GlobalCleanup]
    public void Retained()
    {
        Console.WriteLine($"// retained per logic frame: {RetainedOver(20 * Frames) / (20.0 * Frames):0} bytes");
        CloseHost();
    }
}
