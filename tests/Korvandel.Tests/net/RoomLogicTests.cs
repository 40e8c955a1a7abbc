/*
 * Tests the rules of a room and its frames with the host in the same process, so that no socket
 * comes between a send and its check. Messages go in through the client's send or straight into
 * the collector, which files them by frame; broadcasting a frame moves its body to the receive
 * queues, where the tests read it or let the dispatcher run it. Room messages such as start and
 * pause wait in a separate queue, keyed by sender and code. Both sides live in singletons, and
 * frame f sits at index f - 1 of either frame list.
 */
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

/// <summary>Single play: the host without sockets, every pack in-process.</summary>
[Collection("Net")]
public class RoomLogicTests : NetTestBase
{
    private readonly ServerMessageManager collector = ServerMessageManager.GetInstance();
    private readonly NetEventManager queues = NetEventManager.GetInstance();

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one of them; the tests
    /// rely on the host being player 1.
    /// </summary>
    public RoomLogicTests()
    {
        Assert.Equal(4950, NetWorkManager.Host_Single());
        Assert.Equal(1, GameData.MyId);
    }

    private static void HostSends(params byte[][] singles) =>
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(singles.SelectMany(s => s).ToArray()));

    private static byte[] Ready(ushort player, string item = "") =>
        OperationParser.StructToBytes(new BattleReady { header = SingleHeader.For<BattleReady>(player, 1), extraItemid = item });

    /// <summary>
    /// Looks at the start message waiting under the host's own id without taking it out of the
    /// queue. Null means that none is waiting, so a test that expects no second start has to clear
    /// the queue first.
    /// </summary>
    private StartBattle? LastStart()
    {
        if (!queues.g_dicCommonNetEvent.TryGetValue(GameData.MyId, out var mine)) return null;
        return mine.TryGetValue(OperationCodeDefine.START_BATTLE, out var info) ? StartBattle.Read(info.bytes) : null;
    }

    [Fact]
    public void EmptyFrameIsRelayedAsASixteenBytePack()
    {
        GameLogic.GameLogicFrame = 3;
        var body = collector.GetNowFrameMsg(3)!;
        // Low byte first: length 10 (0A00), player 0 (0000), code 10 (0A00), frame 3 (03000000).
        // PackMsg adds 6 bytes to these 10, which gives the 16 checked below.
        Assert.Equal("0A0000000A0003000000", Convert.ToHexString(body));
        Assert.Null(collector.GetNowFrameMsg(4));
        Assert.Equal(16, MessageHelper.PackMsg(body).Length);
    }

    [Fact]
    public void SecondMessageOfAPlayerAndCodeGoesToTheNextFrame()
    {
        GameLogic.GameLogicFrame = 4;
        // Walk 1 takes player 1's place for MOVE in frame 4. Walk 2 finds it taken and moves on to
        // frame 5, where walk 3 then replaces it.
        HostSends(Move(1, 4, 1), Move(1, 4, 2), Move(1, 4, 3));
        var attack = OperationParser.StructToBytes(new Attack { header = SingleHeader.For<Attack>(1, 4) });
        collector.AddMsg(attack);
        var m2 = Move(1, 4, 9);
        // Bytes 2 and 3 of a message hold the player id, so this makes the walk player 2's.
        Wire.U16(m2, 2, 2);
        collector.AddMsg(m2);

        // Walk 1, the attack and player 2's walk: a message is held back only when the frame
        // already has one with both its player and its code.
        Assert.Equal(3, collector.FrameDataList[3].msglist.Count);
        // The third walk takes the second's place in the next frame: the receivers would keep it alone.
        var next = Assert.Single(collector.FrameDataList[4].msglist);
        Assert.Equal(5u, SingleHeader.Read(next).GameFrame);
        Assert.Equal(3, MoveBy2DDir.Read(next).x);
        Assert.Equal(next.Length, collector.FrameDataList[4].Length);

        // The receivers keep the later of two same-code messages in a frame.
        for (int f = 1; f <= 5; f++)
        {
            // The broadcast goes through frames 1 to 5 in turn because the receive side accepts
            // only the next expected frame.
            GameLogic.GameLogicFrame = f;
            ServerManager.GetInstance().BroadcastFrameMsg(f);
        }
        var f5 = queues.g_listNetEvent[4];
        Assert.Equal(3, MoveBy2DDir.Read(f5.KeyEvents[1][OperationCodeDefine.MOVE]).x);
        // hasEvent is 2 for a frame relayed empty and 1 for one that carries inputs.
        Assert.Equal(2, queues.g_listNetEvent[0].hasEvent);
        Assert.Equal(1, f5.hasEvent);
    }

    [Fact]
    public void AMemberFloodingOneCodeLeavesOneMessageAFrame()
    {
        // Every engine frame the member fills its share with walks; each frame keeps the last one only.
        const int walks = ServerMessageManager.MaxSenderShare / 18;
        for (int f = 1; f <= 60; f++)
        {
            GameLogic.GameLogicFrame = f;
            // Frame 1 is empty, so the first walk (1000) stays in it and the last of the batch
            // ends up in frame 2. From then on a frame already holds the walk carried over, so its
            // whole batch moves on: of the walks from 2000 up, only the last remains, in frame 3.
            HostSends(Enumerable.Range(0, walks).Select(i => Move(1, (uint)f, f * 1000 + i)).ToArray());
            // An attack in the flood's frame is kept beside the walk, after it.
            if (f == 30) HostSends(OperationParser.StructToBytes(new Attack { header = SingleHeader.For<Attack>(1, 30), characterId = 5 }));
            ServerManager.GetInstance().BroadcastFrameMsg(f);
        }

        Assert.Equal([1000], collector.FrameDataList[0].msglist.Select(m => MoveBy2DDir.Read(m).x));
        for (int f = 2; f <= 60; f++)
        {
            var filed = collector.FrameDataList[f - 1];
            var codes = filed.msglist.Select(m => SingleHeader.Read(m).OperationCode).ToArray();
            Assert.Equal(f == 30 ? [OperationCodeDefine.MOVE, OperationCodeDefine.ATTACK] : [OperationCodeDefine.MOVE], codes);
            Assert.Equal((f - 1) * 1000 + walks - 1, MoveBy2DDir.Read(filed.msglist[0]).x);
            Assert.Equal(filed.msglist.Sum(m => m.Length), filed.Length);
            Assert.Equal([(1, filed.Length)], filed.senderBytes.Select(s => ((int)s.id, s.bytes)));
            // What the receivers run is what they ran when every walk was relayed: the last one.
            Assert.Equal((f - 1) * 1000 + walks - 1, MoveBy2DDir.Read(queues.g_listNetEvent[f - 1].KeyEvents[1][OperationCodeDefine.MOVE]).x);
        }
    }

    [Fact]
    public void CodesNoPeerDecodesAreNeitherFiledNorRelayed()
    {
        using var log = Log.Capture(quiet: true);
        // The receiver's own decoder table decides which codes count as junk, so the test follows
        // along when a code gains a decoder.
        var decoders = OperationDispatcher_Logic.GetInstance().opfuncs;
        // Every battle code without a decoder, and the empty frame's mark, which only the host writes.
        var junk = Enumerable.Range(0, 1001).Select(c => (ushort)c)
            .Where(c => !decoders.ContainsKey(c) || c == OperationCodeDefine.NOACTION).ToArray();
        Assert.Contains((ushort)18, junk);
        for (int f = 1; f <= 20; f++)
        {
            GameLogic.GameLogicFrame = f;
            var walk = Move(2, (uint)f, f);
            Wire.U16(walk, 2, 2);
            collector.AddMsg(walk);
            foreach (var code in junk)
                collector.AddMsg(new SingleHeader(10, 2, code, (uint)f).ToBytes());
            ServerManager.GetInstance().BroadcastFrameMsg(f);
        }
        for (int f = 1; f <= 20; f++)
        {
            var filed = collector.FrameDataList[f - 1];
            Assert.Equal([OperationCodeDefine.MOVE], filed.msglist.Select(m => SingleHeader.Read(m).OperationCode));
            // What every peer receives is the walk alone, and the frame counts as one with inputs.
            Assert.Equal(filed.msglist[0], collector.GetNowFrameMsg(f));
            Assert.Equal(1, queues.g_listNetEvent[f - 1].hasEvent);
            Assert.Equal(f, MoveBy2DDir.Read(queues.g_listNetEvent[f - 1].KeyEvents[2][OperationCodeDefine.MOVE]).x);
        }
        Assert.Single(log.Entries, e => e.Message.Contains("which no peer decodes"));
    }

    [Fact]
    public void HostsOwnCharacterMessageIsNeverRelayed()
    {
        var own = OperationParser.StructToBytes(new NewPlayerCharacter { header = SingleHeader.For<NewPlayerCharacter>(1, 1) });
        HostSends(own);
        // An empty frame's body is 10 bytes, so only a longer one means that something was filed.
        // A null body passes too.
        Assert.Null(collector.GetNowFrameMsg(1) is { Length: > 10 } ? "filed" : null);
    }

    [Fact]
    public void ReadyMembersStartTheBattleOnceWithSlotsInMemberOrder()
    {
        var logic = ServerLogic.GetInstance();
        logic.AddPlayer(7);
        logic.AddPlayer(8);
        logic.RemovePlayerById(7);
        logic.AddPlayer(9); // takes the place of 7
        HostSends(Ready(8, "gift"));
        HostSends(Ready(1));
        Assert.Null(LastStart());
        // The seed is the low 32 bits of the host's local time in ticks.
        var local = new DateTime(2024, 5, 6, 15, 8, 9);
        // UTC 07:08:09 in a zone 8 hours ahead reads as 15:08:09 local time, so a seed taken from
        // UTC ticks would not match.
        Clock.Current = new FakeClock(local.AddHours(-8), FakeClock.FixedZone(TimeSpan.FromHours(8)));
        try
        {
            HostSends(Ready(9));
        }
        finally
        {
            Clock.Current = SystemClock.Instance;
        }
        var start = LastStart()!.Value;
        Assert.Equal((uint)local.Ticks, start.randomSeed);
        // Slots follow the member list, not the order of the ready messages (8, 1, 9); -1 marks
        // the free fourth slot.
        Assert.Equal((1, 9, 8, -1), (start.id0, start.id1, start.id2, start.id3));
        Assert.Equal((1, 2, 3, 0), (start.characterAssetId0, start.characterAssetId1, start.characterAssetId2, start.characterAssetId3));
        Assert.Equal(("", "", "gift", ""), (start.extraItemid0, start.extraItemid1, start.extraItemid2, start.extraItemid3));
        Assert.Equal(1, start.header.PlayerId);

        // Without this the first start would still be found below, and the check that no second
        // one came would fail.
        queues.g_dicCommonNetEvent.Clear();
        HostSends(Ready(9));
        Assert.Null(LastStart());
    }

    [Fact]
    public void PauseIsRelayedWithTheRequesterAndFrameZero()
    {
        GameLogic.GameLogicFrame = 30;
        var m = OperationParser.StructToBytes(new PauseGame { header = SingleHeader.For<PauseGame>(3, 30), isPause = true });
        collector.AddMsg(m);
        var relayed = PauseGame.Read(queues.g_dicCommonNetEvent[3][OperationCodeDefine.PAUSE_GAME].bytes);
        // The header fields are length, player, code and frame. The request came in with frame 30
        // and goes out with 0, while player 3 stays as the requester.
        Assert.Equal(new SingleHeader(14, 3, 1006, 0), relayed.header);
        Assert.True(relayed.isPause);
    }

    [Fact]
    public void DigestsAreComparedOnlyForFramesTheHostReached()
    {
        GameLogic.GameLogicFrame = 10;
        var logic = ServerLogic.GetInstance();
        logic.AddPlayer(2);
        using var log = Log.Capture();
        byte[] Digest(ushort p, uint f, string d) => OperationParser.StructToBytes(new CheckMD5 { header = new SingleHeader(43, p, 1100, f), md5 = d });
        // The host is at frame 10, so frames 11 and uint.MaxValue lie ahead of it, and 0 comes
        // before the first frame. Only frame 4 has digests from both players, "aa" against "bb",
        // and the log must name that frame as differing.
        HostSends(Digest(1, 4, "aa"), Digest(2, 4, "bb"), Digest(2, 11, "cc"), Digest(2, uint.MaxValue, "dd"), Digest(2, 0, "ee"));
        Assert.True(log.HasError("发现差异(4)"));
        Assert.Equal(4, logic.GetPlayer(2)!.list_md5.Count);
    }

    [Fact]
    public void GoToStageLoadsTheStageSceneAndIgnoresStagesThatDoNotExist()
    {
        using var engine = new HeadlessHost();
        SceneManager.Register("Stage3", () => { });
        ServerLogic.GetInstance().BrocastStartBattle(3, 80);
        NetEventManager.GetInstance().PraseComonNetEvent();
        Assert.Equal((3, 80), (GameData.NowStage, GameData.bloodPersent));
        Assert.Equal("Stage3", SceneManager.PendingSceneName);

        ServerLogic.GetInstance().BrocastStartBattle(9, 50);
        NetEventManager.GetInstance().PraseComonNetEvent();
        Assert.Equal((3, 80), (GameData.NowStage, GameData.bloodPersent));

        // A scene that holds a battle already only takes the numbers.
        SceneManager.Register("TestPhyis", () => { });
        // Loading this scene also clears the pending Stage3, so the null at the end shows that the
        // start of stage 2 asked for no scene.
        engine.LoadScene("TestPhyis");
        ServerLogic.GetInstance().BrocastStartBattle(2, 60);
        NetEventManager.GetInstance().PraseComonNetEvent();
        Assert.Equal((2, 60), (GameData.NowStage, GameData.bloodPersent));
        Assert.Null(SceneManager.PendingSceneName);
    }

    /// <summary>
    /// Builds a start message for up to four ids, where -1 leaves a slot empty. The template ids
    /// and the second player's item are fixed, so callers vary only who plays and the seed.
    /// </summary>
    private static byte[] StartMsg(int id0, int id1, int id2 = -1, int id3 = -1, uint seed = 77) =>
        OperationParser.StructToBytes(new StartBattle
        {
            header = SingleHeader.For<StartBattle>(1, 1), randomSeed = seed,
            id0 = id0, id1 = id1, id2 = id2, id3 = id3,
            characterAssetId0 = 1, characterAssetId1 = 2, extraItemid1 = "x",
        });

    [Fact]
    public void StartBattleAddsEachPlayerOnceAndStartsOnce()
    {
        GameData.NowStage = 2;
        OperationDispatcher_Net.GetInstance().StartBattle(StartMsg(5, 7, 5));
        Assert.Equal(2, PlayersData.GetInstance().GetPlayerCount());
        Assert.True(GameLogic.isBattleStart);

        OperationDispatcher_Net.GetInstance().StartBattle(StartMsg(8, 9));
        Assert.Equal(2, PlayersData.GetInstance().GetPlayerCount());
    }

    /// <summary>
    /// After the start, stage 2 has emptied the stored prize item while stage 5 has kept it; the
    /// characters are queued by the same rule in both.
    /// </summary>
    [Theory]
    [InlineData(2, "")]
    [InlineData(5, "gift")]
    public void StartBattleQueuesCharactersAtTheStagesBirthPoints(int stage, string prizeAfter)
    {
        using var engine = new HeadlessHost();
        KeyValueStore.SetString("NowExtraItem", "gift");
        var operations = OperationEventManager.GetInstance();
        operations.Reset();
        GameData.NowStage = stage;
        OperationDispatcher_Net.GetInstance().StartBattle(StartMsg(5, 7));
        // Slot 0 gives player 5, template 1 and the first birth point; slot 1 gives player 7,
        // template 2 and the second. Stage numbers begin at 1, hence stage - 1.
        Assert.Collection(operations.operationList,
            e => AssertCharacter(e, 5, 1, BirthPosition.position_Stage[stage - 1][0]),
            e => AssertCharacter(e, 7, 2, BirthPosition.position_Stage[stage - 1][1]));
        Assert.Equal(prizeAfter, KeyValueStore.GetString("NowExtraItem", "?"));
        Assert.Equal(77UL, GameData.g_srand.GetSeedNum());
        operations.Reset();
    }

    private static void AssertCharacter(OperationEventBase e, ushort player, uint template, VInt3 at)
    {
        var c = Assert.IsType<Operation_NewCharacter>(e);
        Assert.Equal((player, template, at, true), (c.playerId, c.templateId, c.toPosition, c.calledByGameStart));
    }

    [Fact]
    public void PausesAreCountedAndResetWithTheQueues()
    {
        var d = OperationDispatcher_Net.GetInstance();
        byte[] P(ushort who, bool on) => OperationParser.StructToBytes(new PauseGame { header = SingleHeader.For<PauseGame>(who, 0), isPause = on });
        var logic = GameLogic.GetInstance();
        logic.unpauseBattleLogic();
        d.PauseGame(P(2, true));
        d.PauseGame(P(3, true));
        Assert.True(logic.m_bIsBattlePause);
        d.PauseGame(P(2, false));
        Assert.True(logic.m_bIsBattlePause);
        d.PauseGame(P(3, false));
        Assert.False(logic.m_bIsBattlePause);
        // A release too many leaves the count at 0 rather than -1, from where the next pause would
        // only bring it back to 0.
        d.PauseGame(P(3, false));
        Assert.Equal(0, OperationDispatcher_Net.pauseCount);

        // A battle that ended paused: the next one can pause at once.
        d.PauseGame(P(2, true));
        queues.Reset();
        logic.unpauseBattleLogic();
        d.PauseGame(P(2, true));
        Assert.True(logic.m_bIsBattlePause);
    }

    [Fact]
    public void RepeatedPausesOfOneSenderAreRelayedOnceAndItsLastReleaseResumes()
    {
        var logic = GameLogic.GetInstance();
        logic.unpauseBattleLogic();
        ServerLogic.GetInstance().AddPlayer(2);
        int relays = 0;
        // Sends the same request several times and counts those the host relays. A queue that is
        // still empty means the host kept the message back; running the queue after a relay
        // empties it, so the next message is judged alone.
        void From(ushort who, bool on, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                collector.AddMsg(OperationParser.StructToBytes(new PauseGame { header = SingleHeader.For<PauseGame>(who, 0), isPause = on }));
                if (queues.g_dicCommonNetEvent.Count == 0) continue;
                relays++;
                queues.PraseComonNetEvent();
            }
        }

        From(2, true, times: 1000);
        Assert.Equal(1, relays);
        From(1, true);
        Assert.Equal((2, 2), (relays, OperationDispatcher_Net.pauseCount));
        // Releases that leave one of the sender's requests in force are not relayed either.
        From(2, false, times: 999);
        Assert.Equal(2, relays);
        // The thousandth release matches the thousandth pause, so it goes out. The count drops
        // from 2 to 1, which is player 1's request.
        From(2, false);
        Assert.Equal((3, 1), (relays, OperationDispatcher_Net.pauseCount));
        Assert.True(logic.m_bIsBattlePause);
        From(1, false);
        Assert.False(logic.m_bIsBattlePause);
        // A release with nothing in force goes out as before.
        From(2, false);
        Assert.Equal(5, relays);
    }

    [Fact]
    public void RoomQueueKeepsTheLaterMessageOfASenderAndCode()
    {
        var logic = GameLogic.GetInstance();
        logic.unpauseBattleLogic();
        byte[] P(bool on) => OperationParser.StructToBytes(new PauseGame { header = SingleHeader.For<PauseGame>(2, 0), isPause = on });
        queues.AddComonNetEvent(SingleHeader.Read(P(true)), P(true));
        // Same sender and code, so the release overwrites the waiting pause. Only the release
        // runs, and it leaves the count at 0.
        queues.AddComonNetEvent(SingleHeader.Read(P(false)), P(false));
        queues.PraseComonNetEvent();
        Assert.False(logic.m_bIsBattlePause);
        Assert.Equal(0, OperationDispatcher_Net.pauseCount);
        Assert.Empty(queues.g_dicCommonNetEvent);
    }

    [Fact]
    public void FrameGateDispatchesSendersInFirstMessageOrderAndDropsGaps()
    {
        var operations = OperationEventManager.GetInstance();
        operations.Reset();
        try
        {
            // Files a message as the receive side would get it. Walks and attacks get their full
            // body because they are decoded when the frame runs; other codes go as a bare header.
            void File(ushort player, ushort code, uint frame)
            {
                var header = new SingleHeader(10, player, code, frame);
                byte[] bytes = code switch
                {
                    OperationCodeDefine.ATTACK => OperationParser.StructToBytes(new Attack { header = SingleHeader.For<Attack>(player, frame) }),
                    OperationCodeDefine.MOVE => OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(player, frame) }),
                    _ => header.ToBytes(),
                };
                queues.AddBattleNetEvent(SingleHeader.Read(bytes), bytes);
            }
            // An empty frame still has to be filed, as frame 2 would otherwise lie beyond the next
            // expected one.
            File(0, OperationCodeDefine.NOACTION, 1);
            // Player 7 comes first, and with the attack, so its messages run before player 3's
            // walk. The repeated attack runs once, in its first place.
            File(7, 13, 2);
            File(3, 12, 2);
            File(7, 12, 2);
            File(7, 13, 2);
            File(3, 12, 4); // beyond the next expected frame: dropped
            File(3, 12, 0);
            Assert.Equal(2, queues.FrameCount);
            Assert.Equal(2, GameLogic.NetLogicFrame);

            Assert.True(queues.ParseBattleNetEvent(1));
            Assert.Empty(operations.operationList);
            Assert.True(queues.ParseBattleNetEvent(2));
            Assert.Collection(operations.operationList,
                e => Assert.Equal((ushort)7, Assert.IsType<Operation_Attack>(e).playerId),
                e => Assert.Equal((ushort)7, Assert.IsType<Operation_MoveByDir>(e).playerId),
                e => Assert.Equal((ushort)3, Assert.IsType<Operation_MoveByDir>(e).playerId));
            // Frame 3 was never filed, so the gate stays shut; frames count from 1, so 0 is
            // refused as well.
            Assert.False(queues.ParseBattleNetEvent(3));
            Assert.False(queues.ParseBattleNetEvent(0));
        }
        finally
        {
            operations.Reset();
        }
    }

    // Every frame a battle leaves behind keeps what it carried, on the host and on the receiving side.
    [Fact]
    public void FramesLeftBehindKeepWhatWasFiledAndRelayed()
    {
        // By frame: the walks the host files in it (x of each); frame 9 gets a second walk of frame 8's.
        var inputs = new Dictionary<int, int[]> { [3] = [7], [8] = [1, 2], [20] = [4] };
        var relayed = new Dictionary<int, string>();
        for (int f = 1; f <= 30; f++)
        {
            GameLogic.GameLogicFrame = f;
            foreach (var x in inputs.GetValueOrDefault(f, []))
                ClientManager.GetInstance().Send(MessageHelper.PackMsg(Move(1, (uint)f, x)));
            // Kept as text before the relay, so that a later change to the stored messages shows
            // in the comparison further down.
            relayed[f] = Convert.ToHexString(collector.GetNowFrameMsg(f)!);
            ServerManager.GetInstance().BroadcastFrameMsg(f);
            Assert.True(queues.ParseBattleNetEvent(f));
        }

        // What should be filed: frame 8 already holds walk 1, so walk 2 passes on to frame 9.
        var walks = new Dictionary<int, int[]> { [3] = [7], [8] = [1], [9] = [2], [20] = [4] };
        for (int f = 1; f <= 30; f++)
        {
            var filed = collector.FrameDataList[f - 1];
            var expected = walks.GetValueOrDefault(f, []);
            Assert.Equal(expected, filed.msglist.Select(m => MoveBy2DDir.Read(m).x));
            Assert.Equal(filed.msglist.Sum(m => m.Length), filed.Length);
            Assert.Equal(expected.Length > 0 ? [(1, filed.Length)] : [], filed.senderBytes.Select(s => ((int)s.id, s.bytes)));
            // The body relayed again is the body that went out.
            Assert.Equal(relayed[f], Convert.ToHexString(collector.GetNowFrameMsg(f)!));

            var received = queues.g_listNetEvent[f - 1];
            Assert.Equal(expected.Length > 0 ? 1 : 2, received.hasEvent);
            if (expected.Length > 0)
                Assert.Equal(expected[^1], MoveBy2DDir.Read(received.KeyEvents[1][OperationCodeDefine.MOVE]).x);
        }
        // Index 8 is frame 9: the carried walk counts as added there, although it was sent for
        // frame 8. Frame 10 took nothing.
        Assert.True(collector.FrameDataList[8].HasAdded(1, OperationCodeDefine.MOVE));
        Assert.False(collector.FrameDataList[9].HasAdded(1, OperationCodeDefine.MOVE));
    }
}
