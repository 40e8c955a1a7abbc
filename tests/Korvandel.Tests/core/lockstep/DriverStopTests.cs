using GameEvent;
using Korvandel.Tests.net;
using MyNetWork;

namespace Korvandel.Tests.core.lockstep;

[Collection("Net")]
public class DriverStopTests : NetTestBase
{
    [Fact]
    public void AJoinersCountdownStopReplaysNoFrameAndRelaysNothing()
    {
        using var host = new HeadlessHost();
        GameLogic driver = GameLogic.GetInstance();
        host.Step(0.01f);
        var frames = new List<int>();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.onStep = () => frames.Add(GameLogic.GameLogicFrame);
        probe.AddToControler();

        GameData.connect_type = GameData.ConnectType.Client;
        GameData.MyId = 2;
        driver.StartBattle(9);
        NetEventManager queues = NetEventManager.GetInstance();
        for (uint f = 1; f <= 20; f++)
        {
            byte[] move = Move(1, f, 100);
            queues.AddBattleNetEvent(SingleHeader.Read(move), move);
        }
        Assert.Equal(20, GameLogic.NetLogicFrame);

        // Two slow engine frames run six frames each and leave the clock behind.
        host.Step(2, 1f / 3f);
        Assert.Equal(Enumerable.Range(1, 12), frames);

        // The next runs frame 13 and stops at its second attempt. The clock would still have
        // room for more attempts: they would find the old frame 1 and, as the role now reads
        // Host, relay it.
        driver.StopBattleAfterFrame(2);
        host.Step(1f / 3f);
        Assert.Equal(Enumerable.Range(1, 13), frames);
        Assert.False(GameLogic.isBattleStart);
        Assert.Equal(GameData.ConnectType.Host, GameData.connect_type); // the match settings were reset
        Assert.Empty(ServerMessageManager.GetInstance().FrameDataList);

        host.Step(5, 0.1f);
        Assert.Equal(Enumerable.Range(1, 13), frames);
        Assert.Equal(20, queues.FrameCount);
        Assert.Empty(ServerMessageManager.GetInstance().FrameDataList);
        Assert.Equal(1, GameLogic.GameLogicFrame);
    }

    [Fact]
    public void AFrameThatRunsRestoresThePathSearchBudget()
    {
        using var host = new HeadlessHost();
        GameLogic driver = GameLogic.GetInstance();
        host.Step(0.01f);
        PathFinder.caculatedCount = PathFinder.caculatedCountMax;
        Assert.False(driver.OnFrameLockLogic()); // no batch yet: nothing of the frame runs
        Assert.Equal(PathFinder.caculatedCountMax, PathFinder.caculatedCount);

        var empty = new SingleHeader(10, 0, OperationCodeDefine.NOACTION, 1);
        NetEventManager.GetInstance().AddBattleNetEvent(empty, empty.ToBytes());
        Assert.True(driver.OnFrameLockLogic());
        Assert.Equal(0, PathFinder.caculatedCount);
    }

    [Fact]
    public void TheCountdownCountsAttemptsWhoseBatchIsMissing()
    {
        using var host = new HeadlessHost();
        GameLogic driver = GameLogic.GetInstance();
        host.Step(0.01f);
        GameData.connect_type = GameData.ConnectType.Client;
        driver.StartBattle(3);
        for (uint f = 1; f <= 2; f++)
        {
            byte[] move = Move(1, f, 7);
            NetEventManager.GetInstance().AddBattleNetEvent(SingleHeader.Read(move), move);
        }
        driver.StopBattleAfterFrame(5);

        host.Step(0.12f); // frames 1 and 2 run, the third attempt finds no batch
        Assert.Equal((3, 2), (GameLogic.GameLogicFrame, driver.stopFrame));
        // The failure pushed the due time 0.12 s later, so 0.1 s behind: an engine frame
        // longer than that makes one more failed attempt.
        host.Step(0.05f);
        Assert.Equal(2, driver.stopFrame);
        host.Step(0.15f);
        Assert.Equal(1, driver.stopFrame);
        Assert.True(GameLogic.isBattleStart);
        host.Step(0.15f);
        Assert.False(GameLogic.isBattleStart);
        Assert.Equal(1, GameLogic.GameLogicFrame);
    }
}
