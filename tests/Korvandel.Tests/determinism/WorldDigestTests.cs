using Korvandel.Tests.net;
using MyNetWork;

namespace Korvandel.Tests.determinism;

/// <summary>
/// The drawn world is presentation only: a stage played in single play with it, and the same stage played from a
/// copy of the content without it, reach the same digest frame by frame.
/// </summary>
[Collection("Net")]
public sealed class WorldDigestTests : NetTestBase
{
    /// <summary>A copy of the shipped content without the stage worlds (the stages then draw no scenery).</summary>
    private sealed class ContentWithoutWorlds : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "korvandel-noworld-" + Guid.NewGuid().ToString("N"));

        public ContentWithoutWorlds()
        {
            foreach (var file in Directory.GetFiles(Resources.DefaultRoot, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(Resources.DefaultRoot, file);
                if (rel.StartsWith("World" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
                var to = Path.Combine(Root, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public void Dispose() => Directory.Delete(Root, true);
    }

    // Single play of a stage with a fixed seed and a fixed frame time, no player input: the digest hash of every
    // logic frame up to the last, whether the scene drew its world, and how many objects built ahead the battle took.
    private static (ulong[] Hashes, bool Drawn, int TakenAhead) Play(int stage, int frames, string contentRoot, bool buildAhead = false)
    {
        ResetAll();
        var seed = ServerLogic.NewRandomSeed;
        var hashes = new ulong[frames + 1];
        try
        {
            GameLogic.BuildsAhead = buildAhead;
            using var engine = new HeadlessHost();
            // Whatever battle an earlier test left standing is torn down, as the game does before the title.
            GameManager.FinishBattleScene();
            Resources.ContentRoot = contentRoot;
            ServerLogic.NewRandomSeed = () => 17;
            engine.LoadScene(BattleSceneControler.TitleScene);
            engine.Step(0.01f);
            NetWorkManager.Host_Single();
            ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
            Assert.True(engine.StepUntil(() => GameLogic.isBattleStart, 400, 0.05f), $"stage {stage} did not start");
            bool drawn = GameObject.FindObjectOfType<StageWorld>()?.root != null;
            int ahead = AheadCount();
            GameLogic.GetInstance().m_lockStepLogic.m_callUnit = new HookedDriver(GameLogic.GetInstance(),
                held: () => GameLogic.GameLogicFrame > frames,
                afterFrame: () => hashes[GameLogic.GameLogicFrame - 1] = DigestHash.Take());
            Assert.True(engine.StepUntil(() => GameLogic.GameLogicFrame > frames, frames * 2, 0.05f), $"stage {stage} stalled at {GameLogic.GameLogicFrame}");
            int taken = ahead - AheadCount();
            GameManager.FinishBattleScene();
            engine.Step(0.01f);
            return (hashes, drawn, taken);
        }
        finally
        {
            GameLogic.BuildsAhead = null;
            ServerLogic.NewRandomSeed = seed;
            Resources.ContentRoot = Resources.DefaultRoot;
        }
    }

    // The enemy objects waiting, built ahead, for the battle to take them.
    private static int AheadCount()
    {
        var creator = ObjectCreator.GetInstance();
        return EnemyTable.GetInstance().dicEnemyConfig.Values.Select(kind => kind.TemplatePath).Distinct().Sum(creator.WarmedCount);
    }

    // Past the first wave's start (frame 1800), so that enemies come.
    [Theory]
    [InlineData(2, 2100)]
    [InlineData(3, 2100)]
    public void A_stage_runs_the_same_with_its_objects_built_ahead(int stage, int frames)
    {
        var ahead = Play(stage, frames, Resources.DefaultRoot, buildAhead: true);
        var asWanted = Play(stage, frames, Resources.DefaultRoot);
        Assert.True(ahead.TakenAhead > 0, $"stage {stage} took no enemy built ahead in {frames} frames");
        Assert.Equal(0, asWanted.TakenAhead);
        int first = Enumerable.Range(1, frames).FirstOrDefault(f => ahead.Hashes[f] != asWanted.Hashes[f]);
        Assert.True(first == 0, $"stage {stage} parts at logic frame {first}");
    }

    [Theory]
    [InlineData(1, 600)]
    [InlineData(2, 1200)]
    [InlineData(5, 600)]
    public void A_stage_runs_the_same_with_and_without_its_drawn_world(int stage, int frames)
    {
        using var bare = new ContentWithoutWorlds();
        var drawn = Play(stage, frames, Resources.DefaultRoot);
        var plain = Play(stage, frames, bare.Root);
        Assert.True(drawn.Drawn, "the shipped stage drew no world");
        Assert.False(plain.Drawn, "the copy without worlds drew one");
        int first = Enumerable.Range(1, frames).FirstOrDefault(f => drawn.Hashes[f] != plain.Hashes[f]);
        Assert.True(first == 0, $"stage {stage} parts at logic frame {first}");
    }
}
