using System.Net;
using System.Net.Sockets;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

[Collection("Net")]
public class HostOverTcpTests : NetTestBase
{
    private readonly List<RawPeer> peers = new();

    // The host side closes first, so no leave of these peers reaches the next test's room.
    public override void Dispose()
    {
        base.Dispose();
        foreach (var p in peers) p.Dispose();
    }

    private RawPeer Join(int port)
    {
        var p = new RawPeer(port);
        peers.Add(p);
        return p;
    }

    private static RefreshRoomInfo Refresh(byte[] m) => RefreshRoomInfo.Read(m);

    // Leaves noticed on the connections' own threads: the count drops a moment before the slot is emptied,
    // both under the table lock, so the room is read under it once the count is down.
    private static (int count, ushort[] slots) AfterLeavesDownTo(int count)
    {
        var end = DateTime.UtcNow + Timeout;
        while (ServerManager._player_count > count && DateTime.UtcNow < end) Thread.Sleep(5);
        lock (ServerManager._lockObject)
            return (ServerManager._player_count, [.. ServerManager.GetInstance().list_clientId]);
    }

    private (int port, RawPeer[] joiners) HostWithThree()
    {
        int port = HostOnAnyPort();
        var joiners = new RawPeer[3];
        for (int i = 0; i < 3; i++)
        {
            joiners[i] = Join(port);
            var own = Refresh(joiners[i].NextOf(OperationCodeDefine.REFRESH_ROOM_INFO));
            Assert.True(own.myIsJoinner);
            Assert.Equal(i + 2, own.header.PlayerId);
            // Earlier joiners see the new slot table without the joiner flag.
            for (int j = 0; j < i; j++)
            {
                var seen = Refresh(joiners[j].NextOf(OperationCodeDefine.REFRESH_ROOM_INFO));
                Assert.False(seen.myIsJoinner);
                Assert.Equal(i + 2, seen.header.PlayerId);
            }
        }
        return (port, joiners);
    }

    [Fact]
    public void ThreeJoinersGetIdsAndSlotsAndAFourthIsRefused()
    {
        var (port, joiners) = HostWithThree();
        Assert.Equal(1, GameData.MyId);
        Assert.Equal(4, ServerManager._player_count);
        Assert.Equal([1, 2, 3, 4], ServerManager.GetInstance().list_clientId);

        // The host's own receive side saw every refresh as well.
        PumpUntil(() => RoomData.GetInstance().PlayerId_3 == 4, "host room table");

        var fifth = Join(port);
        Assert.True(fifth.IsClosedByHost());
        Assert.Equal(4, ServerManager._player_count);
        Assert.NotNull(joiners[0]);
    }

    [Fact]
    public void WhileABattleRunsTheDrainReadsTheJoinersAndNoticesALeaveAndAfterItTheirThreadsReadAgain()
    {
        var (_, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = false;
        var collector = ServerMessageManager.GetInstance();
        GameLogic.GameLogicFrame = 5;
        // A pack already on its way when the battle starts is read by the drain all the same.
        joiners[0].Send(MessageHelper.PackMsg(Move(2, 5, 1)));
        MessageHandler.GetInstance().ReadOnMainThread(true);
        joiners[1].Send(MessageHelper.PackMsg(Move(3, 5, 2)));
        joiners[2].Send(MessageHelper.PackMsg(Move(4, 5, 3)));
        PumpUntil(() => collector.MessageCount(5) == 3, "every input");
        Assert.Equal([(2, 12, 1), (3, 12, 2), (4, 12, 3)], collector.FrameDataList[4].msglist.Select(Describe).Order());

        // A leave during the battle: its last input first, then the end, both found by the drain.
        joiners[2].Send(MessageHelper.PackMsg(Move(4, 5, 4)));
        joiners[2].Dispose();
        // Nothing else reads meanwhile: without a drain the leave stays unnoticed.
        Thread.Sleep(200);
        Assert.Equal(4, ServerManager._player_count);
        PumpUntil(() => ServerManager._player_count == 3, "the leave");
        Assert.Equal([1, 2, 3, 0], ServerManager.GetInstance().list_clientId);
        Assert.Contains((4, 12, 4), collector.FrameDataList[5].msglist.Select(Describe));

        // The battle over, a leave is noticed without any drain, as in the lobby.
        MessageHandler.GetInstance().ReadOnMainThread(false);
        joiners[0].Dispose();
        var (count, slots) = AfterLeavesDownTo(2);
        Assert.Equal(2, count);
        Assert.Equal([1, 0, 3, 0], slots);
    }

    [Fact]
    public void InARunningBattleTheHostReadsItsJoinersOnTheFramesThatRelayAndOnEveryFrameWhilePaused()
    {
        var (_, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = false;
        using var engine = new HeadlessHost();
        var logic = GameLogic.GetInstance();
        engine.Step(0f);
        logic.m_lockStepLogic.init();
        MessageHandler.GetInstance().ReadOnMainThread(true);
        logic.m_bIsBattlePause = false;
        GameLogic.isBattleStart = true;
        var collector = ServerMessageManager.GetInstance();
        // The first engine frame of the battle is due: frame 1 goes out empty.
        engine.Step(0.01f);
        Assert.Equal(2, GameLogic.GameLogicFrame);
        Assert.Equal(1u, SingleHeader.Read(joiners[1].NextOf(OperationCodeDefine.NOACTION)).GameFrame);

        // Engine frames with no logic due leave a joiner's input with the system, however many.
        joiners[0].Send(MessageHelper.PackMsg(Move(2, 2, 7)));
        for (int i = 0; i < 50; i++)
        {
            engine.Step(0f);
            Thread.Sleep(2);
        }
        Assert.Equal(0, collector.MessageCount(2));
        // The next due frame reads it before it relays, so it goes out in the frame it was filed in.
        Assert.True(engine.StepUntil(() => collector.MessageCount(GameLogic.GameLogicFrame - 1) == 1, Timeout, 0.05f), "relayed");
        int filed = GameLogic.GameLogicFrame - 1;
        var relayed = joiners[1].NextOf(OperationCodeDefine.MOVE);
        Assert.Equal(((uint)filed, 2, 7), (SingleHeader.Read(relayed).GameFrame, SingleHeader.Read(relayed).PlayerId, MoveBy2DDir.Read(relayed).x));

        // Paused, nothing is due and the drain reads on every engine frame again.
        logic.m_bIsBattlePause = true;
        int frameWhilePaused = GameLogic.GameLogicFrame;
        joiners[2].Send(MessageHelper.PackMsg(Move(4, 0, 9)));
        Assert.True(engine.StepUntil(() => collector.MessageCount(frameWhilePaused) == 1, Timeout, 0f), "read while paused");
        Assert.Equal(frameWhilePaused, GameLogic.GameLogicFrame);
    }

    [Fact]
    public void InputsAreFiledUnderFramesAndEveryPeerGetsTheSameFrames()
    {
        var (_, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = false;
        GameLogic.GameLogicFrame = 5;

        // Joiner 2 sends two moves and an attack in one pack; joiner 3 one move.
        joiners[0].Send(MessageHelper.PackMsg([.. Move(99, 5, 1), .. Move(99, 5, 2),
            .. OperationParser.StructToBytes(new Attack { header = SingleHeader.For<Attack>(99, 5), characterId = 8 })]));
        var collector = ServerMessageManager.GetInstance();
        // Each connection reads on its own thread, so joiner 3 sends only once joiner 2's pack is filed.
        PumpUntil(() => collector.FrameDataList.Count >= 6 && collector.FrameDataList[4].msglist.Count == 2, "first pack");
        joiners[1].Send(MessageHelper.PackMsg(Move(3, 5, 7)));
        PumpUntil(() => collector.FrameDataList.Count >= 6 && collector.FrameDataList[4].msglist.Count == 3, "filing");

        var f5 = collector.FrameDataList[4];
        var f6 = collector.FrameDataList[5];
        // The sender id comes from the connection, not from the message.
        Assert.All(f5.msglist.Concat(f6.msglist), m => Assert.NotEqual(99, SingleHeader.Read(m).PlayerId));
        // Two connections race to the host, so only each sender's own order is fixed within a frame.
        Assert.Equal([(2, 12, 1), (2, 13, 0), (3, 12, 7)], f5.msglist.Select(Describe).OrderBy(d => d.Item1));
        Assert.Equal([(2, 12, 2)], f6.msglist.Select(Describe));
        Assert.Equal(6u, SingleHeader.Read(f6.msglist[0]).GameFrame);

        var queues = NetEventManager.GetInstance();
        for (int f = 1; f <= 6; f++)
        {
            GameLogic.GameLogicFrame = f;
            ServerManager.GetInstance().BroadcastFrameMsg(f);
            // The host's own copy is there before the relay returns.
            Assert.Equal(f, queues.FrameCount);
        }
        Assert.Equal(6, GameLogic.NetLogicFrame);

        var expected = Enumerable.Range(1, 6).Select(f => f switch
        {
            5 => "2:12,2:13,3:12",
            6 => "2:12",
            _ => "0:10",
        }).ToArray();
        foreach (var j in joiners)
        {
            var frames = new List<string>();
            for (int f = 1; f <= 6; f++)
            {
                var parts = new List<string>();
                var m = j.Next()!;
                var h = SingleHeader.Read(m);
                Assert.Equal((uint)f, h.GameFrame);
                parts.Add($"{h.PlayerId}:{h.OperationCode}");
                int more = f == 5 ? 2 : 0;
                for (int i = 0; i < more; i++)
                {
                    var mm = SingleHeader.Read(j.Next()!);
                    Assert.Equal((uint)f, mm.GameFrame);
                    parts.Add($"{mm.PlayerId}:{mm.OperationCode}");
                }
                frames.Add(string.Join(",", parts));
            }
            Assert.Equal(expected, frames);
        }
    }

    private static (int, int, int) Describe(byte[] m)
    {
        var h = SingleHeader.Read(m);
        return (h.PlayerId, h.OperationCode, h.OperationCode == OperationCodeDefine.MOVE ? MoveBy2DDir.Read(m).x : 0);
    }

    [Fact]
    public void JoinerLeavingTheLobbyRefreshesTheRoomAndANewcomerTakesTheSlot()
    {
        var (port, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = true;

        joiners[1].Socket.Shutdown(SocketShutdown.Both);
        joiners[1].Dispose();
        var left = Refresh(joiners[0].NextOf(OperationCodeDefine.REFRESH_ROOM_INFO));
        Assert.Equal(3, left.header.PlayerId);
        Assert.False(left.myIsJoinner);
        Assert.Equal((1, 2, 0, 4), (left.PlayerId_0, left.PlayerId_1, left.PlayerId_2, left.PlayerId_3));
        Assert.Equal(3, ServerManager._player_count);
        Assert.Null(ServerLogic.GetInstance().GetPlayer(3));

        // A released id waits behind the ids already queued.
        var newcomer = Join(port);
        var own = Refresh(newcomer.NextOf(OperationCodeDefine.REFRESH_ROOM_INFO));
        Assert.Equal(5, own.header.PlayerId);
        Assert.Equal((1, 2, 5, 4), (own.PlayerId_0, own.PlayerId_1, own.PlayerId_2, own.PlayerId_3));
    }

    [Fact]
    public void JoinerLeavingDuringABattleIsRemovedOnceAndSilently()
    {
        var (_, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = false;
        ServerLogic.GetInstance().BrocastStartBattle(2, 100);
        foreach (var j in joiners) j.NextOf(OperationCodeDefine.GOTO_BATTLE_SCENE);

        joiners[2].Socket.LingerState = new LingerOption(true, 0); // a reset, not a clean close
        joiners[2].Dispose();
        joiners[0].Dispose();
        var (count, slots) = AfterLeavesDownTo(2);
        Assert.Equal(2, count);
        Assert.Equal([1, 0, 3, 0], slots);

        // The survivor only ever sees frames: no room refresh after the go-to-stage message.
        GameLogic.GameLogicFrame = 1;
        ServerManager.GetInstance().BroadcastFrameMsg(1);
        Assert.Equal(OperationCodeDefine.NOACTION, SingleHeader.Read(joiners[1].Next()!).OperationCode);

        // The room has gone to the stage: a late connection is closed.
        Assert.True(Join(ServerManager.GetInstance().server!._socket!.LocalEndPoint is IPEndPoint ep ? ep.Port : 0).IsClosedByHost());
    }

    [Fact]
    public void AClientWhoseSendFailsIsRemovedAfterTheRelayAndTheOthersGetTheFrame()
    {
        var (_, joiners) = HostWithThree();
        var manager = ServerManager.GetInstance();
        // The first connection in the table breaks without its receive side noticing yet.
        manager.dic_clients[2].Close();
        GameLogic.GameLogicFrame = 1;
        manager.BroadcastFrameMsg(1);
        Assert.Equal(3, ServerManager._player_count);
        Assert.False(manager.dic_clients.ContainsKey(2));
        Assert.Equal(OperationCodeDefine.NOACTION, SingleHeader.Read(joiners[1].Next()!).OperationCode);
        Assert.Equal(OperationCodeDefine.NOACTION, SingleHeader.Read(joiners[2].Next()!).OperationCode);
    }

    [Fact]
    public void JoinsAndLeavesRacingPausesNeitherDeadlockNorMiscount()
    {
        int port = HostOnAnyPort();
        RoomData.GetInstance().isAsServerInRoom = true;
        var pauser = Join(port);
        pauser.NextOf(OperationCodeDefine.REFRESH_ROOM_INFO);
        var stop = DateTime.UtcNow + TimeSpan.FromMilliseconds(800);
        var churn = new Thread(() =>
        {
            while (DateTime.UtcNow < stop)
            {
                using var p = new RawPeer(port);
                if (DateTime.UtcNow.Ticks % 2 == 0) p.Socket.LingerState = new LingerOption(true, 0);
            }
        });
        churn.Start();
        byte[] Pause(bool on) => Pack(new PauseGame { header = SingleHeader.For<PauseGame>(2, 0), isPause = on });
        bool on = true;
        while (DateTime.UtcNow < stop)
        {
            pauser.Send(Pause(on = !on));
            MessageHandler.GetInstance().PraseData();
            NetEventManager.GetInstance().PraseComonNetEvent();
        }
        Assert.True(churn.Join(Timeout));
        // Accepts still queued finish on their own; then only the pauser is left.
        bool Settled()
        {
            lock (ServerManager._lockObject)
                return ServerManager._player_count == 2 && ServerManager.GetInstance().dic_clients.Count == 1
                    && ServerLogic.GetInstance().dic_players.Count == 2;
        }
        PumpUntil(() => Settled() && MessageHandler.GetInstance().BufferCount == 1,
            "the room to settle");
        // Read under the accept threads' lock: a late refused join may still be looking at the slots.
        ushort[] slots;
        lock (ServerManager._lockObject)
            slots = [.. ServerManager.GetInstance().list_clientId];
        Assert.Equal([1, 2, 0, 0], slots);
    }

    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "pack length 0", [0, 0, 1, 2, 3, 4, 5, 6] },
        { "pack length 5", [5, 0, 1, 0, 0, 0, 9, 9, 9] },
        { "pack length above 8192", [0x01, 0x20, 1, 0, 0, 0] },
        { "single shorter than its header", [.. MessageHelper.PackMsg([4, 0, 0, 0, 12, 0, 1, 0, 0, 0])] },
        { "short move record", [.. MessageHelper.PackMsg([12, 0, 2, 0, 12, 0, 1, 0, 0, 0, 5, 0])] },
        { "unknown room code", MessageHelper.PackMsg(OperationParser.StructToBytes(new SingleHeader(10, 2, 1999, 1))) },
        { "short room messages", MessageHelper.PackMsg([.. new SingleHeader(10, 2, 1004, 1).ToBytes(), .. new SingleHeader(10, 2, 1006, 1).ToBytes(), .. new SingleHeader(10, 2, 1100, 1).ToBytes(), .. new SingleHeader(10, 2, 1005, 1).ToBytes()]) },
        { "digest for a frame far ahead", Pack(new CheckMD5 { header = new SingleHeader(43, 2, 1100, uint.MaxValue), md5 = "x" }) },
        { "random bytes", RandomBytes() },
    };

    private static byte[] RandomBytes()
    {
        var r = new Random(7);
        var b = new byte[20000];
        r.NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void MalformedInputFromAJoinerNeverStallsTheHost(string what, byte[] bytes)
    {
        var (_, joiners) = HostWithThree();
        joiners[0].Send(bytes);
        // Give the host a few drains of the garbage.
        var end = DateTime.UtcNow + TimeSpan.FromMilliseconds(100);
        while (DateTime.UtcNow < end)
        {
            MessageHandler.GetInstance().PraseData();
            NetEventManager.GetInstance().PraseComonNetEvent();
            Thread.Sleep(2);
        }

        // Another joiner's input still goes through the frame it belongs to.
        GameLogic.GameLogicFrame = 1;
        joiners[1].Send(MessageHelper.PackMsg(Move(3, 1, 42)));
        var collector = ServerMessageManager.GetInstance();
        PumpUntil(() => collector.FrameDataList.Count > 0 && collector.FrameDataList[0].msglist.Any(m => SingleHeader.Read(m).PlayerId == 3), what);
        ServerManager.GetInstance().BroadcastFrameMsg(1);
        // A short battle record is dropped; the other joiner's walk is there all the same.
        byte[] got;
        do got = joiners[2].NextOf(OperationCodeDefine.MOVE); while (SingleHeader.Read(got).PlayerId != 3);
        Assert.Equal(42, MoveBy2DDir.Read(got).x);
        Assert.True(NetEventManager.GetInstance().FrameCount >= 1);
    }

    private const int FloodLen = 120;

    // The battle codes the host relays: 21 of them.
    private static readonly ushort[] RelayedCodes = Enumerable.Range(1, 1000).Select(c => (ushort)c).Where(ServerMessageManager.IsRelayedCode).ToArray();

    private static int Size(ushort code) => OperationDispatcher_Logic.GetInstance().RecordSize(code);

    // The most a member can have filed in one frame: one record of each relayed code.
    private static readonly int FullHand = RelayedCodes.Sum(Size);

    // A message of a relayed code of the given length, zeros after its header: at its record's length a record
    // of zeros, else one made long or short, as a hostile member may send it.
    private static byte[] OfLength(ushort player, ushort code, uint frame, int length)
    {
        var m = new byte[length];
        new SingleHeader((ushort)length, player, code, frame).Write(m);
        return m;
    }

    [Fact]
    public void FloodingMembersStayWithinAQuarterOfTheFrameEachAndTheFrameStaysOnePack()
    {
        var (_, joiners) = HostWithThree();
        GameLogic.GameLogicFrame = 1;
        // Every member, the host too, sends every relayed code three times at its length and once made long,
        // all for frame 1: the first of each goes into frame 1, the last into frame 2, the long ones nowhere.
        byte[] Flood(ushort player) => MessageHelper.PackMsg(Enumerable.Range(0, 3)
            .SelectMany(_ => RelayedCodes.SelectMany(code => OfLength(player, code, 1, Size(code))))
            .Concat(RelayedCodes.SelectMany(code => OfLength(player, code, 1, FloodLen))).ToArray());
        using var log = Log.Capture(quiet: true);
        foreach (var j in joiners) j.Send(Flood(9));
        ClientManager.GetInstance().Send(Flood(GameData.MyId));
        var collector = ServerMessageManager.GetInstance();
        PumpUntil(() => collector.FrameDataList.Count > 1 && collector.FrameDataList[1].Length == 4 * FullHand, "floods filed");
        Thread.Sleep(50);
        MessageHandler.GetInstance().PraseData();

        Assert.InRange(FullHand, 1, ServerMessageManager.MaxSenderShare);
        foreach (var frame in collector.FrameDataList.Take(2))
        {
            Assert.Equal(4 * FullHand, frame.Length);
            Assert.Equal([1, 2, 3, 4], frame.msglist.GroupBy(m => (int)SingleHeader.Read(m).PlayerId).Select(g => g.Key).Order());
            Assert.All(frame.msglist.GroupBy(m => SingleHeader.Read(m).PlayerId), g => Assert.Equal(FullHand, g.Sum(m => m.Length)));
        }
        // One line per flooding sender for the long ones, not one per message; no share is overrun.
        Assert.Equal(4, log.Entries.Count(e => e.Message.Contains("wrong length")));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("more than its share"));

        var first = collector.FrameDataList[0];
        ServerManager.GetInstance().BroadcastFrameMsg(1);
        var relayed = Enumerable.Range(0, first.msglist.Count).Select(_ => joiners[2].Next()!).ToArray();
        Assert.All(relayed, m => Assert.Equal(1u, SingleHeader.Read(m).GameFrame));
        Assert.Equal(first.Length, relayed.Sum(m => m.Length));
    }

    [Fact]
    public void AFloodingMemberCannotCrowdOutTheOthersMoves()
    {
        var (_, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = false;
        var (flooder, honest, watcher) = (joiners[0], joiners[1], joiners[2]);
        var collector = ServerMessageManager.GetInstance();
        using var quiet = Log.Capture(quiet: true);
        const int frames = 40;
        int FloodFiled(int f) => collector.FrameDataList.Count < f ? 0
            : collector.FrameDataList[f - 1].msglist.Where(m => SingleHeader.Read(m).PlayerId == 2).Sum(m => m.Length);
        bool Filed(int f, ushort player) => collector.FrameDataList.Count >= f
            && collector.FrameDataList[f - 1].msglist.Any(m => SingleHeader.Read(m).PlayerId == player && SingleHeader.Read(m).OperationCode == OperationCodeDefine.MOVE);
        for (int f = 1; f <= frames; f++)
        {
            GameLogic.GameLogicFrame = f;
            // Some 4 KB a frame: moves (all but the first go to the next frame) and every other relayed code, at
            // its length and long.
            var moves = Enumerable.Range(0, 100).SelectMany(i => Move(2, (uint)f, i));
            var others = RelayedCodes.Where(code => code != OperationCodeDefine.MOVE)
                .SelectMany(code => OfLength(2, code, (uint)f, Size(code)).Concat(OfLength(2, code, (uint)f, 100)));
            foreach (var part in moves.Concat(others).Chunk(8100)) flooder.Send(MessageHelper.PackMsg(part));
            PumpUntil(() => FloodFiled(f) >= FullHand, "the flood of frame " + f);

            honest.Send(MessageHelper.PackMsg(Move(3, (uint)f, f)));
            ClientManager.GetInstance().Send(MessageHelper.PackMsg(Move(GameData.MyId, (uint)f, f)));
            // Crowded out, it would never be filed in its own frame; on a busy machine it may take its time.
            var end = DateTime.UtcNow + Timeout;
            while (!Filed(f, 3))
            {
                Assert.True(DateTime.UtcNow < end, $"the honest move of frame {f} was never filed in it");
                MessageHandler.GetInstance().PraseData();
                Thread.Sleep(1);
            }
            ServerManager.GetInstance().BroadcastFrameMsg(f);
        }

        // One frame more marks the end of the last one.
        GameLogic.GameLogicFrame = frames + 1;
        ServerManager.GetInstance().BroadcastFrameMsg(frames + 1);

        // What another member receives: every honest move, each in its own frame.
        var relayed = new HashSet<(int player, uint frame, int x)>();
        var read = 0u;
        while (read <= frames)
        {
            var m = watcher.Next()!;
            var h = SingleHeader.Read(m);
            read = Math.Max(read, h.GameFrame);
            if (h.OperationCode == OperationCodeDefine.MOVE && h.PlayerId != 2) relayed.Add((h.PlayerId, h.GameFrame, MoveBy2DDir.Read(m).x));
        }
        for (int f = 1; f <= frames; f++)
        {
            Assert.Contains((3, (uint)f, f), relayed);
            Assert.Contains((1, (uint)f, f), relayed);
        }
    }

    [Fact]
    public void RecordsOfTheWrongLengthReachNoPeerAndEachSenderIsNamedOnce()
    {
        var (_, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = false;
        var (wrong, other, watcher) = (joiners[0], joiners[1], joiners[2]);
        var collector = ServerMessageManager.GetInstance();
        using var log = Log.Capture(quiet: true);
        const int frames = 12;
        bool WalkFiled(int f, ushort player) => collector.FrameDataList.Skip(f - 1).Any(d => d.msglist.Any(m =>
            m.Length == MoveBy2DDir.Size && SingleHeader.Read(m).PlayerId == player && SingleHeader.Read(m).OperationCode == OperationCodeDefine.MOVE
            && MoveBy2DDir.Read(m).x == f));
        for (int f = 1; f <= frames; f++)
        {
            GameLogic.GameLogicFrame = f;
            // Every relayed code a byte short, a byte long and at 97 bytes, then a walk of the right length; the
            // other member only pads its records out to 97 bytes, every other frame.
            var padded = RelayedCodes.SelectMany(code => new[] { Size(code) - 1, Size(code) + 1, 97 }.Select(len => OfLength(2, code, (uint)f, len)));
            wrong.Send(MessageHelper.PackMsg([.. padded.SelectMany(m => m), .. Move(2, (uint)f, f)]));
            other.Send(MessageHelper.PackMsg([.. (f % 2 == 0 ? RelayedCodes.SelectMany(code => OfLength(3, code, (uint)f, 97)) : []), .. Move(3, (uint)f, f)]));
            PumpUntil(() => WalkFiled(f, 2) && WalkFiled(f, 3), "the walks of frame " + f);
            ServerManager.GetInstance().BroadcastFrameMsg(f);
        }
        GameLogic.GameLogicFrame = frames + 1;
        ServerManager.GetInstance().BroadcastFrameMsg(frames + 1);

        // The watcher gets the two walks of each frame and nothing else from either member.
        var got = new List<(ushort player, uint frame, ushort code, int length)>();
        for (byte[] m; SingleHeader.Read(m = watcher.Next()!).GameFrame <= frames;)
        {
            var h = SingleHeader.Read(m);
            if (h.OperationCode != OperationCodeDefine.NOACTION) got.Add((h.PlayerId, h.GameFrame, h.OperationCode, m.Length));
        }
        var walks = Enumerable.Range(1, frames).SelectMany(f => new[] { ((ushort)2, (uint)f), ((ushort)3, (uint)f) });
        Assert.Equal(walks.Select(w => (w.Item1, w.Item2, OperationCodeDefine.MOVE, MoveBy2DDir.Size)).Order(), got.Order());
        Assert.All(collector.FrameDataList, d => Assert.All(d.msglist, m => Assert.Equal(OperationCodeDefine.MOVE, SingleHeader.Read(m).OperationCode)));
        // One line for each member that sent them, for the whole battle.
        var lines = log.Entries.Where(e => e.Message.Contains("wrong length")).Select(e => e.Message).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("player 2 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("player 3 ", StringComparison.Ordinal));
        // The next battle names a sender again.
        collector.Reset();
        collector.AddMsg(OfLength(2, OperationCodeDefine.MOVE, 1, 97));
        Assert.Equal(3, log.Entries.Count(e => e.Message.Contains("wrong length")));
        Assert.Equal(0, collector.MessageCount(1));
    }

    [Fact]
    public void AMemberThatNeverReadsIsRemovedAtTheSendCapWhileAnotherFloodsPauses()
    {
        var (_, joiners) = HostWithThree();
        RoomData.GetInstance().isAsServerInRoom = true;
        var (flooder, silent, reader) = (joiners[0], joiners[1], joiners[2]);
        var manager = ServerManager.GetInstance();
        var silentPipe = manager.dic_clients[3];
        // The flooder and the third member read everything; the third notes room refreshes.
        var refreshes = new System.Collections.Concurrent.ConcurrentQueue<RefreshRoomInfo>();
        var readers = new[]
        {
            new Thread(() => { try { while (flooder.Next() is not null) { } } catch (Exception) { } }),
            new Thread(() =>
            {
                try
                {
                    for (byte[]? m; (m = reader.Next()) is not null;)
                        if (SingleHeader.Read(m).OperationCode == OperationCodeDefine.REFRESH_ROOM_INFO) refreshes.Enqueue(RefreshRoomInfo.Read(m));
                }
                catch (Exception)
                {
                    // Closed at the end of the test.
                }
            }),
        };
        foreach (var t in readers) t.Start();
        flooder.Socket.ReceiveTimeout = reader.Socket.ReceiveTimeout = 0;

        // Pauses and releases in turn: each one is relayed to every member.
        var flood = MessageHelper.PackMsg(Enumerable.Range(0, 584).SelectMany(i =>
            OperationParser.StructToBytes(new PauseGame { header = SingleHeader.For<PauseGame>(2, 0), isPause = i % 2 == 0 })).ToArray());
        bool flooding = true;
        var floodThread = new Thread(() =>
        {
            try
            {
                while (Volatile.Read(ref flooding)) flooder.Send(flood);
            }
            catch (Exception)
            {
                // Closed at the end of the test.
            }
        });
        floodThread.Start();
        int most = 0;
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (manager.GetPlayerIdBySocket(silentPipe) != 0)
        {
            Assert.True(DateTime.UtcNow < end, $"the silent member was never removed; {silentPipe.QueuedBytes} bytes wait for it");
            MessageHandler.GetInstance().PraseData();
            most = Math.Max(most, silentPipe.QueuedBytes);
            lock (ServerManager._lockObject)
                foreach (var (_, pipe) in manager.dic_clients) most = Math.Max(most, pipe.QueuedBytes);
        }
        Assert.InRange(most, SocketPipe.MaxQueuedBytes / 2, SocketPipe.MaxQueuedBytes);
        Assert.Equal(3, ServerManager._player_count);
        Assert.Equal([1, 2, 0, 4], manager.list_clientId);
        // The others hear of it as of any leave.
        PumpUntil(() => refreshes.Any(r => r.header.PlayerId == 3 && r.PlayerId_2 == 0), "the room refresh");
        Assert.True(silentPipe.IsEnded);

        Volatile.Write(ref flooding, false);
        flooder.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Both);
        reader.Socket.Shutdown(System.Net.Sockets.SocketShutdown.Both);
        foreach (var t in readers.Append(floodThread)) Assert.True(t.Join(Timeout));
    }
}
