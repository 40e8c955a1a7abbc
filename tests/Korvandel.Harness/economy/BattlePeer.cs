using System.Globalization;
using System.Net;
using System.Text;
using GameEvent;
using Korvandel.Tests.determinism;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.economy;

/// <summary>
/// A whole game inside its own load context, from the title scene on: it plays stages through
/// the real scenes, lifecycle and network, and records after every logic frame the state digest
/// together with a fingerprint of what the managers, queues and scenes hold. Calls from the test
/// cross the context boundary with numbers and strings only.
/// </summary>
public sealed class BattlePeer : IDisposable
{
    public const float EngineFrame = 0.05f;

    private readonly HeadlessHost host;
    // Every logic frame of this battle and the one before, kept line by line in one pool: a
    // battle of thousands of frames would otherwise hold hundreds of megabytes of repeated text.
    private readonly LinePool pool = new();
    private List<(int[] Digest, int[] Fingerprint)> frames = new();
    private List<(int[] Digest, int[] Fingerprint)> previousBattle = new();
    private string lastDigest = "";
    private readonly Action<GlobalEventParam> onStart;

    public BattlePeer(int index, int seed) : this(index, seed, "")
    {
    }

    /// <summary>A game reading its content from <paramref name="contentRoot"/> (the shipped content when empty).</summary>
    public BattlePeer(int index, int seed, string contentRoot)
    {
        host = new HeadlessHost();
        if (contentRoot.Length > 0)
            Resources.ContentRoot = contentRoot;
        Server.BindAddress = IPAddress.Loopback;
        ServerLogic.NewRandomSeed = () => (uint)seed;
        onStart = _ => RecordFrames();
        host.LoadScene(BattleSceneControler.TitleScene);
        host.Step(EngineFrame);
    }

    /// <summary>Hosts a LAN room on a port the system picks, so no other test run can hold it.</summary>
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

    /// <summary>Single play as the stage chooser starts it: the in-process host and the go-to-stage message.</summary>
    public void PlayAlone(int stage)
    {
        WatchBattleStart();
        NetWorkManager.Host_Single();
        ServerLogic.GetInstance().BrocastStartBattle(stage, 100);
    }

    /// <summary>The host sends the room to a stage.</summary>
    public void StartStage(int stage) => ServerLogic.GetInstance().BrocastStartBattle(stage, 100);

    public void Step() => host.Step(EngineFrame);

    // A single game needs no pause between its engine frames: nothing crosses a socket.
    private const int MaxSteps = 100000;

    /// <summary>Runs engine frames until the battle has stopped; false when it never did.</summary>
    public bool RunUntilStopped()
    {
        for (int i = 0; i < MaxSteps && GameLogic.isBattleStart; i++)
            Step();
        return !GameLogic.isBattleStart;
    }

    /// <summary>Runs engine frames until the latest recorded frame's digest holds the text; false when it never did.</summary>
    public bool RunUntilDigestHas(string text)
    {
        for (int i = 0; i < MaxSteps; i++)
        {
            if (frames.Count > 0 && lastDigest.Contains(text, StringComparison.Ordinal))
                return true;
            Step();
        }
        return false;
    }

    /// <summary>Runs engine frames until <paramref name="frame"/> logic frames have run; false when they never did.</summary>
    public bool RunUntilFrame(int frame)
    {
        for (int i = 0; i < MaxSteps && frames.Count < frame; i++)
            Step();
        return frames.Count >= frame;
    }

    public int MyId => GameData.MyId;

    public int RoomCount => ServerManager._player_count;

    public bool BattleStarted => GameLogic.isBattleStart;

    public string ActiveScene => SceneManager.ActiveSceneName;

    public bool IsWin => GameManager.isWin;

    public int ClockFrame => GameTimeController.GetInstance().LogicTimeFrame;

    public int StopFrame => GameLogic.GetInstance().stopFrame;

    public bool IsStageUnlock(int stage) => GameManager.IsStageUnlock(stage);

    /// <summary>Logic frames recorded since the current battle started.</summary>
    public int FramesRun => frames.Count;

    /// <summary>The first logic frame of the current battle whose digest holds the text; 0 for none.</summary>
    public int FirstFrameWith(string text) => frames.FindIndex(f => pool.Holds(f.Digest, text)) + 1;

    /// <summary>
    /// Where the current battle's frames first differ from the previous battle's, digest and
    /// fingerprint alike; empty when they are the same.
    /// </summary>
    public string DifferenceFromPreviousBattle()
    {
        if (frames.Count != previousBattle.Count)
            return $"{frames.Count} frames ran, {previousBattle.Count} before";
        for (int f = 1; f <= frames.Count; f++)
        {
            // One pool keeps both battles, so equal texts are equal index lists.
            var (nowDigest, nowPrint) = frames[f - 1];
            var (beforeDigest, beforePrint) = previousBattle[f - 1];
            if (!nowDigest.AsSpan().SequenceEqual(beforeDigest) || !nowPrint.AsSpan().SequenceEqual(beforePrint))
            {
                string now = pool.Text(nowDigest) + pool.Text(nowPrint);
                string before = pool.Text(beforeDigest) + pool.Text(beforePrint);
                var d = DeterminismHarness.FirstDifference(f, 0, before, 1, now);
                return $"at logic frame {f}: {d.Field} is {d.ValueB}, was {d.ValueA}";
            }
        }
        return "";
    }

    /// <summary>The simulation digest after logic frame <paramref name="frame"/> of the current (or last) battle.</summary>
    public string Digest(int frame) => pool.Text(frames[frame - 1].Digest);

    /// <summary>Digest and fingerprint after logic frame <paramref name="frame"/>: all a battle holds then.</summary>
    public string Frame(int frame) => pool.Text(frames[frame - 1].Digest) + pool.Text(frames[frame - 1].Fingerprint);

    /// <summary>What the title scene holds between battles.</summary>
    public string TitleFingerprint() => Fingerprint();

    /// <summary>The set-up report taken when the start-battle message arrived, before frame 1.</summary>
    public string SetUpAtStart { get; private set; } = "";

    /// <summary>
    /// What the set-up of the current stage built, set against the stage's own assets: mode,
    /// mesh, colliders, settings and clock.
    /// </summary>
    public string SetUpReport()
    {
        string stage = GameData.NowStage.ToString(CultureInfo.InvariantCulture);
        var mesh = Resources.Load<MyGameData.MapData>("Data/Stage" + stage + "/MapData")!;
        var colliders = Resources.Load<MyGameData.BlockColliderData>("Data/Stage" + stage + "/BlockColliderData")!;
        var map = MapDataHelper.GetInstance();
        var physis = GameObject.Find("Physis");
        return string.Join("\n",
            "stage=" + stage,
            "mode=" + GameManager.GetStageEnemyRefreshType(),
            $"triangles={map.listTriangle.Count}/{mesh.listGround.Count}",
            $"colliders={physis?.GetComponentsInChildren<VCollider>(true).Count}/{colliders.list_BlockColliderLink.Count}",
            "colliderScene=" + physis?.SceneName,
            "blocksWithTriangles=" + map.blocks_triangle.Count(b => b.Count > 0),
            "clock=" + GameTimeController.GetInstance().LogicTimeFrame + "/" + GameSetting.GetSetting().startFrameValue,
            "isWin=" + GameManager.isWin,
            "players=" + PlayersData.GetInstance().GetPlayerCount());
    }

    /// <summary>
    /// Opens a developer scene ("BattleSceneMake" and the stage number) whose controller carries
    /// the developer start-up, as a developer would from the editor.
    /// </summary>
    public void OpenDeveloperScene(int stage)
    {
        string name = "BattleSceneMakeStage" + stage.ToString(CultureInfo.InvariantCulture);
        SceneManager.Register(name, () =>
        {
            var controllerObject = new GameObject("BattleSceneControler");
            var controller = controllerObject.AddComponent<BattleSceneControler>();
            controller.characterRoot = new GameObject("Characters", controllerObject.Transform).Transform;
            new GameObject("Start", controllerObject.Transform).AddComponent<StartOnBattleScene>();
        });
        WatchBattleStart();
        SceneManager.LoadScene(name);
    }

    /// <summary>Asks for a pause with a callback for the pause screen.</summary>
    public void AskPause() => GameManager.PauseGame(() => PauseCallbacksRun++);

    public void ReleasePause() => GameManager.UnPauseGame();

    /// <summary>As many damage numbers as may show at once are on screen.</summary>
    public void DamageNumbersShowing() => UI_FlyWord.nowShowCount = 20;

    /// <summary>What the pause screen does when it opens.</summary>
    public void PauseScreenOpens() => GameManager.CheckCallback();

    public int PauseCallbacksRun { get; private set; }

    public bool LogicPaused => GameLogic.GetInstance().m_bIsBattlePause;

    /// <summary>Leaves the battle as the settings' quit does.</summary>
    public void Leave() => BattleSceneControler.GetInstance().FinishBattle();

    /// <summary>Whether a UI layer of that name is open.</summary>
    public bool HasLayer(string name) => UIManager.GetInstance().GetLayer(name).IsAlive();

    /// <summary>
    /// Clicks the open result screen ("UIWin" or "UIGameOver") once it takes presses (its opening
    /// played, its first second gone), as the player does; false when it is not open.
    /// </summary>
    public bool ClickResultScreen(string name)
    {
        var screen = UIManager.GetInstance().GetLayer(name)?.GetComponent<UIBattleResult>();
        if (screen == null)
            return false;
        for (int i = 0; i < MaxSteps && !screen.TakesPresses; i++)
            Step();
        screen.OnClick();
        return true;
    }

    /// <summary>Presses the confirm button of the open confirmation dialog; false when none is open.</summary>
    public bool ConfirmDialog()
    {
        var dialog = UIManager.GetInstance().GetLayer("UIConfirm")?.GetComponent<UIConfirm>();
        dialog?.OnConfirmClick();
        return dialog != null;
    }

    public void Dispose()
    {
        net.GameTeardown.EndBattleAndConnections();
        host.Dispose();
    }

    // The bus is emptied at every teardown, so each battle is watched anew.
    private void WatchBattleStart()
    {
        if (frames.Count > 0)
            previousBattle = frames;
        frames = new();
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.StartBattle, onStart);
    }

    private void RecordFrames()
    {
        SetUpAtStart = SetUpReport();
        var clock = GameLogic.GetInstance().m_lockStepLogic;
        clock.m_callUnit = new HookedDriver(GameLogic.GetInstance(), afterFrame: OnFrameRan);
    }

    private void OnFrameRan()
    {
        lastDigest = StateDigest.Take();
        frames.Add((pool.Keep(lastDigest), pool.Keep(Fingerprint())));
    }

    /// <summary>
    /// What one battle could leave to the next: scene objects, registered components, listeners,
    /// queues, network state, counters and flags of the lifecycle.
    /// </summary>
    private static string Fingerprint()
    {
        var text = new StringBuilder();
        void Line(string name, object value) => text.Append(name).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');

        Line("scene", SceneManager.ActiveSceneName);
        var registry = LogicFrameUpdater.GetInstance();
        Line("registry.slots", registry.SlotCount);
        var bus = GlobalEventManager.GetInstance();
        foreach (var key in Enum.GetValues<GlobalEventKey>())
            if (bus.ListenerCount(key) > 0)
                Line("listeners." + key, bus.ListenerCount(key));
        Line("operations", OperationEventManager.GetInstance().operationList.Count);
        Line("stateEvents", StateEventManager.GetInstance().stateList.Count);
        Line("stateEventsNext", StateEventManager.GetInstance().stateList_Next.Count);
        Line("pendingInputs", InputEventManager.GetInstance().PendingCount);
        Line("net.frames", NetEventManager.GetInstance().FrameCount);
        Line("net.collected", ServerMessageManager.GetInstance().FrameDataList.Count);
        Line("net.pauseCount", OperationDispatcher_Net.pauseCount);
        Line("net.players", ServerManager._player_count);
        Line("net.role", GameData.connect_type);
        Line("match.stage", GameData.NowStage);
        Line("match.myId", GameData.MyId);
        Line("match.isWin", GameManager.isWin);
        Line("match.tdMissed", GameData.tdMissedEnemyCount);
        Line("match.loadRecord", GameData.isLoadRecord);
        Line("match.pauseCallback", GameManager.pauseCallback != null);
        Line("driver.stopFrame", GameLogic.GetInstance().stopFrame);
        Line("players", PlayersData.GetInstance().GetPlayerCount());
        Line("entities", CharacterManager.GetInstance().GetAllCharacters().Count);
        Line("flyWords", UI_FlyWord.nowShowCount);
        Line("idleWalkers", EnemyAIBase.nowMoveCount);
        Line("focusCallback", FocusHandler.GetInstance().focusCallback != null);

        // Last, so that the managers asked for above are listed every time. Managers that live
        // for the process are left out; the battle's own kept objects are not.
        var objects = GameObject.FindObjectsOfType<Transform>(true)
            .Where(t => !IsProcessManager(t))
            .GroupBy(t => t.GameObject.SceneName + "/" + PathOf(t))
            .OrderBy(g => g.Key, StringComparer.Ordinal);
        foreach (var g in objects)
            Line("object " + g.Key, g.Count());
        return text.ToString();
    }

    // Torn down with the battle, though kept across scene loads while it runs.
    private static readonly HashSet<string> BattleOwned = [nameof(GameTimeController), nameof(UIWorldState), nameof(FadeEnvironmentHelper), nameof(BattleSceneControler)];

    // A kept scene singleton, made on first use and living for the process.
    private static bool IsProcessManager(Transform t)
    {
        if (t.Parent != null || BattleOwned.Contains(t.GameObject.Name))
            return false;
        foreach (var c in t.GameObject.GetComponents<Component>())
        {
            for (var type = c.GetType(); type != null; type = type.BaseType)
                if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Global.SceneSingleton<>) && c.GetType().FullName == t.GameObject.Name)
                    return true;
        }
        return false;
    }

    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
