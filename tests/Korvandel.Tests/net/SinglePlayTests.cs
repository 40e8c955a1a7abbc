using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

/// <summary>Single play end to end: the driver, the in-process host and its receive side.</summary>
[Collection("Net")]
public class SinglePlayTests : NetTestBase
{
    [Fact]
    public void StageLoadReadyStartAndFramesRunThroughTheInProcessHost()
    {
        using var engine = new HeadlessHost();
        var driver = GameLogic.GetInstance();
        engine.Step(0.01f);
        bool stageBuilt = false;
        SceneManager.Register("Stage1", () => stageBuilt = true);
        KeyValueStore.SetString("NowExtraItem", "gift");

        Assert.Equal(4950, NetWorkManager.Host_Single());
        ServerLogic.GetInstance().BrocastStartBattle(1, 100);
        engine.Step(0.01f);
        Assert.True(stageBuilt);

        // The stage controller reports ready with the prize item.
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
            new BattleReady { header = SingleHeader.For<BattleReady>(GameData.MyId, 1), extraItemid = "gift" })));
        engine.Step(0.01f);
        Assert.True(GameLogic.isBattleStart);
        Assert.Equal(1, PlayersData.GetInstance().GetPlayerCount());
        Assert.Equal("", KeyValueStore.GetString("NowExtraItem", "?"));

        // An input of the host lands in the next frame it relays and runs.
        engine.Step(10, 0.05f);
        int ran = GameLogic.GameLogicFrame - 1;
        Assert.InRange(ran, 8, 11);
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(Move(GameData.MyId, (uint)GameLogic.GameLogicFrame, 5)));
        int next = GameLogic.GameLogicFrame;
        engine.Step(2, 0.05f);
        var queues = NetEventManager.GetInstance();
        Assert.True(GameLogic.GameLogicFrame > next);
        Assert.Equal(1, queues.g_listNetEvent[next - 1].hasEvent);
        Assert.Equal(GameLogic.GameLogicFrame - 1, GameLogic.NetLogicFrame);

        // A pause request stops the frames; its release lets them run again.
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
            new PauseGame { header = SingleHeader.For<PauseGame>(GameData.MyId, 0), isPause = true })));
        engine.Step(0.05f);
        int paused = GameLogic.GameLogicFrame;
        engine.Step(5, 0.05f);
        Assert.Equal(paused, GameLogic.GameLogicFrame);
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
            new PauseGame { header = SingleHeader.For<PauseGame>(GameData.MyId, 0), isPause = false })));
        engine.Step(5, 0.05f);
        Assert.True(GameLogic.GameLogicFrame > paused);
        driver.StopBattle();
    }

    [Fact]
    public void ABattleStartedInAWindowFilesItsFramesInRoomMadeAtTheStart()
    {
        using var engine = new HeadlessHost();
        GameLogic.GetInstance();
        engine.Step(0.01f);
        SceneManager.Register("Stage2", () => { });
        GameLogic.BuildsAhead = true;
        try
        {
            NetWorkManager.Host_Single();
            ServerLogic.GetInstance().BrocastStartBattle(2, 100);
            engine.Step(0.01f);
            ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
                new BattleReady { header = SingleHeader.For<BattleReady>(GameData.MyId, 1), extraItemid = "" })));
            engine.Step(0.01f);
            Assert.True(GameLogic.isBattleStart);

            // Past two chunks of every frame list and the first chunk of the messages' bytes, two members walking
            // in every frame (members with no hero, so that nothing but the frames moves): the frames the host
            // files and relays, and its receive side's, take no new storage.
            long bytes = 0;
            // The first frames that took storage and how much, kept where noting them takes none, for the message.
            var frames = new int[4];
            var taken = new long[4];
            int noted = 0;
            while (GameLogic.GameLogicFrame < 8300)
            {
                int frame = GameLogic.GameLogicFrame;
                ClientManager.GetInstance().Send(MessageHelper.PackMsg(Move(9, (uint)frame, frame)));
                ClientManager.GetInstance().Send(MessageHelper.PackMsg(Move(10, (uint)frame, -frame)));
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Step(0.05f);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frame <= 100 || made == 0)
                    continue;
                bytes += made;
                if (noted < frames.Length)
                {
                    frames[noted] = frame;
                    taken[noted++] = made;
                }
            }
            var history = ServerMessageManager.GetInstance().FrameDataList;
            Assert.True(history.Count >= 8299, $"{history.Count} frames kept");
            Assert.Equal(1, NetEventManager.GetInstance().HasEvent(8000));
            Assert.Equal(2, ServerMessageManager.GetInstance().MessageCount(8000));
            Assert.True(bytes == 0, $"{bytes} bytes taken, first at logic frames " +
                string.Join(", ", Enumerable.Range(0, noted).Select(i => $"{frames[i]} ({taken[i]} B)")));
        }
        finally
        {
            GameLogic.BuildsAhead = null;
            GameLogic.GetInstance().StopBattle();
        }
    }
}
