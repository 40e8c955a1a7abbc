/*
 * Checks the static battle rules in GameManager (play mode by stage, unlocks, the ways to lose,
 * the pause callback, the coin table) and how BattleSceneControler registers placed units and
 * reads a stage from a scene name. The tests call these methods directly and step no logic frames,
 * so a loss shows only as the value put in GameLogic's stopFrame. The win flag, pause callback,
 * leak count and stopFrame are shared by the whole process, so they are reset around each test.
 */
using System.Numerics;
using Korvandel.Tests.core.data;
using Korvandel.Tests.net;

namespace Korvandel.Tests.economy;

[Collection("Net")]
public class GameManagerTests : NetTestBase
{
    /// <summary>
    /// As a field initializer this runs before the base constructor, so the host already exists
    /// when NetTestBase sets itself up.
    /// </summary>
    private readonly HeadlessHost engine = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, but these values outlive it: a win left over
    /// from one test would keep the loss tests at 0.
    /// </summary>
    public GameManagerTests()
    {
        GameManager.isWin = false;
        GameManager.pauseCallback = null;
        GameData.tdMissedEnemyCount = 0;
        GameLogic.GetInstance().stopFrame = 0;
    }

    /// <summary>
    /// Tears down in reverse of construction: the base first, then the engine it was built on.
    /// </summary>
    public override void Dispose()
    {
        GameManager.isWin = false;
        GameManager.pauseCallback = null;
        GameData.tdMissedEnemyCount = 0;
        GameLogic.GetInstance().stopFrame = 0;
        base.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// 0 means that no stop countdown has been started.
    /// </summary>
    private static int StopFrame => GameLogic.GetInstance().stopFrame;

    [Theory]
    [InlineData(1, StageEnemyRefreshType.world)]
    [InlineData(2, StageEnemyRefreshType.td)]
    [InlineData(3, StageEnemyRefreshType.td)]
    [InlineData(4, StageEnemyRefreshType.world)]
    [InlineData(5, StageEnemyRefreshType.rpg)]
    [InlineData(6, StageEnemyRefreshType.world)]
    public void PlayModeOfEachStage(int stage, StageEnemyRefreshType mode)
    {
        GameData.NowStage = stage;
        Assert.Equal(mode, GameManager.GetStageEnemyRefreshType());
    }

    [Fact]
    public void UnlocksAreWrittenToTheStoreAndReadBackAfterARestart()
    {
        // The fresh directory holds no store yet, so the first read sees the defaults: only stage
        // 1 open.
        string dir = Path.Combine(Path.GetTempPath(), "korvandel-unlocks-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "store.json");
        try
        {
            KeyValueStore.Open(file);
            Assert.Equal([true, false, false, false, false], Enumerable.Range(1, 5).Select(GameManager.IsStageUnlock));

            KeyValueStore.SetInt("StageUnlockState_1", 0); // stage 1 is open whatever its key holds
            KeyValueStore.SetInt("StageUnlockState_3", 2); // only 1 opens a stage
            GameManager.UnlockStage(4);
            Assert.Equal(1, KeyValueStore.GetInt("StageUnlockState_4"));

            KeyValueStore.Open(file); // the next start of the game
            Assert.Equal([true, false, false, true, false], Enumerable.Range(1, 5).Select(GameManager.IsStageUnlock));
        }
        finally
        {
            // Moves the store off the file before its directory is deleted.
            KeyValueStore.UseMemory();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheFifteenthEnemyAtItsPathEndLosesTheBattleAndLaterOnesDoNothing()
    {
        for (int i = 0; i < 14; i++)
            GameManager.AddTDFailEnemyCount();
        Assert.Equal(0, StopFrame);
        GameManager.AddTDFailEnemyCount();
        Assert.Equal(50, StopFrame);

        // 7 differs from both 0 and 50, so a sixteenth leak that restarted the countdown would
        // show.
        GameLogic.GetInstance().stopFrame = 7; // the countdown has been running
        GameManager.AddTDFailEnemyCount();
        Assert.Equal((16, 7), (GameData.tdMissedEnemyCount, StopFrame));

        // A battle already won is not lost by leaks.
        GameLogic.GetInstance().stopFrame = 0;
        // From 14 the next leak reaches the losing fifteenth, so only the win flag can keep
        // stopFrame at 0.
        GameData.tdMissedEnemyCount = 14;
        GameManager.isWin = true;
        GameManager.AddTDFailEnemyCount();
        Assert.Equal(0, StopFrame);
    }

    [Fact]
    public void OnlyTheDeathOfTheLastLivingPlayerLosesAndNotAfterAWin()
    {
        var players = PlayersData.GetInstance();
        players.AddNewPlayer(1, "");
        players.AddNewPlayer(2, "");
        players.SetDead(2);
        Assert.Equal(0, StopFrame);
        players.SetDead(1);
        Assert.Equal(105, StopFrame);

        GameLogic.GetInstance().stopFrame = 0;
        // Empties the player list so that player 1 can join again alive, as the only player.
        players.Reset();
        players.AddNewPlayer(1, "");
        GameManager.isWin = true;
        players.SetDead(1);
        Assert.Equal(0, StopFrame);
    }

    [Fact]
    public void OnlyTheNewestPauseCallbackRunsAndOnlyOnce()
    {
        // Each callback appends its letter: "ab" would mean that both were kept, "bb" that the
        // second check ran it again.
        string ran = "";
        GameManager.PauseGame(() => ran += "a");
        GameManager.PauseGame(() => ran += "b");
        GameManager.CheckCallback();
        GameManager.CheckCallback();
        Assert.Equal("b", ran);
    }

    [Fact]
    public void TheCoinAwardTableIsReadOncePerProcessAndABrokenRowSkipsOnlyItself()
    {
        using var content = new ContentFixture();
        // Init reads the table only while this flag is down, so it is lowered here and again at
        // the end, with the rows cleared both times.
        GameManager.inited = false;
        GameManager.dic_StageAward.Clear();
        try
        {
            // Stage 2 has a coin that is no number and stage 3 has no coin column, which makes two
            // logged errors; stage 4 shows that reading goes on after them.
            content.Write("Data/cfg_StageCoinAward.csv", "stage,coin\n1,5\n2,five\n3\n4,7\n");
            using (var log = Log.Capture(quiet: true))
            {
                GameManager.Init();
                Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
            }
            Assert.Equal([(1, 5), (4, 7)], GameManager.dic_StageAward.Select(p => (p.Key, p.Value)).Order());

            // The file now gives 9 for stage 1, so the 5 that remains proves the second Init did
            // not read it.
            content.Write("Data/cfg_StageCoinAward.csv", "stage,coin\n1,9\n");
            GameManager.Init();
            Assert.Equal(5, GameManager.dic_StageAward[1]);
        }
        finally
        {
            GameManager.inited = false;
            GameManager.dic_StageAward.Clear();
        }
    }

    [Fact]
    public void UnitsPlacedInTheSceneAreRegisteredInIdOrderOnWholeUnits()
    {
        var root = new GameObject("Characters");
        var controllerObject = new GameObject("BattleSceneControler");
        var controller = controllerObject.AddComponent<BattleSceneControler>();
        controller.characterRoot = root.Transform;
        // Ids 5, 0, 0 in scene order a, b, c sort to b, c, a, which become entities 1, 2 and 3.
        var a = PlacedUnit(root, "a", 5, new Vector3(12.5f, 0, 7.5f), CharacterSide.Enemy);
        var b = PlacedUnit(root, "b", 0, new Vector3(1, 0, 2), CharacterSide.Friend);
        var c = PlacedUnit(root, "c", 0, new Vector3(-3.5f, 0, 2.5f), CharacterSide.Enemy);
        CharacterManager.GetInstance().Init();

        controller.InitMapDefaultCharacters();

        // Equal ids keep their scene order; the new entity ids follow the sorted order.
        Assert.Equal([(1u, b), (2u, c), (3u, a)], CharacterManager.GetInstance().GetAllCharacters().Select(p => (p.Key, p.Value.sceneObject!)));
        // Logic positions count thousandths, and halves round to the even unit: 12.5 becomes 12
        // and 7.5 becomes 8, while below -3.5 becomes -4 and 2.5 becomes 2.
        Assert.Equal(new VInt3(12000, 0, 8000), a.GetComponent<BaseObject>()!.logicPosition);
        Assert.Equal(new VInt3(-4000, 0, 2000), c.GetComponent<BaseObject>()!.logicPosition);
        Assert.Equal(CharacterSide.Friend, CharacterManager.GetInstance().GetCharacter(1)!.characterSide);
        Assert.Equal(1, a.GetComponent<CountingController>()!.inits);
        Assert.Same(root.Transform, ObjectCreator.GetInstance().characterRoot);
        CharacterManager.GetInstance().Init();
    }

    /// <summary>
    /// Builds a unit as a scene would hold it: a child of the root, with its id and side on
    /// BaseObject and its position only on the transform, from which registration derives the logic
    /// position.
    /// </summary>
    private static GameObject PlacedUnit(GameObject root, string name, uint id, Vector3 at, CharacterSide side)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.Position = at;
        var b = go.AddComponent<BaseObject>();
        b.characterId = id;
        b.characterside = side;
        go.AddComponent<CharacterState>();
        go.AddComponent<CountingController>();
        return go;
    }

    /// <summary>
    /// Counts Init calls and does nothing else, so the test can tell that registration initialises
    /// a controller exactly once.
    /// </summary>
    private sealed class CountingController : AnimationControllerBase
    {
        public int inits;

        public override void Init() => inits++;

        public override void OnLogicUpdate()
        {
        }

        public override void RunDie_Logic()
        {
        }
    }

    /// <summary>
    /// The number must be the last thing in the name and may have several digits; "Stage2b" has a
    /// digit but does not end in one, so it gives 0 like a name without any.
    /// </summary>
    [Theory]
    [InlineData("Stage3", 3)]
    [InlineData("BattleSceneMakeStage12", 12)]
    [InlineData("Stage", 0)]
    [InlineData("Stage2b", 0)]
    [InlineData("Start", 0)]
    public void TheStageOfADeveloperSceneEndsItsName(string scene, int stage) =>
        Assert.Equal(stage, BattleSceneControler.StageOfSceneName(scene));
}
