using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.net;

/// <summary>
/// What one member flooding the host leaves on the host's heap, beside an honest one walking every
/// frame. The walk flooder fills its share of every frame (as many walks as fit); the junk member
/// walks and sends 454 distinct codes that no peer decodes, every frame. Frames stay until the battle
/// ends, so the figure that matters is the heap still held after 180 s of battle, written at the end
/// of the run ("retained over 180 s"), with the relayed bytes a frame. The time column is per logic frame.
/// </summary>
[MemoryDiagnoser]
public class FloodHeapBench : SingleHostRelayBench
{
    private const int Frames = 20 * 180;
    private const int WalksPerFrameFlooding = ServerMessageManager.MaxSenderShare / 18;

    public enum Member
    {
        Honest,
        Walks,
        JunkCodes,
    }

    private const int JunkCodes = 454;

    [Params(Member.Honest, Member.Walks, Member.JunkCodes)]
    public Member Sender;

    private long relayedBytes;

    private byte[]? pack;

    [GlobalSetup]
    public void Setup()
    {
        OpenHost();
        int walks = Sender == Member.Walks ? WalksPerFrameFlooding : 1;
        var walk = OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(GameData.MyId, 1), x = 1000 });
        var junk = Sender == Member.JunkCodes
            ? Enumerable.Range(34, JunkCodes).SelectMany(code => Header(new SingleHeader(10, GameData.MyId, (ushort)code, 1)))
            : [];
        pack = MessageHelper.PackMsg(Enumerable.Repeat(walk, walks).SelectMany(w => w).Concat(junk).ToArray());
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Battle()
    {
        for (int i = 0; i < Frames; i++)
            RunFrame();
    }

    private static byte[] Header(SingleHeader h)
    {
        var b = new byte[SingleHeader.Size];
        h.Write(b);
        return b;
    }

    protected override void RunFrame()
    {
        GameLogic.GameLogicFrame = ++frame;
        ClientManager.GetInstance().Send(pack!);
        ServerManager.GetInstance().BroadcastFrameMsg(frame);
        relayedBytes += ServerMessageManager.GetInstance().GetNowFramePack(frame).Length;
        NetEventManager.GetInstance().ParseBattleNetEvent(frame);
        OperationEventManager.GetInstance().Clear();
    }

    [GlobalCleanup]
    public void Retained()
    {
        relayedBytes = 0;
        long retained = RetainedOver(Frames);
        Console.WriteLine($"// sender={Sender}: retained over 180 s: {retained / 1024.0:0} KB, {retained / 180.0 / 1024:0.0} KB/s; relayed {relayedBytes / (double)Frames:0} bytes a frame");
        // The curve: what the heap holds every 30 s of battle, from a fresh start.
        Restart();
        long before = GC.GetTotalMemory(true);
        var curve = new List<string>();
        for (int i = 1; i <= Frames; i++)
        {
            RunFrame();
            if (i % (20 * 30) == 0)
                curve.Add($"{i / 20} s {(GC.GetTotalMemory(true) - before) / 1024.0:0} KB");
        }
        Console.WriteLine($"// sender={Sender}: heap held: {string.Join(", ", curve)}");
        CloseHost();
    }
}
