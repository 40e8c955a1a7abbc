using Korvandel.Tests.determinism;

namespace Korvandel.Tests.economy;

/// <summary>
/// Whole battles from the title scene and back, each game in its own load context so that its
/// first battle is the first of its process.
/// </summary>
[Collection(IsolatedGames.Name)]
public class BattleLifecycleTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Seed = 20240611;
    // A wait fails when no game runs a logic frame while they step this long of engine time, and as long on the
    // wall clock: a busy machine steps slowly, it is not stuck.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    private static readonly int LimitSteps = (int)(Limit.TotalSeconds / BattlePeer.EngineFrame);

    internal static IsolatedPeer NewGame(int index = 0) => new(typeof(BattlePeer), index, Seed);

    private static IsolatedPeer NewGame(TestContent content) => new(typeof(BattlePeer), 0, Seed, content.Root);

    /// <summary>A copy of the shipped content with test-only changes.</summary>
    private sealed class TestContent : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-battle-" + Guid.NewGuid().ToString("N"));

        public TestContent()
        {
            foreach (var file in Directory.GetFiles(Resources.DefaultRoot, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Root, Path.GetRelativePath(Resources.DefaultRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public TestContent Replace(string file, string text, string by)
        {
            var path = Path.Combine(Root, file);
            var old = File.ReadAllText(path);
            Assert.Contains(text, old);
            File.WriteAllText(path, old.Replace(text, by));
            return this;
        }

        public TestContent Write(string file, string text)
        {
            File.WriteAllText(Path.Combine(Root, file), text);
            return this;
        }

        public void Dispose() => Directory.Delete(Root, true);
    }

    // Heroes that come with an empty stomach and nearly no health starve within a few seconds.
    private static TestContent HungryHeroes()
    {
        var content = new TestContent();
        for (int asset = 1; asset <= 4; asset++)
            content.Replace($"Prefabs/LoadCharacter/{asset}.template.json", "\"food\": 12000", "\"food\": 0")
                   .Replace($"Prefabs/LoadCharacter/{asset}.template.json", "\"blood\": 200", "\"blood\": 3");
        return content;
    }

    // Plays stage 1 alone until the hero has starved and the stop countdown has ended the battle,
    // then leaves the defeat screen.
    private static void PlayToALoss(IsolatedPeer game)
    {
        game.Call(nameof(BattlePeer.PlayAlone), 1);
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the battle to start");
        Assert.Equal("Stage1", game.Call<string>(nameof(BattlePeer.ActiveScene)));
        Assert.True(game.Call<bool>(nameof(BattlePeer.RunUntilStopped)), "the hero to starve and the countdown to end");

        int died = game.Call<int>(nameof(BattlePeer.FirstFrameWith), "player[1]._isDead=1\n");
        Assert.True(died > 1, "the hero did not starve");
        Assert.Contains("entity[1].CharacterState_Role.characterStateBase.blood=0\n", game.Call<string>(nameof(BattlePeer.Digest), died));
        // The countdown counts 105 attempts and the last one stops the battle instead of running.
        Assert.Equal(died + 104, game.Call<int>(nameof(BattlePeer.FramesRun)));

        Assert.True(game.Call<bool>(nameof(BattlePeer.ClickResultScreen), "UIGameOver"), "no defeat screen");
        StepUntil([game], () => game.Call<string>(nameof(BattlePeer.ActiveScene)) == "Start", "the title scene");
        game.Call(nameof(BattlePeer.Step));
    }

    [Fact]
    public void ALostBattleEndsOnTheTitleSceneAndTheNextStartsAsCleanAsTheFirst()
    {
        using var content = HungryHeroes();
        using var game = NewGame(content);
        PlayToALoss(game);
        string titleAfterFirst = game.Call<string>(nameof(BattlePeer.TitleFingerprint));
        PlayToALoss(game);
        string titleAfterSecond = game.Call<string>(nameof(BattlePeer.TitleFingerprint));
        output.WriteLine(titleAfterFirst);

        Assert.Contains("\nplayers=1\n", game.Call<string>(nameof(BattlePeer.Frame), 1));
        Assert.Equal("", game.Call<string>(nameof(BattlePeer.DifferenceFromPreviousBattle)));
        Assert.Equal(titleAfterFirst, titleAfterSecond);
        // Nothing of the battle is left on the title scene: no listener, no queued frame, no
        // player, no callback, no registered component, no object of the stage.
        Assert.DoesNotContain("listeners.", titleAfterFirst);
        foreach (var idle in new[] { "registry.slots=0", "net.frames=0", "net.collected=0", "net.pauseCount=0", "\nplayers=0", "match.pauseCallback=False", "focusCallback=False" })
            Assert.Contains(idle + "\n", titleAfterFirst);
        Assert.DoesNotContain("Stage1/", titleAfterFirst);
        Assert.DoesNotContain("DontDestroyOnLoad/", titleAfterFirst);
    }

    // Stage 1 with four nights of rules that spawn nothing, starting ten frames before the end of
    // its fifth day: the day that ends is past the rules, and the fifth survived day also opens
    // stage 2. The heroes starve after it.
    private static TestContent ShortSurvival()
    {
        var content = HungryHeroes();
        content.Replace("Data/Stage1/GameSetting.asset.json", "\"startFrameValue\": 0", "\"startFrameValue\": 59990");
        var rules = new System.Text.StringBuilder("group,id,enemyType,speed,maxCount,starthDelay,stopNightFrame,firstRefreshCount,firstRefreshLastFrame,fastRefreshRate100,count100,rate100,speed100\n");
        for (int group = 1; group <= 4; group++)
            rules.Append(group).Append(",none,Average,100,0,0,0,0,0,100,0,0,0\n");
        return content.Write("Data/Stage1/cfg_MonsterFefreshData.csv", rules.ToString());
    }

    [Fact]
    public void AWonSurvivalUnlocksItsStageRunsOnUntilLeftAndTheNextStartsAsCleanAsTheFirst()
    {
        using var content = ShortSurvival();
        using var game = NewGame(content);
        Assert.False(game.Call<bool>(nameof(BattlePeer.IsStageUnlock), 2));
        PlayToAWin(game);
        Assert.True(game.Call<bool>(nameof(BattlePeer.IsStageUnlock), 2));
        PlayToAWin(game);
        Assert.Equal("", game.Call<string>(nameof(BattlePeer.DifferenceFromPreviousBattle)));
    }

    private static void PlayToAWin(IsolatedPeer game)
    {
        game.Call(nameof(BattlePeer.PlayAlone), 1);
        // The last battle's win stands until this one is set up.
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the battle to start");
        Assert.True(game.Call<bool>(nameof(BattlePeer.RunUntilDigestHas), "GameManager.isWin=1\n"), "the win");
        int won = game.Call<int>(nameof(BattlePeer.FramesRun));
        Assert.Equal(10, won); // frame 60000 of the clock
        // No countdown: the battle runs on with its clock stopped, and the hero's death loses nothing now.
        Assert.True(game.Call<bool>(nameof(BattlePeer.RunUntilDigestHas), "player[1]._isDead=1\n"), "the hero to starve");
        int died = game.Call<int>(nameof(BattlePeer.FramesRun));
        Assert.True(game.Call<bool>(nameof(BattlePeer.RunUntilFrame), died + 150), "the battle to run on");
        Assert.True(game.Call<bool>(nameof(BattlePeer.BattleStarted)));
        Assert.Equal((60000, 0), (game.Call<int>(nameof(BattlePeer.ClockFrame)), game.Call<int>(nameof(BattlePeer.StopFrame))));
        Assert.False(game.Call<bool>(nameof(BattlePeer.HasLayer), "UIGameOver"));

        Assert.True(game.Call<bool>(nameof(BattlePeer.ClickResultScreen), "UIWin"), "no victory screen");
        StepUntil([game], () => game.Call<string>(nameof(BattlePeer.ActiveScene)) == "Start", "the title scene");
    }

    [Fact]
    public void OpeningAStageSetsItUpFromItsOwnAssetsBeforeTheBattleStarts()
    {
        using var game = NewGame();
        game.Call(nameof(BattlePeer.PlayAlone), 2);
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.BattleStarted)), "the battle to start");
        var report = SetUpReport(game, output);
        Assert.Equal(("2", "td", "Stage2", "False", "1"), (report["stage"], report["mode"], report["colliderScene"], report["isWin"], report["players"]));
    }

    // The set-up report, checked for what every stage must have: its own mesh, colliders, block
    // lists and start frame.
    internal static Dictionary<string, string> SetUpReport(IsolatedPeer game, Xunit.Abstractions.ITestOutputHelper output)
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
    public void QuittingWhilePausedWithDamageNumbersShowingLeavesTheNextBattleFreeToPauseAndShowThem()
    {
        using var game = NewGame();
        game.Call(nameof(BattlePeer.PlayAlone), 1);
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= 10, "the first battle to run");
        game.Call(nameof(BattlePeer.AskPause));
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.LogicPaused)), "the pause");
        // The pause screen has not opened yet when the player quits from the settings.
        Assert.Equal(0, game.Call<int>(nameof(BattlePeer.PauseCallbacksRun)));
        game.Call(nameof(BattlePeer.DamageNumbersShowing));
        game.Call(nameof(BattlePeer.Leave));
        StepUntil([game], () => game.Call<string>(nameof(BattlePeer.ActiveScene)) == "Start", "the title scene");

        game.Call(nameof(BattlePeer.PlayAlone), 1);
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) >= 10, "the second battle to run");
        game.Call(nameof(BattlePeer.PauseScreenOpens));
        Assert.Equal(0, game.Call<int>(nameof(BattlePeer.PauseCallbacksRun))); // the first battle's wish is gone
        Assert.Contains("flyWords=0\n", game.Call<string>(nameof(BattlePeer.Frame), 1)); // numbers may show again
        game.Call(nameof(BattlePeer.AskPause));
        StepUntil([game], () => game.Call<bool>(nameof(BattlePeer.LogicPaused)), "the second battle's first pause");
        int paused = game.Call<int>(nameof(BattlePeer.FramesRun));
        for (int i = 0; i < 5; i++) game.Call(nameof(BattlePeer.Step));
        // The pause screen opened and ran the wish, once; no frame ran meanwhile.
        Assert.True(game.Call<bool>(nameof(BattlePeer.HasLayer), "UIPause"));
        Assert.Equal(1, game.Call<int>(nameof(BattlePeer.PauseCallbacksRun)));
        Assert.Equal(paused, game.Call<int>(nameof(BattlePeer.FramesRun)));
        game.Call(nameof(BattlePeer.ReleasePause));
        StepUntil([game], () => game.Call<int>(nameof(BattlePeer.FramesRun)) > paused, "the release");
    }

    [Fact]
    public void AFourPeerRoomPlaysOnWhenAJoinerLeaves()
    {
        const int leaver = 2;
        var peers = new List<IsolatedPeer>();
        Exception? failure = null;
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
        catch (Exception e) when (Teardown.Keep(e, ref failure))
        {
            throw;
        }
        finally
        {
            Teardown.Run(failure, [.. Enumerable.Reverse(peers).Select(peer => (Action)peer.Dispose)]);
        }
    }

    [Fact]
    public void AJoinerWhoseHostLeavesIsToldAndItsDialogLeavesTheBattle()
    {
        var peers = new List<IsolatedPeer>();
        Exception? failure = null;
        try
        {
            for (int i = 0; i < 2; i++)
                peers.Add(NewGame(i));
            int port = peers[0].Call<int>(nameof(BattlePeer.HostRoom));
            Assert.True(peers[1].Call<bool>(nameof(BattlePeer.Join), port));
            StepUntil(peers, () => peers[0].Call<int>(nameof(BattlePeer.RoomCount)) == 2 && peers[1].Call<int>(nameof(BattlePeer.MyId)) != 0, "the room to fill");
            peers[0].Call(nameof(BattlePeer.StartStage), 1);
            StepUntil(peers, () => peers.All(p => p.Call<int>(nameof(BattlePeer.FramesRun)) >= 20), "20 frames on both peers");

            peers[0].Call(nameof(BattlePeer.Leave));
            StepUntil(peers, () => peers[1].Call<bool>(nameof(BattlePeer.HasLayer), "UIConfirm"), "the host-lost dialog");
            Assert.Equal("Stage1", peers[1].Call<string>(nameof(BattlePeer.ActiveScene)));
            Assert.True(peers[1].Call<bool>(nameof(BattlePeer.ConfirmDialog)));
            StepUntil(peers, () => peers[1].Call<string>(nameof(BattlePeer.ActiveScene)) == "Start", "the joiner's title scene");

            string title = peers[1].Call<string>(nameof(BattlePeer.TitleFingerprint));
            Assert.DoesNotContain("listeners.", title);
            Assert.Contains("\nplayers=0\n", title);
            Assert.Contains("net.frames=0\n", title);
            Assert.False(peers[1].Call<bool>(nameof(BattlePeer.BattleStarted)));
        }
        catch (Exception e) when (Teardown.Keep(e, ref failure))
        {
            throw;
        }
        finally
        {
            Teardown.Run(failure, [.. Enumerable.Reverse(peers).Select(peer => (Action)peer.Dispose)]);
        }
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
    internal static void StepUntil(List<IsolatedPeer> games, Func<bool> done, string what)
    {
        var since = DateTime.UtcNow;
        int frames = -1, steps = 0;
        while (!done())
        {
            int now = games.Sum(g => g.Call<int>(nameof(BattlePeer.FramesRun)));
            if (now != frames)
                (frames, since, steps) = (now, DateTime.UtcNow, 0);
            else if (steps >= LimitSteps && DateTime.UtcNow - since > Limit)
                throw new TimeoutException($"waited for {what}: no logic frame ran for {steps} engine frames, {(DateTime.UtcNow - since).TotalSeconds:0} s");
            foreach (var game in games)
                game.Call(nameof(BattlePeer.Step));
            steps++;
            Thread.Sleep(1);
        }
    }
}
