using Korvandel.Tests.net;
using MyNetWork;

namespace Korvandel.Tests.determinism;

/// <summary>
/// The drawn world and the objects built ahead are presentation only: a stage played in single play with them, and
/// the same stage played without (from a copy of the content without its world, or building every object as it is
/// wanted), reach the same digest frame by frame.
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

    /// <summary>What a single play saw: the digest hash after each logic frame (slot f for frame f), and what it did.</summary>
    private sealed class Run(int frames)
    {
        public readonly ulong[] Hashes = new ulong[frames + 1];
        public int FirstFrame;
        public int LastFrame;
        public bool Drawn;
        public int EnemiesAhead;
        public int ItemsAhead;
        /// <summary>Enemies that walked out in a body an earlier enemy had walked in.</summary>
        public int BodiesReused;
        public int Nights;
    }

    // Single play of a stage with a fixed seed and a fixed frame time, its hero idle or hunting: the digest hash of
    // every logic frame from the first to the last, whether the scene drew its world, and how many objects built
    // ahead the battle took.
    private static Run Play(int stage, int frames, string contentRoot, bool buildAhead = false, bool hunting = false)
    {
        ResetAll();
        var seed = ServerLogic.NewRandomSeed;
        var run = new Run(frames);
        var owners = new Dictionary<GameObject, uint>(ReferenceEqualityComparer.Instance);
        int enemiesAtStart = 0, itemsAtStart = 0, lastInput = 0;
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
            var bus = GlobalEventManager.GetInstance();
            bus.Bind(run, GlobalEventKey.NightCome, _ => run.Nights++);
            // Hooked as the battle starts, before its first logic frame.
            bus.Bind(run, GlobalEventKey.StartBattle, _ =>
            {
                enemiesAtStart = EnemiesAhead();
                itemsAtStart = ObjectCreator.GetInstance().WarmedCount(ItemManager.TemplatePath);
                GameLogic.GetInstance().m_lockStepLogic.m_callUnit = new HookedDriver(GameLogic.GetInstance(),
                    held: () => GameLogic.GameLogicFrame > frames,
                    afterFrame: () =>
                    {
                        int frame = GameLogic.GameLogicFrame;
                        if (run.FirstFrame == 0)
                            run.FirstFrame = frame;
                        run.LastFrame = frame;
                        run.Hashes[frame] = DigestHash.Take();
                        run.BodiesReused += Rehoused(owners);
                    },
                    beforeUpload: () =>
                    {
                        if (!hunting || GameLogic.GameLogicFrame == lastInput)
                            return;
                        lastInput = GameLogic.GameLogicFrame;
                        Hunt();
                    });
            });
            NetWorkManager.Host_Single();
            ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
            Assert.True(engine.StepUntil(() => GameLogic.isBattleStart, 400, 0.05f), $"stage {stage} did not start");
            run.Drawn = GameObject.FindObjectOfType<StageWorld>()?.root != null;
            Assert.True(engine.StepUntil(() => GameLogic.GameLogicFrame > frames, frames * 2, 0.05f), $"stage {stage} stalled at {GameLogic.GameLogicFrame}");
            run.EnemiesAhead = enemiesAtStart - EnemiesAhead();
            run.ItemsAhead = itemsAtStart - ObjectCreator.GetInstance().WarmedCount(ItemManager.TemplatePath);
            GameManager.FinishBattleScene();
            engine.Step(0.01f);
            Assert.True(run.FirstFrame == 1 && run.LastFrame == frames, $"stage {stage} was watched from logic frame {run.FirstFrame} to {run.LastFrame}");
            return run;
        }
        finally
        {
            GlobalEventManager.GetInstance().UnBind(run);
            GameLogic.BuildsAhead = null;
            ServerLogic.NewRandomSeed = seed;
            Resources.ContentRoot = Resources.DefaultRoot;
        }
    }

    // The enemy objects waiting, built ahead, for the battle to take them.
    private static int EnemiesAhead()
    {
        var creator = ObjectCreator.GetInstance();
        return EnemyTable.GetInstance().dicEnemyConfig.Values.Select(kind => kind.TemplatePath).Distinct().Sum(creator.WarmedCount);
    }

    // Enemies standing in a body that an enemy of another id stood in before.
    private static int Rehoused(Dictionary<GameObject, uint> owners)
    {
        int rehoused = 0;
        foreach (var (_, c) in CharacterManager.GetInstance().GetAllCharacters())
        {
            if (c.characterSide != CharacterSide.Enemy || c.sceneObject is not { } body)
                continue;
            if (owners.TryGetValue(body, out uint before) && before != c.id)
                rehoused++;
            owners[body] = c.id;
        }
        return rehoused;
    }

    // The player's hero goes for the nearest enemy wherever it is and swings at it: a night's enemies fall, and
    // later ones walk out in their bodies. Read off the simulation without its scratch lists.
    private static void Hunt()
    {
        var manager = CharacterManager.GetInstance();
        var hero = manager.GetPlayerCharacterByPlayerId(GameData.MyId);
        if (hero?.baseObject == null || hero.isDead)
            return;
        var at = hero.baseObject.logicPosition;
        Character? prey = null;
        long best = long.MaxValue;
        foreach (var (_, c) in manager.GetAllCharacters())
        {
            if (c.characterSide != CharacterSide.Enemy || c.isDead || c.baseObject == null)
                continue;
            long d = (c.baseObject.logicPosition - at).sqrMagnitudeLong2D;
            if (d < best)
            {
                prey = c;
                best = d;
            }
        }
        if (prey == null)
            return;
        if (best <= (long)SwingReach * SwingReach)
        {
            InputEventMaker.InputAttack(hero.id, 1);
            return;
        }
        var toward = prey.baseObject!.logicPosition - at;
        var dir = new VInt2(toward.x, toward.z);
        dir.Normalize();
        InputEventMaker.Move(dir);
    }

    private const int SwingReach = 1800;

    private static int FirstParting(Run a, Run b, int frames) => Enumerable.Range(1, frames).FirstOrDefault(f => a.Hashes[f] != b.Hashes[f]);

    // Stage 1 hunted through its first night: enemies and ground items taken from those built ahead, the
    // nightly trim of the pools, and enemies that fell giving their bodies to later ones (the first at frame 6602).
    // Stages 2 and 3 play past their first wave's start (frame 1800), so that enemies come.
    [Theory]
    [InlineData(1, 6700, true)]
    [InlineData(2, 2100, false)]
    [InlineData(3, 2100, false)]
    public void A_stage_runs_the_same_with_its_objects_built_ahead(int stage, int frames, bool hunting)
    {
        var ahead = Play(stage, frames, Resources.DefaultRoot, buildAhead: true, hunting);
        var asWanted = Play(stage, frames, Resources.DefaultRoot, hunting: hunting);
        Assert.True(ahead.EnemiesAhead > 0, $"stage {stage} took no enemy built ahead in {frames} frames");
        Assert.Equal(0, asWanted.EnemiesAhead + asWanted.ItemsAhead);
        if (hunting)
        {
            Assert.True(ahead.BodiesReused > 0, $"stage {stage}: no enemy walked out in a pooled body in {frames} frames");
            Assert.True(ahead.Nights > 0, $"stage {stage}: no night fell, so no pool was trimmed");
            Assert.True(ahead.ItemsAhead > 0, $"stage {stage}: no ground item built ahead was laid");
        }
        int first = FirstParting(ahead, asWanted, frames);
        Assert.True(first == 0, $"stage {stage} parts at logic frame {first}");
    }

    // Stage 2 plays to its first wave's start (frame 1800).
    [Theory]
    [InlineData(1, 600)]
    [InlineData(2, 1800)]
    [InlineData(5, 600)]
    public void A_stage_runs_the_same_with_and_without_its_drawn_world(int stage, int frames)
    {
        using var bare = new ContentWithoutWorlds();
        var drawn = Play(stage, frames, Resources.DefaultRoot);
        var plain = Play(stage, frames, bare.Root);
        Assert.True(drawn.Drawn, "the shipped stage drew no world");
        Assert.False(plain.Drawn, "the copy without worlds drew one");
        int first = FirstParting(drawn, plain, frames);
        Assert.True(first == 0, $"stage {stage} parts at logic frame {first}");
    }
}
