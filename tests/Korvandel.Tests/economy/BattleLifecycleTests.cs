using Korvandel.Tests.determinism;

namespace Korvandel.Tests.economy;

/// <summary>
/// Whole battles from the title scene and back, each game in its own load context so that its
/// first battle is the first of its process.
/// </summary>
[Collection("Net")]
public class BattleLifecycleTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Seed = 20240611;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static IsolatedPeer NewGame(int index = 0) => new(typeof(BattlePeer), index, Seed);

    // Plays stage 1 alone for a while, then every player dies and the defeat screen is left.
    // Answers the recorded frames of the battle.
    private static List<string> PlayToALoss(IsolatedPeer game, int framesBeforeDeath)
    {
        game.Call(nameof(BattlePeer.PlayAlone), 1);
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= framesBeforeDeath, "the battle to run");
        Assert.Equal("Stage1", game.Call<string>(nameof(BattlePeer.ActiveScene)));
        int died = game.Call<int>(nameof(BattlePeer.FramesRun));
        game.Call(nameof(BattlePeer.EveryoneDies));
        StepUntil([game], () => !game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the stop countdown");
        // The countdown counts 105 attempts and the last one stops the battle instead of running.
        Assert.Equal(died + 104, game.Call<int>(nameof(BattlePeer.FramesRun)));

        var frames = Enumerable.Range(1, game.Call<int>(nameof(BattlePeer.FramesRun)))
            .Select(f => game.Call<string>(nameof(BattlePeer.Frame), f)).ToList();
        game.Call(nameof(BattlePeer.Leave));
        StepUntil([game], () => game.Call<string>(nameof(BattlePeer.ActiveScene)) == "Start", "the title scene");
        game.Call(nameof(BattlePeer.Step));
        return frames;
    }

    [Fact]
    public void ALostBattleEndsOnTheTitleSceneAndTheNextStartsAsCleanAsTheFirst()
    {
        using var game = NewGame();
        var first = PlayToALoss(game, 40);
        string titleAfterFirst = game.Call<string>(nameof(BattlePeer.TitleFingerprint));
        var second = PlayToALoss(game, 40);
        string titleAfterSecond = game.Call<string>(nameof(BattlePeer.TitleFingerprint));
        output.WriteLine(titleAfterFirst);

        Assert.Contains("match.stage=1\n", first[0]);
        Assert.Contains("players=1\n", first[0]);
        AssertSameFrames(first, second);
        Assert.Equal(titleAfterFirst, titleAfterSecond);
        // Nothing of the battle is left on the title scene: no listener, no queued frame, no
        // player, no callback, no registered component, no object of the stage.
        Assert.DoesNotContain("listeners.", titleAfterFirst);
        foreach (var idle in new[] { "registry.slots=0", "net.frames=0", "net.collected=0", "net.pauseCount=0", "\nplayers=0", "match.pauseCallback=False", "focusCallback=False" })
            Assert.Contains(idle + "\n", titleAfterFirst);
        Assert.DoesNotContain("Stage1/", titleAfterFirst);
        Assert.DoesNotContain("DontDestroyOnLoad/", titleAfterFirst);
    }

    // Stage 1 starting ten frames before the end of its fifth day: the day that ends is the last
    // the stage's rules hold, and the fifth survived day also opens stage 2.
    private sealed class ShortSurvival : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-short-" + Guid.NewGuid().ToString("N"));

        public ShortSurvival()
        {
            foreach (var file in Directory.GetFiles(Resources.DefaultRoot, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Root, Path.GetRelativePath(Resources.DefaultRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            File.WriteAllText(Path.Combine(Root, "Data/Stage1/GameSetting.asset.json"), "{ \"startGold\": 15, \"startIron\": 15, \"startFrameValue\": 59990 }");
        }

        public void Dispose() => Directory.Delete(Root, true);
    }

    [Fact]
    public void AWonSurvivalUnlocksItsStageRunsOnUntilLeftAndTheNextStartsAsCleanAsTheFirst()
    {
        using var content = new ShortSurvival();
        using var game = new IsolatedPeer(typeof(BattlePeer), 0, Seed, content.Root);
        Assert.False(game.Call<bool>(nameof(BattlePeer.IsStageUnlock), 2));
        var first = PlayToAWin(game);
        Assert.True(game.Call<bool>(nameof(BattlePeer.IsStageUnlock), 2));
        var second = PlayToAWin(game);
        AssertSameFrames(first, second);
    }

    private static List<string> PlayToAWin(IsolatedPeer game)
    {
        game.Call(nameof(BattlePeer.PlayAlone), 1);
        // The last battle's win stands until this one is set up.
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the battle to start");
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.IsWin)), "the win");
        int won = game.Call<int>(nameof(BattlePeer.FramesRun));
        Assert.Equal(10, won); // frame 60000 of the clock
        // No countdown: the battle runs on with its clock stopped, and deaths lose nothing now.
        game.Call(nameof(BattlePeer.EveryoneDies));
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= won + 150, "the battle to run on");
        Assert.True(game.Call<bool>(nameof(BattlePeer.BattleStarted)));
        Assert.Equal((60000, 0), (game.Call<int>(nameof(BattlePeer.ClockFrame)), game.Call<int>(nameof(BattlePeer.StopFrame))));

        var frames = Enumerable.Range(1, won + 150).Select(f => game.Call<string>(nameof(BattlePeer.Frame), f)).ToList();
        game.Call(nameof(BattlePeer.Leave));
        StepUntil([game], () => game.Call<string>(nameof(BattlePeer.ActiveScene)) == "Start", "the title scene");
        return frames;
    }

    [Fact]
    public void OpeningAStageSetsItUpFromItsOwnAssetsBeforeTheBattleStarts()
    {
        using var game = NewGame();
        game.Call(nameof(BattlePeer.PlayAlone), 2);
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the battle to start");
        var report = SetUpReport(game);
        Assert.Equal(("2", "td", "Stage2", "False", "1"), (report["stage"], report["mode"], report["colliderScene"], report["isWin"], report["players"]));
    }

    // The set-up report, checked for what every stage must have: its own mesh, colliders, block
    // lists and start frame.
    private Dictionary<string, string> SetUpReport(IsolatedPeer game)
    {
        string text = game.Call<string>(nameof(BattlePeer.SetUpAtStart));
        output.WriteLine(text);
        var report = text.Split('\n').ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        foreach (var key in new[] { "triangles", "colliders", "clock" })
        {
            var parts = report[key].Split('/');
            Assert.True(parts[0] == parts[1], $"{key}: {report[key]}");
        }
        Assert.Equal("1600", report["blocksWithTriangles"]);
        return report;
    }

    [Fact]
    public void TheDeveloperStartUpPlaysTheStageItsSceneNamesAlone()
    {
        using var game = NewGame();
        game.Call(nameof(BattlePeer.OpenDeveloperScene), 3);
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the battle to start");
        var report = SetUpReport(game);
        Assert.Equal(("3", "BattleSceneMakeStage3", "1"), (report["stage"], report["colliderScene"], report["players"]));
        Assert.Equal(1, game.Call<int>(nameof(BattlePeer.RoomCount)));
        // It runs on: the go-to-stage message does not reload a developer scene.
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= 20, "frames to run");
        Assert.Equal("BattleSceneMakeStage3", game.Call<string>(nameof(BattlePeer.ActiveScene)));
    }

    [Fact]
    public void QuittingWhilePausedLeavesTheNextBattleFreeToPause()
    {
        using var game = NewGame();
        game.Call(nameof(BattlePeer.PlayAlone), 1);
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= 10, "the first battle to run");
        game.Call(nameof(BattlePeer.AskPause));
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.LogicPaused)), "the pause");
        // The pause screen has not opened yet when the player quits from the settings.
        game.Call(nameof(BattlePeer.Leave));
        StepUntil([game], () => game.Call<string>(nameof(BattlePeer.ActiveScene)) == "Start", "the title scene");

        game.Call(nameof(BattlePeer.PlayAlone), 1);
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= 10, "the second battle to run");
        game.Call(nameof(BattlePeer.PauseScreenOpens));
        Assert.Equal(0, game.Call<int>(nameof(BattlePeer.PauseCallbacksRun))); // the first battle's wish is gone
        game.Call(nameof(BattlePeer.AskPause));
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.LogicPaused)), "the second battle's first pause");
        int paused = game.Call<int>(nameof(BattlePeer.FramesRun));
        game.Call(nameof(BattlePeer.PauseScreenOpens));
        game.Call(nameof(BattlePeer.PauseScreenOpens));
        Assert.Equal(1, game.Call<int>(nameof(BattlePeer.PauseCallbacksRun)));
        for (int i = 0; i < 5; i++) game.Call(nameof(BattlePeer.Step));
        Assert.Equal(paused, game.Call<int>(nameof(BattlePeer.FramesRun)));
        game.Call(nameof(BattlePeer.ReleasePause));
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) > paused, "the release");
    }

    [Fact]
    public void AFourPeerRoomPlaysOnWhenAJoinerLeaves()
    {
        const int leaver = 2;
        var peers = new List<IsolatedPeer>();
        try
        {
            for (int i = 0; i < 4; i++)
                peers.Add(NewGame(i));
            int port = peers[0].Call<int>(nameof(BattlePeer.HostRoom));
            Assert.True(port > 0, "no port could be bound");
            for (int i = 1; i < 4; i++)
                Assert.True(peers[i].Call<bool>(nameof(BattlePeer.Join), port), $"peer {i} could not join");
            StepUntil(peers, () => peers[0].Call<int>(nameof(BattlePeer.RoomCount)) == 4 && peers.All(p => p.Call<int>(nameof(BattlePeer.MyId)) != 0), "the room to fill");

            peers[0].Call(nameof(BattlePeer.StartStage), 1);
            StepUntil(peers, () => peers.All(p => p.Call<int>(nameof(BattlePeer.FramesRun)) >= 30), "30 frames on every peer");
            Assert.All(peers, p => Assert.Equal("Stage1", p.Call<string>(nameof(BattlePeer.ActiveScene))));
            Assert.Contains("players=4\n", peers[0].Call<string>(nameof(BattlePeer.Frame), 1));

            peers[leaver].Call(nameof(BattlePeer.Leave));
            var stayers = peers.Where((_, i) => i != leaver).ToList();
            int target = stayers.Max(p => p.Call<int>(nameof(BattlePeer.FramesRun))) + 100;
            StepUntil(peers, () => stayers.All(p => p.Call<int>(nameof(BattlePeer.FramesRun)) >= target), "the others to play on");

            Assert.Equal(3, peers[0].Call<int>(nameof(BattlePeer.RoomCount)));
            Assert.All(stayers, p => Assert.True(p.Call<bool>(nameof(BattlePeer.BattleStarted))));
            for (int f = 1; f <= target; f++)
            {
                string expected = peers[0].Call<string>(nameof(BattlePeer.Digest), f);
                foreach (var p in stayers.Skip(1))
                    AssertSameState(f, expected, p.Call<string>(nameof(BattlePeer.Digest), f));
            }
            // The one who left is back on the title scene, its battle gone; the others keep its hero's player.
            Assert.Equal("Start", peers[leaver].Call<string>(nameof(BattlePeer.ActiveScene)));
            Assert.False(peers[leaver].Call<bool>(nameof(BattlePeer.BattleStarted)));
            Assert.Contains("players=0\n", peers[leaver].Call<string>(nameof(BattlePeer.TitleFingerprint)));
            Assert.Contains("players=4\n", peers[0].Call<string>(nameof(BattlePeer.Frame), target));
            Assert.Matches(@"player\[4\]\.gold=", peers[1].Call<string>(nameof(BattlePeer.Digest), target));
        }
        finally
        {
            for (int i = peers.Count - 1; i >= 0; i--)
                peers[i].Dispose();
        }
    }

    private static void AssertSameFrames(List<string> first, List<string> second)
    {
        Assert.Equal(first.Count, second.Count);
        for (int f = 1; f <= first.Count; f++)
            AssertSameState(f, first[f - 1], second[f - 1]);
    }

    // Compares the simulation digest and the fingerprint line by line, naming the first difference.
    private static void AssertSameState(int frame, string expected, string actual)
    {
        if (expected == actual)
            return;
        var d = DeterminismHarness.FirstDifference(frame, 0, expected, 1, actual);
        Assert.Fail($"at logic frame {frame}: {d.Field} is {d.ValueB}, expected {d.ValueA}");
    }

    // Every game runs its engine frames in turn; sockets deliver in between.
    private static void StepUntil(List<IsolatedPeer> games, Func<bool> done, string what)
    {
        var end = DateTime.UtcNow + Limit;
        while (!done())
        {
            if (DateTime.UtcNow > end)
                throw new TimeoutException("waited for " + what);
            foreach (var game in games)
                game.Call(nameof(BattlePeer.Step));
            Thread.Sleep(1);
        }
    }
}
