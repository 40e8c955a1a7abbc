using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

/// <summary>
/// The frames a battle keeps, on the host and on the receiving side, over more frames and bytes
/// than one chunk of their storage holds.
/// </summary>
[Collection("Net")]
public class FrameHistoryTests : NetTestBase
{
    private readonly ServerMessageManager collector = ServerMessageManager.GetInstance();
    private readonly NetEventManager queues = NetEventManager.GetInstance();
    private readonly OperationEventManager operations = OperationEventManager.GetInstance();

    public FrameHistoryTests()
    {
        Assert.Equal(4950, NetWorkManager.Host_Single());
        operations.Reset();
    }

    public override void Dispose()
    {
        operations.Reset();
        base.Dispose();
    }

    private static byte[] Move(ushort player, int frame, int x) =>
        OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(player, (uint)frame), x = x });

    private static byte[] AttackMsg(ushort player, int frame, uint target) =>
        OperationParser.StructToBytes(new Attack { header = SingleHeader.For<Attack>(player, (uint)frame), characterId = target });

    // What an operation event says: (player, code, x or target).
    private static (int, int, long) Describe(OperationEventBase e) => e switch
    {
        Operation_MoveByDir m => (m.playerId, OperationCodeDefine.MOVE, m.dir.x),
        Operation_Attack a => (a.playerId, OperationCodeDefine.ATTACK, a.characterId),
        _ => (-1, -1, -1),
    };

    private static (int, int, long) Describe(byte[] m) => SingleHeader.Read(m).OperationCode == OperationCodeDefine.MOVE
        ? (SingleHeader.Read(m).PlayerId, OperationCodeDefine.MOVE, MoveBy2DDir.Read(m).x)
        : (SingleHeader.Read(m).PlayerId, OperationCodeDefine.ATTACK, Attack.Read(m).characterId);

    [Fact]
    public void ALongBattleKeepsEveryFrameWholeAndInOrderOnBothSides()
    {
        // About 330 KB of messages and 8000 frames: past the first chunk of every store.
        const int frames = 8000;
        var expected = new List<(int, int, long)>[frames + 2];
        for (int f = 1; f <= frames + 1; f++) expected[f] = [];
        var relayed = new string[frames + 1];
        for (int f = 1; f <= frames; f++)
        {
            GameLogic.GameLogicFrame = f;
            // Player 4 walks twice every seventh frame: its second walk waits for the next frame,
            // where it comes before that frame's own inputs.
            collector.AddMsg(Move(3, f, f * 10 + 3));
            collector.AddMsg(Move(2, f, f * 10 + 2));
            collector.AddMsg(AttackMsg(2, f, (uint)f));
            expected[f].AddRange([(3, OperationCodeDefine.MOVE, f * 10 + 3), (2, OperationCodeDefine.MOVE, f * 10 + 2), (2, OperationCodeDefine.ATTACK, f)]);
            if (f % 7 == 0)
            {
                collector.AddMsg(Move(4, f, f * 10 + 4));
                collector.AddMsg(Move(4, f, -f));
                expected[f].Add((4, OperationCodeDefine.MOVE, f * 10 + 4));
                expected[f + 1].Add((4, OperationCodeDefine.MOVE, -f));
            }

            relayed[f] = Convert.ToHexString(collector.GetNowFrameMsg(f)!);
            ServerManager.GetInstance().BroadcastFrameMsg(f);
            Assert.True(queues.ParseBattleNetEvent(f));
            // Senders in the order of their first message, codes in order within a sender.
            var order = expected[f].GroupBy(e => e.Item1).SelectMany(g => g).ToArray();
            Assert.Equal(order, operations.operationList.Select(Describe).ToArray());
            operations.Reset();
        }

        for (int f = 1; f <= frames; f++)
        {
            var filed = collector.FrameDataList[f - 1];
            Assert.Equal(expected[f], filed.msglist.Select(Describe).ToArray());
            Assert.All(filed.msglist, m => Assert.Equal((uint)f, SingleHeader.Read(m).GameFrame));
            Assert.Equal(relayed[f], Convert.ToHexString(collector.GetNowFrameMsg(f)!));
            var received = queues.g_listNetEvent[f - 1].KeyEvents;
            Assert.Equal(expected[f].GroupBy(e => e.Item1).Select(g => g.Key).ToArray(), received.Keys.Select(k => (int)k).ToArray());
            Assert.Equal(expected[f].GroupBy(e => e.Item1).SelectMany(g => g).ToArray(),
                received.Values.SelectMany(codes => codes.Values).Select(Describe).ToArray());
        }

        // A frame put away long ago and filed into again (the counter went back) keeps what it had.
        GameLogic.GameLogicFrame = 10;
        collector.AddMsg(Move(2, 10, 1));
        Assert.Equal(expected[10], collector.FrameDataList[9].msglist.Select(Describe).ToArray());
        var eleven = expected[11].Select(e => e is (2, OperationCodeDefine.MOVE, _) ? (2, OperationCodeDefine.MOVE, 1L) : e).ToArray();
        Assert.Equal(eleven, collector.FrameDataList[10].msglist.Select(Describe).ToArray());
        Assert.Equal(expected[12], collector.FrameDataList[11].msglist.Select(Describe).ToArray());
    }

    [Fact]
    public void ALaterMessageOfAnotherLengthTakesTheEarliersPlaceAndLeavesItsNeighboursWhole()
    {
        // A single's length may differ from its record's as long as it frames: four bytes of padding.
        var longer = new byte[MoveBy2DDir.Size + 4];
        Move(7, 1, 99).CopyTo(longer, 0);
        Wire.U16(longer, 0, (ushort)longer.Length);
        var first = Move(7, 1, 5);
        var neighbour = AttackMsg(3, 1, 42);
        foreach (var m in new[] { first, neighbour, longer, Move(7, 2, 6) })
            queues.AddBattleNetEvent(SingleHeader.Read(m), m);

        var received = queues.g_listNetEvent[0].KeyEvents;
        Assert.Equal([7, 3], received.Keys.Select(k => (int)k));
        Assert.Equal(longer, received[7][OperationCodeDefine.MOVE]);
        Assert.Equal(neighbour, received[3][OperationCodeDefine.ATTACK]);
        Assert.True(queues.ParseBattleNetEvent(1));
        Assert.Equal([(7, OperationCodeDefine.MOVE, 99L), (3, OperationCodeDefine.ATTACK, 42L)], operations.operationList.Select(Describe));
        Assert.Equal(6, MoveBy2DDir.Read(queues.g_listNetEvent[1].KeyEvents[7][OperationCodeDefine.MOVE]).x);
    }
}
