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
    // Enough for the longest stage several times over (up to six logic frames a step).
    private const int MaxSteps = 200_000;

    private readonly HeadlessHost host;
    private readonly Action<GlobalEventParam> onStart;
    private int framesRun;
    private int leaked;
    private string plan = "";
    private HeroBot? heroBot;
    private FinishBot? finishBot;
    private BuilderBot? builder;

    public PlaythroughPeer(int index, string contentRoot, string storePath)
    {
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
    /// Plays the stage alone with the plan ("defend", "build", "finish" or "idle") until the battle
    /// has stopped or is won; answers "name=value" lines of how it went.
    /// </summary>
    public string Play(int stage, string plan)
    {
        this.plan = plan;
        framesRun = 0;
        leaked = 0;
        heroBot = plan is "defend" or "build" ? new HeroBot() : null;
        finishBot = plan is "finish" or "reckless" ? new FinishBot(fights: plan == "finish") : null;
        builder = plan == "build" ? new BuilderBot() : null;
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.StartBattle, onStart);
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
        int steps = 0;
        while (!GameLogic.isBattleStart && steps++ < 200)
            host.Step(0.05f);
        if (!GameLogic.isBattleStart)
            return "started=0\n";
        // A win keeps the battle running with its clock stopped until the player leaves: stop at the win.
        while (GameLogic.isBattleStart && !GameManager.isWin && steps++ < MaxSteps)
        {
            Act();
            host.Step(EngineFrame);
        }
        return Report();
    }

    private void Act()
    {
        if (!GameLogic.isBattleStart)
            return;
        if (builder != null && builder.GiveInput())
            return;
        heroBot?.GiveInput();
        finishBot?.GiveInput();
    }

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
            "alive=" + PlayersData.GetInstance().AllPlayersNotDead().Count.ToString(CultureInfo.InvariantCulture),
            "kills=" + (heroBot?.Kills ?? finishBot?.Kills ?? 0).ToString(CultureInfo.InvariantCulture),
            "towers=" + (builder?.Built ?? 0).ToString(CultureInfo.InvariantCulture),
            "gold=" + (PlayersData.GetInstance().GetPlayer(GameData.MyId)?.Gold ?? -1).ToString(CultureInfo.InvariantCulture),
            "layers=" + string.Join(',', new[] { "UIWin", "UIGameOver" }.Where(n => UIManager.GetInstance().GetLayer(n).IsAlive()))) + "\n";
    }

    /// <summary>
    /// Leaves the battle as a player does: the result screen's click once its opening has played
    /// (a won survival stage runs on until then), then engine frames until the title scene is back.
    /// </summary>
    public bool BackToTitle()
    {
        var screen = (UIManager.GetInstance().GetLayer("UIWin") ?? UIManager.GetInstance().GetLayer("UIGameOver"))?.GetComponent<UIBattleResult>();
        if (screen == null)
            return false;
        for (int i = 0; i < 2000 && !screen.animationFinish; i++)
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
        GameLogic.GetInstance().m_lockStepLogic.m_callUnit = new Counter(GameLogic.GetInstance(), this);
    }

    public void Dispose()
    {
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        ClientManager.GetInstance().Reset();
        ServerManager.GetInstance().Reset();
        KeyValueStore.UseMemory();
        host.Dispose();
    }

    private sealed class Counter(GameLogic inner, PlaythroughPeer peer) : ILockStepDriver
    {
        private readonly ILockStepDriver driver = inner;

        public bool IsBattleRunning => driver.IsBattleRunning;

        public void RelayFrameOnHost() => driver.RelayFrameOnHost();

        public bool OnFrameLockLogic() => driver.OnFrameLockLogic();

        public void UpLoadNowFrameInput()
        {
            driver.UpLoadNowFrameInput();
            peer.framesRun++;
            // The count is cleared when the battle stops: keep what it came to.
            peer.leaked = Math.Max(peer.leaked, GameData.tdMissedEnemyCount);
            peer.heroBot?.CountKills();
            peer.finishBot?.CountKills();
        }

        public void UpdateRender(float interpolation, int speedscale, bool logicUpdated) => driver.UpdateRender(interpolation, speedscale, logicUpdated);
    }
}

/// <summary>
/// A player who goes for an area stage's finish post: it fights whatever is in reach on the way
/// and walks on toward the post, then fights the post's enemy. One that does not fight walks
/// among the posts' enemies until they kill it.
/// </summary>
public sealed class FinishBot(bool fights)
{
    private const long ReachSq = 2600L * 2600;
    private const long NearSq = 9000L * 9000;
    private int lastFrame;
    private readonly HashSet<uint> hunted = new();

    public int Kills { get; private set; }

    public void GiveInput()
    {
        int frame = GameLogic.GameLogicFrame;
        if (frame == lastFrame)
            return;
        lastFrame = frame;
        var hero = CharacterManager.GetInstance().GetPlayerCharacterByPlayerId(GameData.MyId);
        if (hero == null || hero.isDead || hero.baseObject == null)
            return;
        var at = hero.baseObject.logicPosition;
        var post = EnemyCreateManager.GetInstance().listRefreshPoint_RPG_All.FirstOrDefault(p => p.isFinishTarget);
        if (post == null)
            return;
        Character? prey = null;
        long best = long.MaxValue;
        foreach (var (_, c) in CharacterManager.GetInstance().GetAllCharacters())
        {
            if (c.characterSide != CharacterSide.Enemy || c.isDead || c.baseObject == null)
                continue;
            var p = c.baseObject.logicPosition;
            long sq = (p - at).sqrMagnitudeLong2D;
            // Whatever stands in reach, or anything by the post once the hero is there.
            bool byPost = (p - post.position).sqrMagnitudeLong2D <= NearSq && (at - post.position).sqrMagnitudeLong2D <= 4 * NearSq;
            if ((sq <= ReachSq * 4 || byPost) && sq < best)
                (prey, best) = (c, sq);
        }
        var to = (prey?.baseObject!.logicPosition ?? post.position) - at;
        if (prey != null)
            hunted.Add(prey.id);
        var dir = new VInt2(to.x, to.z);
        dir.Normalize();
        InputEventMaker.Move(dir);
        if (fights && prey != null && to.sqrMagnitudeLong2D <= ReachSq)
            InputEventMaker.InputAttack(hero.id, 1);
    }

    public void CountKills()
    {
        var manager = CharacterManager.GetInstance();
        Kills += hunted.RemoveWhere(id => manager.GetCharacter(id) is not { isDead: false });
    }
}

/// <summary>
/// A tower-defence player who spends its gold on guns along the enemies' road, one site at a
/// time, standing at each site's work until it stands, as the build list and the building widget
/// order it; between builds its hero fights.
/// </summary>
public sealed class BuilderBot
{
    private const string Gun = "4001";
    private const int ContinueWait = 10;

    private int lastFrame;
    private int next;
    private int site = -1;
    private int continuedAt = -ContinueWait;
    private int orderedAt;

    public int Built { get; private set; }

    /// <summary>Build cells (whole units) along the roads of the stages, nearest the enemies' start first.</summary>
    public static readonly (int X, int Z)[] Sites =
        [(169, 57), (167, 45), (169, 21), (147, 89), (163, 63), (157, 51), (151, 41), (141, 75), (135, 61), (129, 47), (121, 35), (115, 71)];

    /// <summary>This frame's order, if any; true while the hero stands at a site's work.</summary>
    public bool GiveInput()
    {
        int frame = GameLogic.GameLogicFrame;
        if (frame == lastFrame)
            return site >= 0;
        lastFrame = frame;
        var player = PlayersData.GetInstance().GetPlayer(GameData.MyId);
        if (player == null)
            return false;
        if (site < 0)
        {
            if (next >= Sites.Length || player.Gold < 10 || player.Iron < 5)
                return false;
            var (x, z) = Sites[next++];
            site = x / 2 + z / 2 * CommonFunc.buildBlockU;
            orderedAt = frame;
            InputEventMaker.BuildOrResearch(site, 0, Gun, BuildState.Building);
            return true;
        }
        var c = CharacterManager.GetInstance().TryGetBuildingByBlockIndex(site);
        var building = c?.building;
        if (c == null || building == null)
        {
            // The order was refused (no room there, or too dear): try the next site.
            if (frame - orderedAt > 40)
                site = -1;
            return site >= 0;
        }
        if (building is BuildingOnBuild)
        {
            if (!building.isBuildingByPlayer && frame - continuedAt >= ContinueWait)
            {
                continuedAt = frame;
                InputEventMaker.ContinueBuild(c.id);
            }
            return true;
        }
        Built++;
        site = -1;
        return false;
    }
}
