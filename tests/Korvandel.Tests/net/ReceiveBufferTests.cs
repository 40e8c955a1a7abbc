/*
 * Tests how ReceiveBuffer turns a byte stream back into single messages, without any socket. Bytes
 * go in through Append in pieces of any size, and Drain hands the singles of complete packs to a
 * callback, which collects them in got. A pack is a 6-byte header followed by singles that carry
 * their own length, and the ring holds 8192 bytes. Incomplete data stays for a later Drain,
 * whereas malformed data or a failing callback empties the whole ring, since the next pack
 * boundary can no longer be relied on.
 */
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

public class ReceiveBufferTests
{
    private readonly ReceiveBuffer ring = new(5);
    private readonly List<byte[]> got = new();

    private void Drain() => ring.Drain((_, m) => got.Add(m));

    private static byte[] Move(int x, uint frame = 1) =>
        OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(2, frame), x = x });

    private static byte[] Pack(params byte[][] singles) => MessageHelper.PackMsg(singles.SelectMany(s => s).ToArray());

    /// <summary>
    /// Append returns how many bytes it took, which may be fewer than offered when the ring is
    /// short of room, so this insists that nothing was left out.
    /// </summary>
    private void Feed(byte[] bytes) => Assert.Equal(bytes.Length, ring.Append(bytes, 0, bytes.Length));

    [Fact]
    public void PackSplitOverReceivesIsDrainedWhenComplete()
    {
        var p1 = Pack(Move(1), Move(2));
        var p2 = Pack(Move(3));
        var stream = p1.Concat(p2).ToArray();
        // The packs are 42 and 24 bytes, so the cut falls at 54: the second Append completes the
        // first pack and leaves half of the second waiting.
        int cut = p1.Length + p2.Length / 2;

        ring.Append(stream, 0, 5);
        Drain();
        Assert.Empty(got);

        ring.Append(stream, 5, cut - 5);
        Drain();
        Assert.Equal(2, got.Count);

        ring.Append(stream, cut, stream.Length - cut);
        Drain();
        Assert.Equal([1, 2, 3], got.Select(m => MoveBy2DDir.Read(m).x));
        Assert.Equal(0, ring.Distance());
    }

    [Theory]
    [InlineData(8192 - 3)]   // the length prefix itself straddles the end
    [InlineData(8192 - 12)]  // a single's prefix straddles the end
    [InlineData(8192 - 30)]
    public void PackWrappingAroundTheRingSplitsTheSame(int start)
    {
        // An empty ring whose positions stand just before the end.
        ring.startPosition = ring.addPosition = start;
        // The pack is 60 bytes, so it passes the end from each start: from 8162 it runs to 8222,
        // which wraps to position 30. That is why the start position ends up lower than it began.
        var pack = Pack(Move(10), Move(20), Move(30));
        Feed(pack);
        Drain();
        Assert.Equal([10, 20, 30], got.Select(m => MoveBy2DDir.Read(m).x));
        Assert.All(got, m => Assert.Equal(18, m.Length));
        Assert.True(ring.startPosition < start);
    }

    [Fact]
    public void HeaderOnlyPackYieldsNothingAndTheNextFollows()
    {
        Feed(MessageHelper.PackMsg([]));
        Feed(Pack(Move(4)));
        Drain();
        Assert.Single(got);
        Assert.Equal(0, ring.Distance());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8193)]
    public void ImpossiblePackLengthEmptiesTheRing(int len)
    {
        var bytes = new byte[20];
        // The length is written low byte first: 8193 becomes 1 and 32. It is one more than the
        // ring can hold, while 5 is one less than the pack header.
        bytes[0] = (byte)len; bytes[1] = (byte)(len >> 8);
        Feed(bytes);
        Assert.Equal(0, ring.HasMsg());
        Assert.Equal(0, ring.Distance());
    }

    [Fact]
    public void LargestPackIsAcceptedAndFillsTheRing()
    {
        var body = new List<byte>();
        var single = Move(7);
        // 8186 bytes of body: 454 moves of 18 bytes and one 14-byte pause record.
        for (int i = 0; i < 454; i++) body.AddRange(single);
        body.AddRange(OperationParser.StructToBytes(new PauseGame { header = SingleHeader.For<PauseGame>(2, 0) }));
        var pack = MessageHelper.PackMsg(body.ToArray());
        Assert.Equal(8192, pack.Length);

        Feed(pack);
        Assert.Equal(0, ring.GetWritableLen());
        // Back-pressure: nothing more is taken while full, and nothing is lost.
        Assert.Equal(0, ring.Append([1], 0, 1));
        Drain();
        Assert.Equal(455, got.Count);
        Assert.Equal(0, ring.Distance());
        // Draining frees the room, so the byte refused above is now accepted.
        Assert.Equal(1, ring.Append([1], 0, 1));
    }

    [Theory]
    [InlineData(0)]   // would repeat for ever if it were not refused
    [InlineData(9)]   // shorter than a header
    [InlineData(19)]  // longer than what remains of the pack
    public void MalformedSingleEmptiesTheRing(int singleLen)
    {
        var bad = Move(1);
        bad[0] = (byte)singleLen;
        // After the first 18-byte move, 18 bytes remain in this pack, so a length of 19 overruns
        // it by one. The move already delivered is kept, but the valid pack behind is dropped too.
        Feed(Pack(Move(9), bad));
        Feed(Pack(Move(2)));
        Drain();
        Assert.Single(got);
        Assert.Equal(0, ring.Distance());
    }

    [Fact]
    public void FailingConsumerEmptiesTheRing()
    {
        Feed(Pack(Move(1), Move(2)));
        Feed(Pack(Move(3)));
        Exception? seen = null;
        // The callback stores the message before it throws, so got holds one. The exception goes
        // to the error handler instead of leaving Drain, and moves 2 and 3 are discarded.
        ring.Drain((_, m) => { got.Add(m); throw new InvalidOperationException("boom"); }, e => seen = e);
        Assert.Single(got);
        Assert.IsType<InvalidOperationException>(seen);
        Assert.Equal(0, ring.Distance());
    }

    [Fact]
    public void ShortTailAfterTheLastSingleEmptiesTheRing()
    {
        // Three bytes are too few for another single, so the pack is malformed although its first
        // move is sound and still delivered.
        var body = Move(1).Concat(new byte[] { 1, 0, 0 }).ToArray();
        Feed(MessageHelper.PackMsg(body));
        Drain();
        Assert.Single(got);
        Assert.Equal(0, ring.Distance());
    }
}
