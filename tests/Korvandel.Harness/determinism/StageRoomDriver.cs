using System.Globalization;
using System.Net;
using GameEvent;
using MyNetWork;

namespace Korvandel.Tests.determinism;

/// <summary>
/// A whole game in its own load context playing a real stage in a loopback room: the title
/// scene, the stage scene and its set-up, the heroes the battle start creates, the enemy
/// spawner and AI. The local player's hero is played by <see cref="RoomHero"/> through the
/// game's own input path. Runs are long and crowded, so each logic frame is reported by the
/// <see cref="DigestHash"/> of its whole state, with the text of the <see cref="StateDigest"/>
/// kept every <see cref="FullEvery"/> frames and at the run's last, to name what differs; after
/// each engine frame the hash must still be what the last logic frame left. On tower-defence
/// stages the loss by leaked enemies is switched off (on every peer alike), so a run plays the
/// waves whatever the heroes let through. A won stage names the run's last frame.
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
    private readonly RoomHero bot;
    private readonly RoomBuilder builder;
    private readonly TowerBot towers = new();
    private readonly Action<GlobalEventParam> onEnemyDead;
    private int towerKills;

    public StageRoomDriver(int index, string optionsText)
    {
        this.index = index;
        options = PeerOptions.FromText(optionsText);
        // Where the tower players build, the hero builds nothing more of its own.
        builder = new RoomBuilder(options.Towers ? 0 : options.Stage);
        bot = new RoomHero(builder);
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
        return net.RoomPort.HostOnAnyPort();
    }

    public bool Join(int port)
    {
        WatchBattleStart();
        return ClientManager.GetInstance().ConnectTo("127.0.0.1", port);
    }

    /// <summary>Where the room is entered another way (the lobby's own buttons): the battle start still sets the run up.</summary>
    public void WatchBattleStart() => GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.StartBattle, onStart);

    public int MyId => GameData.MyId;

    public int RoomCount => ServerManager._player_count;

    public bool BattleStarted => GameLogic.isBattleStart;

    public void StartStage() => ServerLogic.GetInstance().BrocastStartBattle(options.Stage, 100);

    public int ProcessId => Environment.ProcessId;

    private double played;

    /// <summary>The newest frame run, the newest relayed frame held and the engine time stepped, as the room harness watches them.</summary>
    public string Standing => NetDeterminismHarness.Standing(LastFrame, played);

    public int LastFrame { get; private set; }

    /// <summary>The run's last frame once the stage is won: the next whose digest text is kept; 0 before.</summary>
    public int EndFrame { get; private set; }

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
            "skills=" + bot.SkillsCast,
            "bought=" + bot.Bought,
            "gifts=" + bot.Gifts,
            "pickUps=" + bot.PickUps,
            "buildOrders=" + builder.Orders,
            "researches=" + builder.Researches,
            "gold=" + (PlayersData.GetInstance().GetPlayer(GameData.MyId)?.Gold ?? -1),
            "win=" + (GameManager.isWin ? 1 : 0),
            "towerKills=" + towerKills,
            "leaked=" + GameData.tdMissedEnemyCount,
            "heroesAlive=" + PlayersData.GetInstance().AllPlayersNotDead().Count,
            "hasPaths=" + enemies.Count(e => e.sceneObject?.GetComponent<EnemyAIBase>()?.path != null),
            "traffic=" + Traffic()) + "\n";
    }

    // Long engine frames of uneven length, so a long run takes few rounds: each runs up to six logic frames.
    public void Step() => Step(0.05f + 0.25f * frameLengths.NextSingle());

    /// <summary>One engine frame of the given length: the hero's input first, as a player's.</summary>
    public void Step(float seconds)
    {
        if (GameLogic.isBattleStart && !(options.Towers && towers.GiveInput()))
            bot.GiveInput();
        host.Step(seconds);
        played += seconds;
        if (!GameLogic.isBattleStart)
            lastHash = null;
        // The scripted-frame harness names the field; this run only has to notice.
        if (lastHash != null && DigestHash.Take() != lastHash)
            throw new InvalidOperationException($"peer {index}: an engine frame after logic frame {LastFrame} changed the simulation");
    }

    /// <summary>Told of every logic frame that ran, with its hash, once the frame's inputs went up.</summary>
    public Action<int, ulong>? FrameRan;

    /// <summary>Told just before a frame's inputs go up (the pending inputs can still be read).</summary>
    public Action? BeforeUpload;

    private void OnBattleStarted()
    {
        if (GameManager.GetStageEnemyRefreshType() == StageEnemyRefreshType.td)
            GameData.maxTdMissedEnemyCount = int.MaxValue;
        GameLogic.GetInstance().m_lockStepLogic.m_callUnit = new HookedDriver(GameLogic.GetInstance(), afterUpload: OnFrameRan, beforeUpload: () => BeforeUpload?.Invoke());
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
        if (EndFrame == 0 && GameManager.isWin)
            EndFrame = (frame / FullEvery + 1) * FullEvery;
        bot.CountKills();
        FrameRan?.Invoke(frame, hash);
    }

    public void Dispose()
    {
        net.GameTeardown.EndBattleAndConnections();
        host.Dispose();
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
    internal static readonly (int X, int Z, string Id)[] Plan = [(169, 57, "4001"), (147, 89, "5001"), (169, 21, "7001"), (167, 45, "4001")];

    // A hand-back order waits this long for its answer before it is given again.

    private int lastFrame;
    private bool ordered;
    private bool built;
    private bool researched;
    private int continuedAt = -ScriptedBuilding.ContinueWait;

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
        if (ScriptedBuilding.Raised(cell, frame, ref continuedAt) is not { } raised)
            return !built;
        var (c, building) = raised;
        built = true;
        if (!researched && index == 3 && building.buildingState == BuildState.None)
        {
            researched = true;
            InputEventMaker.BuildOrResearch(cell, c.id, Research, BuildState.Researching);
        }
        return false;
    }
}

