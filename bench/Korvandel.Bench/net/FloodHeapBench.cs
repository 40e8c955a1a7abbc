using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.net;

/// <summary>
/// What one member flooding the host with walks leaves on the host's heap, beside an honest one
/// walking every frame. The flooder fills its share of every frame (as many walks as fit); frames
/// stay until the battle ends, so the figure that matters is the heap still held after 180 s of
/// battle, written at the end of the run ("retained over 180 s"). The time column is per logic frame.
/// </summary>
[MemoryDiagnoser]
public class FloodHeapBench : SingleHostRelayBench
{
    private const int Frames = 20 * 180;
    private const int WalksPerFrameFlooding = ServerMessageManager.MaxSenderShare / 18;

    [Params(false, true)]
    public bool Flooding;

    private byte[]? pack;

    [GlobalSetup]
    public void Setup()
    {
        OpenHost();
        int walks = Flooding ? WalksPerFrameFlooding : 1;
        var walk = OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(GameData.MyId, 1), x = 1000 });
        pack = MessageHelper.PackMsg(Enumerable.Repeat(walk, walks).SelectMany(w => w).ToArray());
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Battle()
    {
        for (int i = 0; i < Frames; i++)
            RunFrame();
    }

    protected override void RunFrame()
    {
        GameLogic.GameLogicFrame = ++frame;
        ClientManager.GetInstance().Send(pack!);
        ServerManager.GetInstance().BroadcastFrameMsg(frame);
        NetEventManager.GetInstance().ParseBattleNetEvent(frame);
        OperationEventManager.GetInstance().Clear();
    }

    [GlobalCleanup]
    public void Retained()
    {
        long retained = RetainedOver(Frames);
        Console.WriteLine($"// flooding={Flooding}: retained over 180 s: {retained / 1024.0:0} KB, {retained / 180.0 / 1024:0.0} KB/s");
        CloseHost();
    }
}
