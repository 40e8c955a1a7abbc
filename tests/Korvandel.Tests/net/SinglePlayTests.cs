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
}
