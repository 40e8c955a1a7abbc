using GameEvent;

namespace Korvandel.Tests.units;

/// <summary>
/// A battle with enemies: the combat world's players and registry, the shipped enemy templates,
/// the game clock at a chosen frame, the spawner set up from tables and points given as text, and
/// frames stepped in the driver's order (clock, per-frame components, state events, spawner,
/// recycling, the path finder's frame log).
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public const string KindHeader = "id,template,scale,color,hue,blood,recover,damage,defence,speed,hit,move,crits,gold,aim,offset,grow,drops,name,range";
    public const string RuleHeader = "group,id,type,speed,max,delay,stop,first,firstFrames,rate,count,rateUp,speedUp";

    public readonly CombatWorld Combat;
    public readonly GameTimeController Clock;
    private readonly object listener = new();
    public readonly List<uint> reachedEnd = new();
    public int waveFinishes;

    public EnemyWorld(int players = 1, int stage = 1, int clockFrame = 0)
    {
        Combat = new CombatWorld(players, frame: 1, stage: stage);
        Resources.ContentRoot = Resources.DefaultRoot;
        LogicFrameUpdater.GetInstance().Reset();
        EnemyAIBase.nowMoveCount = 0;
        GameData.bloodPersent = 100;
        GameManager.isWin = false;
        Clock = GameTimeController.GetInstance();
        Clock.LogicTimeFrame = clockFrame;
        Clock.TimePausedCount = 0;
        Clock.pauseFrameCount = 0;
        ObjectCreator.GetInstance().Init(null);
        var bus = GlobalEventManager.GetInstance();
        bus.Bind(listener, GlobalEventKey.Td_EnemyReachFinialPoint, p => reachedEnd.Add(p.P_UInt32_1));
        bus.Bind(listener, GlobalEventKey.Td_WaveFinish, _ => waveFinishes++);
    }

    /// <summary>A kind row: id, template, then blood, damage, attack interval, hit frame and move speed; the rest plain.</summary>
    public static string Kind(string id, string template = "Walker", int blood = 40, int damage = 5, int interval = 40, int hit = 13, int move = 100,
        int scale = 1000, int gold = 1000, int grow = 0, string name = "", int rangeScale = 1000, string drops = "", int defence = 0) =>
        $"{id},{template},{scale},1|0.5|0.5|1,30,{blood},0,{damage}|1,{defence}|1,{interval},{hit},{move},0,{gold},1.5,0|0|0,{grow},{drops},{name},{rangeScale}";

    public static EnemyTableData Tables(IEnumerable<string> kinds, IEnumerable<string> rules, IEnumerable<string>? tips = null) =>
        EnemyTableData.Parse(
            CSVReader.Parse(KindHeader + "\n" + string.Join("\n", kinds)),
            CSVReader.Parse(RuleHeader + "\n" + string.Join("\n", rules)),
            CSVReader.Parse("day,type,frame\n" + string.Join("\n", tips ?? [])));

    /// <summary>A spawn rectangle on block (u, v), at the block's centre.</summary>
    public static EnemyOrItemCreatePointBlock Rect(int u, int v, int id = 0, int size = 4000, params VInt3[] path)
    {
        int block = u + v * MapDataHelper.blockU;
        var r = new EnemyOrItemCreatePointBlock { id = id, position = MapDataHelper.BlockCentre(block), size = new VInt2(size, size), BelongMapBlockIndex = block };
        r.listTdPath.AddRange(path);
        return r;
    }

    /// <summary>Rectangles on every block of the grid.</summary>
    public static List<EnemyOrItemCreatePointBlock> EveryBlock()
    {
        var list = new List<EnemyOrItemCreatePointBlock>();
        for (int b = 0; b < MapDataHelper.BlockCount; b++)
            list.Add(Rect(b % MapDataHelper.blockU, b / MapDataHelper.blockU, b));
        return list;
    }

    public static EnemyCreateManager Spawner => EnemyCreateManager.GetInstance();

    public void SetUp(IEnumerable<EnemyOrItemCreatePointBlock> rects, EnemyTableData tables, RPGEnemyCreatePointData? posts = null)
    {
        Spawner.Init(rects, posts, tables);
        EnemyTable.GetInstance().FixDifficultyByPlayerCount();
    }

    /// <summary>A hero of the player (a plain unit that does not act by itself) at the point.</summary>
    public static Character Hero(ushort player, int x, int z, int blood = 1000)
    {
        var c = CombatWorld.Unit(player == GameData.MyId ? CharacterSide.My : CharacterSide.Friend, x, z, player, b => b.max_blood = blood);
        CharacterManager.GetInstance().LinePlayerIdToCharacterId(player, c.id);
        return c;
    }

    public static List<Character> Enemies() =>
        CharacterManager.GetInstance().GetAllCharacters().Values.Where(c => c.characterSide == CharacterSide.Enemy).ToList();

    public static EnemyAnimationController Body(Character enemy) => enemy.sceneObject!.GetComponent<EnemyAnimationController>()!;

    public static EnemyAIBase Brain(Character enemy) => enemy.sceneObject!.GetComponent<EnemyAIBase>()!;

    public static VInt3 At(Character c) => c.baseObject!.logicPosition;

    public static void Frame()
    {
        GameTimeController.GetInstance().AddTimeFrame_Logic();
        LogicFrameUpdater.GetInstance().UpdateLogic();
        StateEventManager.GetInstance().ParseStateEvent();
        EnemyCreateManager.GetInstance().CheckAndRefreshEnemys_Logic();
        CharacterManager.GetInstance().RecycleCachedCharacter();
        PathFinder.Clear();
        GameLogic.GameLogicFrame++;
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    public void Dispose()
    {
        GlobalEventManager.GetInstance().UnBind(listener);
        EnemyCreateManager.GetInstance().Reset();
        EnemyTable.GetInstance().Reset();
        EnemyAIBase.nowMoveCount = 0;
        GameManager.isWin = false;
        LogicFrameUpdater.GetInstance().Reset();
        ObjectCreator.GetInstance().Reset();
        Combat.Dispose();
    }
}
