using System.Net;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.determinism;

/// <summary>
/// A whole peer inside its own load context: the battle driver, the room and frame relay over
/// loopback TCP, and a stage whose scripted battle runs as a per-frame component. Walk orders,
/// gold gifts, building work and, in a fight, attacks, sprints and skills go through the game's
/// own input path to the heroes' own controllers. The peer steps engine frames of its own
/// uneven lengths, keeps the digest of every logic frame that ran until the test has compared
/// it, and checks that the engine frames in between leave the simulation alone.
/// </summary>
public sealed class NetPeerDriver : IDisposable
{
    private readonly HeadlessHost host;
    private readonly int index;
    private readonly PeerOptions options;
    private readonly EngineFrameClock clock;
    private readonly PresentationCheck check;
    private readonly Dictionary<int, string> reports = new();
    private ScriptedRunner? runner;
    private bool stalled;

    public NetPeerDriver(int index, string optionsText)
    {
        this.index = index;
        options = PeerOptions.FromText(optionsText);
        clock = new EngineFrameClock(index, options.Seed);
        check = new PresentationCheck(index);
        host = new HeadlessHost();
        Server.BindAddress = IPAddress.Loopback;
        SceneManager.Register("Stage1", BuildStage);
        GameLogic.GetInstance();
        host.Step(0.01f); // the driver starts
    }

    /// <summary>Opens the room on a port the system picks, so no other test run can hold it; answers the port.</summary>
    public int HostRoom() => net.RoomPort.HostOnAnyPort();

    public bool Join(int port) => ClientManager.GetInstance().ConnectTo("127.0.0.1", port);

    /// <summary>The local player id once the room told it (the host has it at once).</summary>
    public int MyId => GameData.MyId;

    public int RoomCount => ServerManager._player_count;

    public bool BattleStarted => GameLogic.isBattleStart;

    public void StartStage() => ServerLogic.GetInstance().BrocastStartBattle(1, 100);

    /// <summary>One engine frame; first the local player acts through the game's own input path.</summary>
    public void Step()
    {
        // A peer told to crash does so once its frame has run, only when it is a process of its own.
        if (options.InjectKind == "exit" && index == options.InjectPeer && LastFrame >= options.InjectFrame && ProcessPeer.InOwnProcess)
            Environment.Exit(3);
        // A peer told to hang does nothing for its seconds, then takes them as one long engine frame.
        float dt = clock.Next();
        if (hungSince is { } since)
        {
            var hung = DateTime.UtcNow - since;
            if (hung.TotalSeconds < HangSeconds)
                return;
            hungSince = null;
            dt = (float)hung.TotalSeconds;
            resumed = true;
        }
        if (GameLogic.isBattleStart && runner != null)
            runner.GiveLocalInput();
        host.Step(dt);
        played += dt;
        check.AfterEngineFrame();
        if (resumed)
        {
            // The frames the room relayed while this peer hung, still to run after its first frame back.
            behindAfterHang = GameLogic.NetLogicFrame - GameLogic.GameLogicFrame;
            resumed = false;
        }
    }

    /// <summary>Logic frames a peer that hung was behind the room once it woke; -1 if it never hung.</summary>
    public string BehindAfterHang() => behindAfterHang.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private int behindAfterHang = -1;

    private bool resumed;

    /// <summary>How long a peer told to "hang" stops.</summary>
    public const double HangSeconds = 5;

    private DateTime? hungSince;

    private double played;

    /// <summary>
    /// What the harness watches a peer's progress by: "last arrived played", the newest logic frame it ran, the newest
    /// relayed frame it holds and the engine time it has stepped, in milliseconds (a hung peer steps none).
    /// </summary>
    public string Standing => NetDeterminismHarness.Standing(LastFrame, played);

    /// <summary>The process the peer runs in.</summary>
    public int ProcessId => Environment.ProcessId;

    /// <summary>The newest logic frame that ran here, 0 before the first.</summary>
    public int LastFrame { get; private set; }

    /// <summary>The digest after the logic frame, until <see cref="Forget"/>.</summary>
    public string Report(int frame) => reports[frame];

    /// <summary>A hash of <see cref="Report"/>: what peers compare, the text only when they differ.</summary>
    public string ReportHash(int frame) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(reports[frame].AsSpan())));

    public void Forget(int frame) => reports.Remove(frame);

    /// <summary>Logic frames whose relayed batch carried at least one player's input.</summary>
    public int FramesWithInputs
    {
        get
        {
            int n = 0;
            foreach (var frame in NetEventManager.GetInstance().g_listNetEvent)
                n += frame.hasEvent == 1 ? 1 : 0;
            return n;
        }
    }

    // The stage scene: its controller reports ready, as the battle scene's controller does.
    private void BuildStage()
    {
        var go = new GameObject("ScriptedStage");
        runner = go.AddComponent<ScriptedRunner>();
        runner.Setup(this);
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(OperationParser.StructToBytes(
            new BattleReady { header = SingleHeader.For<BattleReady>(GameData.MyId, (uint)GameLogic.GameLogicFrame), extraItemid = "" })));
    }

    internal void OnBattleStarted(ScriptedRunner r)
    {
        // The recorder sits between the clock and the driver, so it sees the end of every frame.
        GameLogic.GetInstance().m_lockStepLogic.m_callUnit = new HookedDriver(GameLogic.GetInstance(), held: () => stalled, afterUpload: OnFrameRan);
        r.battle.movesFromWire = true;
        r.battle.fight = options.Fight;
        r.battle.AdoptGameHeroes();
        Technology.GetInstance().Init();
        SkillData.GetInstance().Init();
        ItemManager.GetInstance().Init();
        ShopItemManager.GetInstance().Init();
        r.AddToControler();
        // The HUD and the world widgets are present; the battle start binds them to the local hero.
        UIManager.GetInstance();
        UIWorldState.GetInstance();
    }

    // After the frame's counter moved on and its inputs left: the state as the frame left it.
    internal void OnFrameRan()
    {
        int frame = GameLogic.GameLogicFrame - 1;
        if (frame != LastFrame + 1)
            throw new InvalidOperationException($"peer {index} ran logic frame {frame} after {LastFrame}");
        var digest = StateDigest.Take();
        reports[frame] = digest;
        LastFrame = frame;
        // A peer told to stall runs no frame after this one, as a hung peer would; beside it, peer 1 may hang
        // a while from a little before, a healthy peer lagging far behind on the clock.
        stalled = options.InjectKind is "stall" or "stall-beside-hang" or "stall-then-teardown-fault" && index == options.InjectPeer && frame == options.InjectFrame;
        if ((options.InjectKind == "hang" && index == options.InjectPeer && frame == options.InjectFrame)
            || (options.InjectKind == "stall-beside-hang" && index == 1 && frame == options.InjectFrame - 5))
            hungSince = DateTime.UtcNow;
        check.AfterLogicFrame(frame, digest);
    }

    /// <summary>The senders of the relayed messages of an operation code, frame by frame, as "frame:sender".</summary>
    public string SendersOf(ushort code)
    {
        var found = new List<string>();
        var frames = NetEventManager.GetInstance().g_listNetEvent;
        for (int f = 0; f < frames.Count; f++)
        {
            foreach (var (sender, messages) in frames[f].KeyEvents)
            {
                if (messages.ContainsKey(code))
                    found.Add($"{f + 1}:{sender}");
            }
        }
        return string.Join(' ', found);
    }

    public string BreakBuildSenders() => SendersOf(OperationCodeDefine.BREAK_BUILD);

    /// <summary>Whether this peer's player walks off once now, whatever it is doing ("walk" injected).</summary>
    internal bool WalksOffNow(int frame) => options.InjectKind == "walk" && index == options.InjectPeer && frame >= options.InjectFrame;

    /// <summary>What the heroes did in this peer's simulation, the same on every peer that agrees.</summary>
    public string FightStats() => runner?.fightLog.ToString() ?? "";

    internal void BeforeFrame(ScriptedBattle battle, int frame)
    {
        if (index == options.InjectPeer && frame == options.InjectFrame)
            battle.Inject(options.InjectKind);
    }

    public void Dispose()
    {
        if (GameLogic.isBattleStart)
            GameLogic.GetInstance().StopBattle();
        ClientManager.GetInstance().Reset();
        ServerManager.GetInstance().Reset();
        ServerMessageManager.GetInstance().Reset();
        NetEventManager.GetInstance().Reset();
        MessageHandler.GetInstance().Reset();
        CharacterManager.GetInstance().Init();
        host.Dispose();
        if (options.InjectKind == "stall-then-teardown-fault" && index == options.InjectPeer)
            throw new InvalidOperationException($"peer {index}: a fault in its teardown");
    }
}

/// <summary>The stage's scripted battle as a per-frame component of the real driver.</summary>
public sealed class ScriptedRunner : LockStepBehaviour
{
    internal readonly ScriptedBattle battle = new();
    private NetPeerDriver? peer;
    private ScriptedInputs? inputs;
    private readonly ScriptedBuilding building = new();
    private readonly ScriptedItems items = new();
    private Action<GlobalEventParam>? onStart;

    internal readonly FightLog fightLog = new();
    private bool fight;
    private bool walkedOff;

    internal void Setup(NetPeerDriver peer)
    {
        this.peer = peer;
        onStart = _ =>
        {
            inputs = new ScriptedInputs(PlayersData.GetInstance().GetPlayerCount(), 7);
            peer.OnBattleStarted(this);
            fight = battle.fight;
            if (fight)
                fightLog.Listen(this);
        };
        GlobalEventManager.GetInstance().Bind(this, GlobalEventKey.StartBattle, onStart);
    }

    private int lastInputFrame;

    /// <summary>
    /// The local player's input for the coming frame, made as the screens make it: a walk order,
    /// its building and item orders and, now and then, gold given to the next player. It reaches every peer through the host.
    /// </summary>
    internal void GiveLocalInput()
    {
        int frame = GameLogic.GameLogicFrame;
        if (inputs == null || frame == lastInputFrame)
            return;
        lastInputFrame = frame;
        ushort me = GameData.MyId;
        if (fight)
        {
            FightInput.Give(frame, me, inputs.Of(frame));
            return;
        }
        bool standing = building.GiveInput(frame, me);
        if (!walkedOff && peer!.WalksOffNow(frame))
        {
            // A player who walks away from its work: its own hero's construction is broken off.
            walkedOff = true;
            InputEventMaker.Move(new VInt2(1000, 0));
            return;
        }
        foreach (var input in ScriptedBattle.ParseInputs(inputs.Of(frame)))
        {
            if (input.Player == me && !standing && (input.Dx != 0 || input.Dz != 0))
            {
                var dir = new VInt2(input.Dx, input.Dz);
                dir.Normalize();
                InputEventMaker.Move(dir);
            }
        }
        var players = PlayersData.GetInstance().AllPlayers();
        var mine = PlayersData.GetInstance().GetPlayer(me);
        bool trade = frame % 23 == me % 23;
        items.GiveInput(frame, me, trade);
        if (trade && mine != null && mine.Gold > 0 && players.Count > 1)
        {
            ushort next = players[(PlayersData.GetInstance().GetPlayerIndex(me) + 1) % players.Count].id;
            InputEventMaker.Traid(me, next, 1, 0, 0, 0, 0);
        }
    }

    public override void OnLogicUpdate()
    {
        int frame = GameLogic.GameLogicFrame;
        peer!.BeforeFrame(battle, frame);
        battle.Act(ScriptedBattle.ParseInputs(inputs!.Of(frame)));
        if (fight)
        {
            FightInput.Stage(frame);
            fightLog.Observe();
        }
        else
        {
            ScriptedBuilding.Quake(frame);
            ScriptedItems.Lay(frame);
        }
    }
}
