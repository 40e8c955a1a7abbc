using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.net;

/// <summary>
/// What one member flooding the host leaves on the host's heap, beside an honest one walking every
/// frame. The walk flooder fills its share of every frame (as many walks as fit); the junk member
/// walks and sends 454 distinct codes that no peer decodes, every frame; the wrong-length member walks
/// and sends every relayed code at 97 bytes, whatever its record's length, every 20 ms (two or three
/// times a logic frame). Frames stay until the battle ends, so the figure that matters is the heap still
/// held after 180 s of battle, written at the end of the run ("retained over 180 s"), with the relayed
/// bytes a frame and the heap held every 10 s. The time column is per logic frame.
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
        WrongLength,
    }

    private const int JunkCodes = 454;
    private const int WrongLength = 97;

    [Params(Member.Honest, Member.Walks, Member.JunkCodes, Member.WrongLength)]
    public Member Sender;

    private long relayedBytes;

    private byte[]? pack;
    private byte[]? flood;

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
        if (Sender == Member.WrongLength)
        {
            var decoders = OperationDispatcher_Logic.GetInstance().opfuncs.Keys;
            var codes = decoders.Where(c => c != OperationCodeDefine.NOACTION && c != OperationCodeDefine.NEW_PLAYER_CHARACTER).Order();
            flood = MessageHelper.PackMsg(codes.SelectMany(code => Long(code, WrongLength)).ToArray());
        }
    }

    // A record of a relayed code padded out with zeros, as a hostile member sends it.
    private static byte[] Long(ushort code, int length)
    {
        var m = new byte[length];
        new SingleHeader((ushort)length, GameData.MyId, code, 1).Write(m);
        return m;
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
        // Every 20 ms over logic frames of 50 ms: five floods each two frames.
        if (flood != null)
            for (int i = frame * 5 / 2 - (frame - 1) * 5 / 2; i > 0; i--)
                ClientManager.GetInstance().Send(flood);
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
        // The curve: what the heap holds every 10 s of battle from a fresh start, the whole heap and what the
        // battle added to it.
        Restart();
        long before = GC.GetTotalMemory(true);
        var curve = new List<string> { $"0 s {before / 1024.0:0} KB" };
        for (int i = 1; i <= Frames; i++)
        {
            RunFrame();
            if (i % (20 * 10) == 0)
            {
                long now = GC.GetTotalMemory(true);
                curve.Add($"{i / 20} s {now / 1024.0:0} KB ({(now - before) / 1024.0:+0.0;-0.0})");
            }
        }
        Console.WriteLine($"// sender={Sender}: heap held: {string.Join(", ", curve)}");
        CloseHost();
    }
}
