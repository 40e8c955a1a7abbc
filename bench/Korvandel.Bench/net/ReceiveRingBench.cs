using BenchmarkDotNet.Attributes;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.net;

/// <summary>
/// The per-frame wire paths: framing a relayed pack out of the receive ring, and encoding and
/// decoding one record. The only allocations are the one array per single message the protocol
/// hands on, and the encoded record itself.
/// </summary>
[MemoryDiagnoser]
public class ReceiveRingBench
{
    private readonly ReceiveBuffer ring = new(2);
    private byte[] pack = [];
    private readonly Action<ReceiveBuffer, byte[]> consumer;
    private int seen;

    public ReceiveRingBench() => consumer = (_, m) => seen += m.Length;

    [GlobalSetup]
    public void Setup()
    {
        var body = new List<byte>();
        for (int i = 0; i < 4; i++)
            body.AddRange(OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>((ushort)(i + 1), 9), x = i }));
        pack = MessageHelper.PackMsg(body.ToArray());
    }

    [Benchmark]
    public int AppendAndDrainAFrameOfFourMoves()
    {
        ring.Append(pack, 0, pack.Length);
        ring.Drain(consumer);
        return seen;
    }

    [Benchmark]
    public int EncodeAndDecodeABuildOrder()
    {
        var bytes = OperationParser.StructToBytes(new BuildOrResearch
        {
            header = SingleHeader.For<BuildOrResearch>(2, 9), x = 1000, z = 2000, buildState = 1, id = "jianta",
        });
        return OperationParser.BytesToStruct<BuildOrResearch>(bytes, 0, bytes.Length).x;
    }
}
