using System.Globalization;
using System.Net;
using Korvandel.Tests.determinism;
using MyNetWork;

namespace Korvandel.Tests.economy;

/// <summary>
/// A whole game in its own load context, as a player plays it alone: from the title scene into a
/// stage, a scripted player acting only through <see cref="InputEventMaker"/>, the battle to its
/// end, the result screen clicked and back to the title scene. Engine frames are long, so a stage
/// of many days runs in seconds; nothing is drawn. The store is a real file.
/// </summary>
public sealed class PlaythroughPeer : IDisposable
{
    // A long engine frame runs several logic frames: the game fast-forwards as it would on a slow machine.
    private const float EngineFrame = 0.3f;
    // Twice the longest win (up to six logic frames a step): a player who cannot win stops in time.
    private const int MaxSteps = 40_000;

    private readonly HeadlessHost host;
    private readonly int index;
    private readonly Action<GlobalEventParam> onStart;
    private int framesRun;
    private int leaked;
    private string plan = "";
    private IPlaythroughBot? bot;

    public PlaythroughPeer(int index, string contentRoot, string storePath)
    {
        this.index = index;
        host = new HeadlessHost();
        if (contentRoot.Length > 0)
            Resources.ContentRoot = contentRoot;
        KeyValueStore.Open(storePath);
        Server.BindAddress = IPAddress.Loopback;
        ServerLogic.NewRandomSeed = () => 20261218u + (uint)index;
        onStart = _ => OnBattleStarted();
        host.LoadScene(BattleSceneControler.TitleScene);
        host.Step(0.05f);
    }

    public string ActiveScene => SceneManager.ActiveSceneName;

    public bool IsStageUnlock(int stage) => GameManager.IsStageUnlock(stage);

    public string StoreFile => KeyValueStore.FilePath ?? "";

    /// <summary>
    /// Plays the stage alone with the plan ("idle": the hero stands where it starts; "reckless": it
    /// walks among the area stage's posts and never fights back; "firsttry": a person new to a
    /// tower-defence stage; the others play to win, see <see cref="BotFor"/>) until the battle has
    /// stopped or is won; answers "name=value" lines of how it went.
    /// </summary>
    public string Play(int stage, string plan) => PlayUntil(stage, plan, 0, 0);

    /// <summary>
    /// As <see cref="Play"/>, stopping early as well: once the clock reaches a frame (above 0), or
    /// once a number of tower-defence waves (above 0) have come out and their last enemy has
    /// died or left the map.
    /// </summary>
    public string PlayUntil(int stage, string plan, int clock, int waves)
    {
        this.plan = plan;
        framesRun = 0;
        leaked = 0;
        bot = BotFor(stage, plan, index);
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.StartBattle, onStart);
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        int steps = 0;
        while (!GameLogic.isBattleStart && steps++ < 200)
            host.Step(0.05f);
        if (!GameLogic.isBattleStart)
            return "started=0\n";
        // A win keeps the battle running with its clock stopped until the player leaves: stop at the win.
        HashSet<uint>? lastOut = null;
        while (GameLogic.isBattleStart && !GameManager.isWin && steps++ < MaxSteps)
        {
            host.Step(EngineFrame);
            if (clock > 0 && GameTimeController.GetInstance().LogicTimeFrame >= clock)
                break;
            if (waves > 0 && EnemyTable.GetInstance().waveIndex >= waves)
            {
                lastOut ??= LivingEnemies();
                lastOut.IntersectWith(LivingEnemies());
                if (lastOut.Count == 0)
                    break;
            }
        }
        return Report();
    }

    private static HashSet<uint> LivingEnemies() =>
        CharacterManager.GetInstance().dic_Characters.Values.Where(c => c.characterSide == CharacterSide.Enemy && !c.isDead).Select(c => c.id).ToHashSet();

    // Living enemies of the area stage's finish post.
    private static int FinishPostEnemies()
    {
        var post = EnemyCreateManager.GetInstance().listRefreshPoint_RPG_All.FirstOrDefault(p => p.isFinishTarget);
        if (post == null)
            return 0;
        return CommonFunc.GetEnemyCheractersByPositionAndRange(post.position, new VInt(post.maxFlollowRange1000 * 2), true)
            .Count(c => c.componentTool?.animationControler?.rpgBlock == post);
    }

    /// <summary>The scripted player of a plan on a stage; "idle" has none. The seed sets a first try's pace.</summary>
    public static IPlaythroughBot? BotFor(int stage, string plan, int seed = 0) => (plan, stage) switch
    {
        ("reckless", _) => new RecklessBot(),
        // Round the open middle of the plain; round the rock in the southern strip, foraging
        // up to the slanting wall through the gap in the rock wall that closes the strip.
        ("survive", 1) => new SurvivalBot(new VInt3(200000, 0, 200000), 55000, new VInt3(200000, 0, 200000), int.MaxValue),
        ("survive", 4) => new SurvivalBot(new VInt3(200000, 0, 55000), 30000, new VInt3(150000, 0, 50000), 170000, new VInt3(200000, 0, 100000)),
        ("defend", 2 or 3) => new DefenceBot(),
        ("area", 5) => new AreaBot(),
        ("newcomer", _) => new NewcomerBot(),
        ("firsttry", 2 or 3) => new FirstTryBot(seed),
        _ => null,
    };

    private string Report()
    {
        var table = EnemyTable.GetInstance();
        return string.Join('\n',
            "plan=" + plan,
            "frames=" + framesRun.ToString(CultureInfo.InvariantCulture),
            "clock=" + GameTimeController.GetInstance().LogicTimeFrame.ToString(CultureInfo.InvariantCulture),
            "isWin=" + (GameManager.isWin ? 1 : 0),
            "running=" + (GameLogic.isBattleStart ? 1 : 0),
            "wave=" + table.waveIndex.ToString(CultureInfo.InvariantCulture),
            "leaked=" + leaked.ToString(CultureInfo.InvariantCulture),
            "day=" + GameTimeController.GetInstance().DayCount.ToString(CultureInfo.InvariantCulture),
            "gold=" + (PlayersData.GetInstance().GetPlayer(GameData.MyId)?.Gold ?? 0).ToString(CultureInfo.InvariantCulture),
            "buildings=" + CharacterManager.GetInstance().list_Buildings.Count(c => !c.isDead && c.Belong_PlayerId == GameData.MyId).ToString(CultureInfo.InvariantCulture),
            "finishPost=" + FinishPostEnemies().ToString(CultureInfo.InvariantCulture),
            "guide=" + (bot is NewcomerBot n ? n.TutorialStep : 0).ToString(CultureInfo.InvariantCulture),
            "built=" + (bot is FirstTryBot f ? f.Built : ""),
            "towers=" + CharacterManager.GetInstance().list_Buildings.Count(c => !c.isDead && c.Belong_PlayerId == GameData.MyId && c.characterState != null && c.building is Tower).ToString(CultureInfo.InvariantCulture),
            "heroDamage=" + (CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId)?.characterState?.Damage.integer ?? 0).ToString(CultureInfo.InvariantCulture),
            "alive=" + PlayersData.GetInstance().AllPlayersNotDead().Count.ToString(CultureInfo.InvariantCulture),
            "layers=" + string.Join(',', new[] { "UIWin", "UIGameOver" }.Where(n => UIManager.GetInstance().GetLayer(n).IsAlive()))) + "\n";
    }

    /// <summary>
    /// Leaves the battle as a player does: the result screen's click once it takes presses, its opening
    /// played and its first second gone (a won survival stage runs on until then), then engine frames until the title scene is back.
    /// </summary>
    public bool BackToTitle()
    {
        var screen = (UIManager.GetInstance().GetLayer("UIWin") ?? UIManager.GetInstance().GetLayer("UIGameOver"))?.GetComponent<UIBattleResult>();
        if (screen == null)
            return false;
        for (int i = 0; i < 2000 && !screen.TakesPresses; i++)
            host.Step(0.05f);
        screen.OnClick();
        for (int i = 0; i < 2000 && SceneManager.ActiveSceneName != "Start"; i++)
            host.Step(0.05f);
        host.Step(0.05f);
        return SceneManager.ActiveSceneName == "Start" && !GameLogic.isBattleStart;
    }

    private void OnBattleStarted()
    {
        GlobalEventManager.GetInstance().UnBind(GlobalEventKey.StartBattle, onStart);
        GameLogic.GetInstance().m_lockStepLogic.m_callUnit = new HookedDriver(GameLogic.GetInstance(), afterFrame: OnFrameRan);
    }

    // After each logic frame and before its inputs leave: the player sees the frame and answers it.
    private void OnFrameRan()
    {
        framesRun++;
        if (GameLogic.isBattleStart && !GameManager.isWin)
            bot?.Act();
        // The count is cleared when the battle stops: keep what it came to.
        leaked = Math.Max(leaked, GameData.tdMissedEnemyCount);
    }

    public void Dispose()
    {
        net.GameTeardown.EndBattleAndConnections();
        KeyValueStore.UseMemory();
        host.Dispose();
    }
}

/// <summary>
/// A player who walks to the area stage's finish post through the posts' enemies and never
/// fights back, until they kill its hero.
/// </summary>
public sealed class RecklessBot : IPlaythroughBot
{
    public void Act()
    {
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);
        var post = EnemyCreateManager.GetInstance().listRefreshPoint_RPG_All.FirstOrDefault(p => p.isFinishTarget);
        if (hero == null || hero.isDead || hero.baseObject == null || post == null)
            return;
        var to = post.position - hero.baseObject.logicPosition;
        var dir = new VInt2(to.x, to.z);
        dir.Normalize();
        InputEventMaker.Move(dir);
    }
}
