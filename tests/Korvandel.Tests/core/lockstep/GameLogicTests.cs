/*
 * Runs the battle driver inside a HeadlessHost and checks when logic frames run, in what order
 * components are stepped, and what starting, pausing and stopping do to the counters. Battle
 * builds the usual setup: one engine step so that Init has run, the in-process host as the source
 * of frames, then Probe components whose slots differ from their creation order. The tests advance
 * engine time with host.Step and read the static frame counters and the static Probe.Steps list,
 * which Battle clears.
 */
namespace Korvandel.Tests.core.lockstep;

public class GameLogicTests
{
    // Builds the driver and a few registered components, in an order that differs from their slots.
    private static (HeadlessHost host, GameLogic driver) Battle(List<string> log)
    {
        var host = new HeadlessHost();
        GameLogic driver = GameLogic.GetInstance();
        host.Step(0.01f); // Start runs Init
        SinglePlay();
        Probe.Steps.Clear();
        var probes = new[] { "a", "b", "c", "d" }.Select(n => new GameObject(n).AddComponent<Probe>()).ToList();
        foreach (Probe p in probes)
            p.AddToControler();
        probes[1].RemoveFromControler(); // frees slot 1
        probes[1].onStep = null;
        var e = new GameObject("e").AddComponent<Probe>();
        e.AddToControler(); // slot 4: slot 1 waits behind 4..15
        probes[1].AddToControler(); // slot 5
        // Probe a holds slot 0 and is the only one that logs, so the log gains one line per logic
        // frame, with the number that frame had while it ran.
        probes[0].onStep = () => log.Add("frame " + GameLogic.GameLogicFrame);
        // The caller takes over the host and has to dispose it.
        return (host, driver);
    }

    // Frames reach the driver through the in-process host, as in single play.
    private static void SinglePlay()
    {
        // These managers are shared between tests, so they are emptied before Host_Single sets up
        // the next battle.
        MyNetWork.ServerManager.GetInstance().Reset();
        MyNetWork.ServerMessageManager.GetInstance().Reset();
        GameEvent.NetEventManager.GetInstance().Reset();
        MyNetWork.NetWorkManager.Host_Single();
    }

    [Fact]
    public void InitStartsFromFrameOne()
    {
        using var host = new HeadlessHost();
        // The counters are static, so wrong values are planted first to prove that Init writes
        // both back to 1.
        GameLogic.GameLogicFrame = 9;
        GameLogic.NetLogicFrame = 9;
        GameLogic driver = GameLogic.GetInstance();
        Assert.True(driver.m_bIsBattlePause);
        host.Step();
        Assert.Equal((1, 1), (GameLogic.GameLogicFrame, GameLogic.NetLogicFrame));
        Assert.False(driver.m_bIsBattlePause);
        Assert.False(GameLogic.isBattleStart);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.05f, driver.m_lockStepLogic.m_fFrameLen);
    }

    [Fact]
    public void ABattleStepsTheRegisteredComponentsInSlotOrderEveryFrame()
    {
        var log = new List<string>();
        var (host, driver) = Battle(log);
        using (host)
        {
            host.Step(5, 0.02f);
            Assert.Empty(Probe.Steps); // no battle, no logic

            driver.StartBattle(1234);
            Assert.True(GameLogic.isBattleStart);
            host.Step(10, 0.05f);
            // GameLogicFrame is the number of the next frame to run, so it reads one more than the
            // frames done.
            int frames = GameLogic.GameLogicFrame - 1;
            // Ten engine frames of 0.05 s nominally hold ten logic frames, but due times are float
            // sums, so a frame right at the edge may fall on either side.
            Assert.InRange(frames, 9, 11);
            // Probe b was created second but came back into slot 5, behind e in slot 4, so it is
            // stepped last.
            var oneFrame = new[] { "a", "c", "d", "e", "b" };
            Assert.Equal(Enumerable.Repeat(oneFrame, frames).SelectMany(f => f), Probe.Steps);
            Assert.Equal(Enumerable.Range(1, frames).Select(f => "frame " + f), log);
        }
    }

    [Fact]
    public void TheSameRunGivesTheSameFrames()
    {
        List<string> Run()
        {
            var log = new List<string>();
            var (host, driver) = Battle(log);
            using (host)
            {
                driver.StartBattle(77);
                // The lengths are uneven on purpose: 0.3 s is worth six logic frames of 0.05 s,
                // while 0.001 s is far shorter than one.
                float[] dts = { 0.016f, 0.3f, 0.001f, 0.04f, 0.2f, 0.016f, 0.016f };
                foreach (float dt in dts)
                {
                    host.Step(dt);
                    log.Add("engine " + GameLogic.GameLogicFrame);
                }
                log.AddRange(Probe.Steps);
            }
            return log;
        }
        List<string> first = Run();
        Assert.Equal(first, Run());
        // Two runs without any frame would also be equal, so this makes sure that the battle
        // really advanced.
        Assert.Contains("frame 8", first);
    }

    [Fact]
    public void StartSeedsTheSharedGeneratorAndStopResetsTheMatchSettings()
    {
        using var host = new HeadlessHost();
        GameLogic driver = GameLogic.GetInstance();
        GameData.MyId = 3;
        GameData.connect_type = GameData.ConnectType.Client;
        using var log = Log.Capture();
        driver.StartBattle(4242);
        Assert.Equal(4242UL, GameData.g_srand.GetSeedNum());
        Assert.Contains(log.Entries, e => e.Message.Contains("随机种子: 4242"));

        driver.StopBattle();
        Assert.Equal(((ushort)0, GameData.ConnectType.Host), (GameData.MyId, GameData.connect_type));
        // The reset seeds the generator with 1000 again, so its next value must match the first
        // one of a fresh SRandom(1000).
        Assert.Equal(new SRandom(1000).Next(), GameData.g_srand.Next());
    }

    [Fact]
    public void WhilePausedNoFrameRunsAndTheClockStands()
    {
        var log = new List<string>();
        var (host, driver) = Battle(log);
        using (host)
        {
            driver.StartBattle(1);
            host.Step(2, 0.05f);
            int frame = GameLogic.GameLogicFrame;
            // The accumulated time is checked as well as the frame number: if it grew during the
            // pause, the ten paused engine frames, 0.5 s in all, would be caught up on resuming.
            float accumulated = driver.m_lockStepLogic.m_fAccumilatedTime;
            driver.pauseBattleLogic();
            host.Step(10, 0.05f);
            Assert.Equal(frame, GameLogic.GameLogicFrame);
            Assert.Equal(accumulated, driver.m_lockStepLogic.m_fAccumilatedTime);
            driver.unpauseBattleLogic();
            host.Step(0.05f);
            Assert.True(GameLogic.GameLogicFrame > frame);
        }
    }

    [Fact]
    public void TheCountdownStopsTheBattleAndNothingRunsAfterIt()
    {
        var log = new List<string>();
        var (host, driver) = Battle(log);
        using (host)
        {
            driver.StartBattle(5);
            host.Step(0.01f); // frame 1
            driver.StopBattleAfterFrame(3);
            host.Step(1f / 3f); // attempts 1 and 2 run frames 2 and 3, the 3rd stops the battle
            Assert.Equal(new[] { "frame 1", "frame 2", "frame 3" }, log);
            Assert.False(GameLogic.isBattleStart);
            Assert.True(driver.m_bIsBattlePause);
            // Stopping puts both counters back to 1, so only the log can show that three frames
            // ran.
            Assert.Equal((1, 1), (GameLogic.GameLogicFrame, GameLogic.NetLogicFrame));
            Assert.Equal(0, driver.stopFrame);

            host.Step(10, 0.1f);
            Assert.Equal(3, log.Count);
            Assert.Equal(1, GameLogic.GameLogicFrame);
        }
    }
}
