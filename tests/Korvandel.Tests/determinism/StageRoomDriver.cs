using System.Globalization;
using System.Net;
using GameEvent;
using MyNetWork;

namespace Korvandel.Tests.determinism;

/// <summary>
/// A whole game in its own load context playing a real stage in a loopback room: the title
/// scene, the stage scene and its set-up, the heroes the battle start creates, the enemy
/// spawner and AI. The local player's hero is steered by <see cref="HeroBot"/> through the
/// game's own input path. Runs are long and crowded, so each logic frame is reported by the
/// <see cref="DigestHash"/> of its whole state, with the text of the <see cref="StateDigest"/>
/// kept every <see cref="FullEvery"/> frames and at the run's last, to name what differs; after
/// each engine frame the hash must still be what the last logic frame left. On tower-defence stages the loss by leaked enemies is switched off
/// (on every peer alike), so a run plays the waves whatever the heroes let through.
/// </summary>
public sealed class StageRoomDriver : IDisposable
{
    /// <summary>Every so many logic frames the report holds the whole digest.</summary>
    public const int FullEvery = 100;

    private readonly HeadlessHost host;
    private readonly int index;
    private readonly PeerOptions options;
    private readonly Random frameLengths;
    private ulong? lastHash;
    private readonly Dictionary<int, ulong> hashes = new();
    private readonly Dictionary<int, string> texts = new();
    private readonly Action<GlobalEventParam> onStart;
    private readonly HeroBot bot = new();
    private readonly TowerBot towers = new();
    private readonly Action<GlobalEventParam> onEnemyDead;
    private int towerKills;

    public StageRoomDriver(int index, string optionsText)
    {
        this.index = index;
        options = PeerOptions.FromText(optionsText);
        frameLengths = new Random(unchecked((int)options.Seed * 31 + index));
        host = new HeadlessHost();
        if (options.ContentRoot.Length > 0)
            Resources.ContentRoot = options.ContentRoot;
        Server.BindAddress = IPAddress.Loopback;
        ServerLogic.NewRandomSeed = () => options.Seed;
        onStart = _ => OnBattleStarted();
        // Enemies killed by a tower, at once or by its projectile.
        onEnemyDead = p =>
        {
            var killer = p.P_Character_1;
            if (killer != null && (killer.characterSide == CharacterSide.FlyTool ? killer.componentTool?.flytool?.tower != null : killer.building is Tower))
                towerKills++;
        };
        host.LoadScene(BattleSceneControler.TitleScene);
        host.Step(0.05f);
    }

    public int HostRoom()
    {
        WatchBattleStart();
        return net.NetTestBase.HostRoomOnAnyPort();
    }

    public bool Join(int port)
    {
        WatchBattleStart();
        return ClientManager.GetInstance().ConnectTo("127.0.0.1", port);
    }

    private void WatchBattleStart() => GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.StartBattle, onStart);

    public int MyId => GameData.MyId;

    public int RoomCount => ServerManager._player_count;

    public bool BattleStarted => GameLogic.isBattleStart;

    public void StartStage() => ServerLogic.GetInstance().BrocastStartBattle(options.Stage, 100);

    public int ProcessId => Environment.ProcessId;

    public int LastFrame { get; private set; }

    /// <summary>The digest text of the frame, or "" where only its hash was kept.</summary>
    public string Report(int frame) => texts.GetValueOrDefault(frame, "");

    public string ReportHash(int frame) => hashes[frame].ToString("x16", CultureInfo.InvariantCulture);

    public void Forget(int frame)
    {
        hashes.Remove(frame);
        texts.Remove(frame);
    }

    public int FramesWithInputs => NetEventManager.GetInstance().g_listNetEvent.Count(f => f.hasEvent == 1);

    /// <summary>What this peer's connections carried per logic frame run: "sent=bytes received=bytes frames=n".</summary>
    public string Traffic() => string.Create(CultureInfo.InvariantCulture,
        $"sent={MyNetWork.SocketPipe.BytesSent / Math.Max(1.0, LastFrame):0.0} received={MyNetWork.SocketPipe.BytesReceived / Math.Max(1.0, LastFrame):0.0} frames={LastFrame}");

    /// <summary>What the battle came to: "name=value" lines for the test to read.</summary>
    public string Summary()
    {
        var manager = CharacterManager.GetInstance();
        var enemies = manager.GetAllCharacters().Values.Where(c => c.characterSide == CharacterSide.Enemy).ToList();
        var clockNow = GameTimeController.GetInstance();
        return string.Join('\n',
            "clock=" + clockNow.LogicTimeFrame.ToString(CultureInfo.InvariantCulture),
            "wave=" + EnemyTable.GetInstance().waveIndex,
            "enemies=" + enemies.Count,
            "spawned=" + EnemyTable.GetInstance().list_EnemyRefreshData.Sum(g => g.Sum(r => r.refreshedCount)),
            "kills=" + bot.Kills,
            "towerKills=" + towerKills,
            "leaked=" + GameData.tdMissedEnemyCount,
            "heroesAlive=" + PlayersData.GetInstance().AllPlayersNotDead().Count,
            "hasPaths=" + enemies.Count(e => e.sceneObject?.GetComponent<EnemyAIBase>()?.path != null)) + "\n";
    }

    public void Step()
    {
        if (GameLogic.isBattleStart && !(options.Towers && towers.GiveInput()))
            bot.GiveInput();
        // Long engine frames of uneven length, so a long run takes few rounds: each runs up to six logic frames.
        host.Step(0.05f + 0.25f * frameLengths.NextSingle());
        if (!GameLogic.isBattleStart)
            lastHash = null;
        // The scripted-frame harness names the field; this run only has to notice.
        if (lastHash != null && DigestHash.Take() != lastHash)
            throw new InvalidOperationException($"peer {index}: an engine frame after logic frame {LastFrame} changed the simulation");
    }

    private void OnBattleStarted()
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            GameData.maxTdMissedEnemyCount = int.MaxValue;
        GameLogic.GetInstance().m_lockStepLogic.m_callUnit = new Recorder(GameLogic.GetInstance(), this);
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.CharacterDead_Enemy, onEnemyDead);
    }

    private void OnFrameRan()
    {
        int frame = GameLogic.GameLogicFrame - 1;
        if (frame != LastFrame + 1)
            throw new InvalidOperationException($"peer {index} ran logic frame {frame} after {LastFrame}");
        ulong hash = DigestHash.Take();
        lastHash = hashes[frame] = hash;
        if (frame % FullEvery == 0 || frame == options.Frames)
            texts[frame] = StateDigest.Take();
        LastFrame = frame;
        bot.CountKills();
    }

    public void Dispose()
    {
        if (GameLogic.isBattleStart)
            GameManager.FinishBattleScene();
        ClientManager.GetInstance().Reset();
        ServerManager.GetInstance().Reset();
        host.Dispose();
    }

    private sealed class Recorder(GameLogic inner, StageRoomDriver peer) : ILockStepDriver
    {
        private readonly ILockStepDriver driver = inner;

        public bool IsBattleRunning => driver.IsBattleRunning;

        public void RelayFrameOnHost() => driver.RelayFrameOnHost();

        public bool OnFrameLockLogic() => driver.OnFrameLockLogic();

        public void UpLoadNowFrameInput()
        {
            driver.UpLoadNowFrameInput();
            peer.OnFrameRan();
        }

        public void UpdateRender(float interpolation, int speedscale, bool logicUpdated) => driver.UpdateRender(interpolation, speedscale, logicUpdated);
    }
}

/// <summary>
/// A player who fights as a new player would: the hero keeps near where it started, goes for the
/// nearest enemy in sight, swings when it is in reach and falls back home to heal when hurt. It
/// reads what the screen shows and acts only through <see cref="InputEventMaker"/>, once per logic frame.
/// </summary>
public sealed class HeroBot
{
    private const long SightSq = 20000L * 20000;
    private const long ReachSq = 2600L * 2600;
    private const long HomeSq = 12000L * 12000;

    private VInt3 home;
    private bool homeKnown;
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
        var b = hero?.baseObject;
        var state = hero?.characterState;
        if (hero == null || hero.isDead || b == null || state == null)
            return;
        if (!homeKnown)
        {
            home = b.logicPosition;
            homeKnown = true;
        }
        var at = b.logicPosition;
        bool hurt = state.characterStateBase.blood * 10 < state.Max_Blood * 4;
        var prey = hurt ? null : Nearest(at);
        if (prey != null)
        {
            var to = prey.baseObject!.logicPosition - at;
            hunted.Add(prey.id);
            if (to.sqrMagnitudeLong2D <= ReachSq)
            {
                Face(to);
                InputEventMaker.InputAttack(hero.id, 1);
            }
            else
            {
                Walk(to);
            }
            return;
        }
        var back = home - at;
        if (back.sqrMagnitudeLong2D > (hurt ? 4000000L : HomeSq))
        {
            Walk(back);
            return;
        }
        // Unhurt and nothing in sight: a slow round of the base, a new heading every few seconds.
        if (!hurt && frame / 60 % 3 == 0)
            Walk(Patrol[frame / 180 % Patrol.Length]);
    }

    private static readonly VInt3[] Patrol = [new(1000, 0, 0), new(0, 0, 1000), new(-1000, 0, 0), new(0, 0, -1000)];

    // A living enemy within sight, nearest first; ties keep the earlier entity.
    private static Character? Nearest(VInt3 at)
    {
        Character? best = null;
        long bestSq = SightSq;
        foreach (var (_, c) in CharacterManager.GetInstance().GetAllCharacters())
        {
            if (c.characterSide != CharacterSide.Enemy || c.isDead || c.baseObject == null)
                continue;
            long sq = (c.baseObject.logicPosition - at).sqrMagnitudeLong2D;
            if (sq < bestSq)
            {
                best = c;
                bestSq = sq;
            }
        }
        return best;
    }

    private static void Walk(VInt3 d)
    {
        var dir = new VInt2(d.x, d.z);
        dir.Normalize();
        InputEventMaker.Move(dir);
    }

    // A step toward it turns the hero to face it, so the swing meets it.
    private static void Face(VInt3 d) => Walk(d);

    /// <summary>Counts the hunted enemies that died since the last frame.</summary>
    public void CountKills()
    {
        var manager = CharacterManager.GetInstance();
        hunted.RemoveWhere(id =>
        {
            var c = manager.GetCharacter(id);
            if (c != null && !c.isDead)
                return false;
            Kills++;
            return true;
        });
    }
}

/// <summary>
/// A player who puts up a tower by its enemies' start on a tower-defence stage and builds it by
/// hand, as the build list and the building widget order it: a gun (at once), a bolt thrower
/// (projectiles), a frost tower (projectiles that chill) and a gun that then researches its kill
/// bonus. While the site is under way the hero stands at its work.
/// </summary>
public sealed class TowerBot
{
    private const string Research = "nengliangjieshou";

    // By player index: the build cell's centre (whole units) and the tower.
    private static readonly (int X, int Z, string Id)[] Plan = [(169, 57, "4001"), (147, 89, "5001"), (169, 21, "7001"), (167, 45, "4001")];

    // A hand-back order waits this long for its answer before it is given again.
    private const int ContinueWait = 10;

    private int lastFrame;
    private bool ordered;
    private bool built;
    private bool researched;
    private int continuedAt = -ContinueWait;

    /// <summary>This frame's order, if any; true while the hero has to stand and build.</summary>
    public bool GiveInput()
    {
        int frame = GameLogic.GameLogicFrame;
        if (frame == lastFrame)
            return !built;
        lastFrame = frame;
        ushort me = GameData.MyId;
        int index = PlayersData.GetInstance().GetPlayerIndex(me);
        if (index < 0 || index >= Plan.Length)
            return false;
        var (x, z, id) = Plan[index];
        int cell = x / 2 + z / 2 * CommonFunc.buildBlockU;
        if (!ordered)
        {
            if (frame < 5 + index)
                return true;
            ordered = true;
            InputEventMaker.BuildOrResearch(cell, 0, id, BuildState.Building);
            return true;
        }
        var c = CharacterManager.GetInstance().TryGetBuildingByBlockIndex(cell);
        var building = c?.building;
        if (c == null || building == null || building is BuildingOnBuild)
        {
            if (building != null && !building.isBuildingByPlayer && frame - continuedAt >= ContinueWait)
            {
                continuedAt = frame;
                InputEventMaker.ContinueBuild(c!.id);
            }
            return !built;
        }
        built = true;
        if (!researched && index == 3 && building.buildingState == BuildState.None)
        {
            researched = true;
            InputEventMaker.BuildOrResearch(cell, c.id, Research, BuildState.Researching);
        }
        return false;
    }
}

