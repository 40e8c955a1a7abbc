using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;

namespace Korvandel.Bench.units;

/// <summary>
/// The heaviest survival night: stage 1's tenth, its rules scaled for four players, with every
/// enemy they allow alive at once (a boss holds the clock at night), hunting four heroes who
/// roam the map. One whole logic frame: the spawner, every enemy's body and brain with
/// their route searches and bites, the heroes' upkeep, the state events. Headless; nothing may
/// allocate once warm.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
[Config(typeof(ExactAllocationConfig))]
public class EnemyNightBench
{
    private const int FramesPerIteration = 512;
    // Long enough for every rule to have spawned all it may and for the route logs to reach their size.
    private const int WarmFrames = 30000;
    private static readonly byte[] Empty = new byte[10];

    // Eight headings, each held for half a minute: the heroes roam the map, rousing enemies as
    // they pass, and keep moving, so their hunters search again.
    private static readonly VInt2[] Headings =
        [new(1000, 0), new(707, 707), new(0, 1000), new(-707, 707), new(-1000, 0), new(-707, -707), new(0, -1000), new(707, -707)];

    /// <summary>Enemies of the night's ordinary kinds put on the map before the warm-up, beside those of its rules.</summary>
    [Params(0, 1000)]
    public int ExtraEnemies;

    private HeadlessHost? host;
    private GameLogic driver = null!;
    private readonly List<uint> heroes = new();
    private int notRun;

    public int Enemies => CharacterManager.GetInstance().GetAllCharacters().Values.Count(c => c.characterSide == CharacterSide.Enemy && !c.isDead);

    /// <summary>Enemies chasing a unit or walking a route.</summary>
    public int Hunters => CharacterManager.GetInstance().GetAllCharacters().Values.Count(c =>
        c.sceneObject?.GetComponent<EnemyAIBase>() is { } ai && !c.isDead && (ai.targetCharacter != null || ai.path != null));

    [GlobalSetup]
    public void Setup() => Setup(WarmFrames, 9 * GameTimeController.FrameOneDay + GameTimeController.FrameOneDay / 2 - 1);

    /// <summary>The battle after <paramref name="warmFrames"/> frames from the clock at <paramref name="clockStart"/>.</summary>
    public void Setup(int warmFrames, int clockStart)
    {
        host = new HeadlessHost();
        Resources.ContentRoot = Resources.DefaultRoot;
        GameData.NowStage = 1;
        driver = GameLogic.GetInstance();
        host.Step(0.01f);
        GameManager.InitBattleScene();
        var players = PlayersData.GetInstance();
        players.Reset();
        for (ushort id = 1; id <= 4; id++)
            players.AddNewPlayer(id, "");
        GameData.MyId = 1;
        driver.StartBattle(20261218);
        var births = BirthPosition.position_Stage[0];
        for (ushort id = 1; id <= 4; id++)
        {
            var e = StateEventManager.GetInstance().pool.Get<StateEvent_NewCharacter>();
            e.Set(id, births[id - 1], id == 1 ? CharacterSide.My : CharacterSide.Friend, true, id);
            e.DoEvent();
            var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(id)!;
            // They stand any bite and never starve: the night goes on as long as the bench does.
            var s = hero.characterState!.characterStateBase;
            s.Max_blood = 1_000_000_000;
            s.Blood = 1_000_000_000;
            s.Max_food = 1_000_000_000;
            s.Food = 1_000_000_000;
            hero.characterState.UpdateAll();
            heroes.Add(hero.id);
        }
        GameTimeController.GetInstance().LogicTimeFrame = clockStart;
        AddExtraEnemies();
        FileBatches(warmFrames);
        for (int i = 0; i < warmFrames; i++)
            WholeLogicFrame();
        FinishLoads();
        if (notRun > 0)
            throw new InvalidOperationException(notRun + " warm-up frames did not run");
        Console.WriteLine($"// {Enemies} enemies alive, {Hunters} hunting, clock paused {GameTimeController.GetInstance().TimePausedCount}");
    }

    // Spread over the stage's spawn rectangles by a generator of the bench's own, so the battle's
    // draws stay those of the night; the kinds are those the tenth night spawns, in turn.
    private void AddExtraEnemies()
    {
        if (ExtraEnemies == 0)
            return;
        var spawner = EnemyCreateManager.GetInstance();
        var table = EnemyTable.GetInstance();
        var kinds = table.list_EnemyRefreshData[Math.Min(9, table.list_EnemyRefreshData.Count - 1)]
            .Where(r => r.enemyType == EnemyType.Average).Select(r => r.id).Distinct().ToList();
        var rectangles = spawner.ListRefreshPoint_All;
        var random = new SRandom(1115);
        for (int made = 0, tries = 0; made < ExtraEnemies && tries < ExtraEnemies * 10; tries++)
        {
            var at = rectangles[random.Next(rectangles.Count)];
            var point = at.position + new VInt3(random.Next(at.size.x + 1) - at.size.x / 2, 0, random.Next(at.size.y + 1) - at.size.y / 2);
            if (spawner.CreateEnemy(kinds[made % kinds.Count], point, false) != null)
                made++;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameManager.FinishBattleScene();
        host?.Dispose();
    }

    private static void FileBatches(int frames)
    {
        var queues = NetEventManager.GetInstance();
        for (int i = 0; i < frames; i++)
        {
            var header = new SingleHeader(10, 0, OperationCodeDefine.NOACTION, (uint)(queues.FrameCount + 1));
            queues.AddBattleNetEvent(header, Empty);
        }
    }

    // Sounds load in the background and arrive in a later engine frame; the bench runs logic
    // frames only, so it gives the engine frames that let them in (no time passes, no logic runs).
    private void FinishLoads()
    {
        for (int i = 0; i < 2000 && Resources.HasPendingLoads; i++)
        {
            host!.Step(0f);
            Thread.Sleep(1);
        }
    }

    [IterationSetup]
    public void FileIterationBatches() => FileFrames(FramesPerIteration);

    /// <summary>Lets pending loads in and files the batches of the next <paramref name="frames"/> frames.</summary>
    public void FileFrames(int frames)
    {
        FinishLoads();
        FileBatches(frames);
    }

    [Benchmark]
    public bool WholeLogicFrame()
    {
        int frame = GameLogic.GameLogicFrame;
        var events = StateEventManager.GetInstance();
        for (int i = 0; i < heroes.Count; i++)
        {
            var move = events.pool.Get<StateEvent_MoveByDir>();
            move.Set(heroes[i], Headings[(frame / 600 + 3 * i) % Headings.Length], true);
            events.Add(move);
        }
        bool ran = driver.OnFrameLockLogic();
        if (!ran)
            notRun++;
        GameLogic.GameLogicFrame++;
        return ran;
    }

    [IterationCleanup]
    public void CheckEveryFrameRan()
    {
        if (notRun > 0)
            throw new InvalidOperationException(notRun + " logic frames did not run");
    }
}

/// <summary>The exact allocation column beside the memory diagnoser's rounded one.</summary>
public sealed class ExactAllocationConfig : BenchmarkDotNet.Configs.ManualConfig
{
    public ExactAllocationConfig() => AddColumn(AllocatedExactColumn.Instance);
}

/// <summary>
/// The same heaviest night, its allocations counted over 100,000 logic frames in one go (the memory
/// diagnoser counts over one iteration's invocations): a frame that allocates once in a long while
/// still shows as a fraction of a byte. Times are those of the long iterations.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ExactAllocationConfig))]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: Frames)]
public class EnemyNightAllocationBench
{
    public const int Frames = 100_000;
    private readonly EnemyNightBench night = new();

    [Params(0, 1000)]
    public int ExtraEnemies;

    [GlobalSetup]
    public void Setup()
    {
        night.ExtraEnemies = ExtraEnemies;
        night.Setup();
    }

    [IterationSetup]
    public void FileIterationBatches() => night.FileFrames(Frames);

    [Benchmark]
    public bool WholeLogicFrame() => night.WholeLogicFrame();

    [IterationCleanup]
    public void CheckEveryFrameRan() => night.CheckEveryFrameRan();

    [GlobalCleanup]
    public void Cleanup() => night.Cleanup();
}
