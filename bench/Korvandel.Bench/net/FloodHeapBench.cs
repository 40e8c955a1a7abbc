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
public class FloodHeapBench
{
    private const int Frames = 20 * 180;
    private const int WalksPerFrameFlooding = ServerMessageManager.MaxSenderShare / 18;

    [Params(false, true)]
    public bool Flooding;

    private HeadlessHost? host;
    private int frame;
    private byte[]? pack;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameLogic.GetInstance();
        host.Step(0.01f);
        NetWorkManager.Host_Single();
        int walks = Flooding ? WalksPerFrameFlooding : 1;
        var walk = OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(GameData.MyId, 1), x = 1000 });
        pack = MessageHelper.PackMsg(Enumerable.Repeat(walk, walks).SelectMany(w => w).ToArray());
    }

    [IterationSetup]
    public void Restart()
    {
        ServerMessageManager.GetInstance().Reset();
        NetEventManager.GetInstance().Reset();
        frame = 0;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Battle()
    {
        for (int i = 0; i < Frames; i++)
            RunFrame();
    }

    private void RunFrame()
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
        Restart();
        long before = GC.GetTotalMemory(true);
        for (int i = 0; i < Frames; i++)
            RunFrame();
        long after = GC.GetTotalMemory(true);
        Console.WriteLine($"// flooding={Flooding}: retained over 180 s: {(after - before) / 1024.0:0} KB, {(after - before) / 180.0 / 1024:0.0} KB/s");
        host?.Dispose();
    }
}
