using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Bench.net;

/// <summary>
/// What relaying a logic frame costs a peer's CPU, beside frames with nothing to relay. At 20 logic
/// frames a second a logic frame spans three engine frames at 60 a second, paced as the window
/// paces them. The host relays each frame with four inputs (its own and three joiners') and files
/// the next ones; a joiner receives each frame and sends its input. The rest of the room is plain
/// sockets on threads the CPU column leaves out, so each figure is the one peer's own, all of its
/// threads included (the CPU column; the times are the paced frames'). Relay cost = a round less
/// <see cref="EmptyLogicFrame"/>. The cases run in separate processes one after another; for a
/// ratio less at the mercy of the machine's minute, <see cref="RelayPairs"/> alternates the two in
/// one process.
/// </summary>
[Config(typeof(PacedConfig))]
public class RelayCostBench
{
    private sealed class PacedConfig : ManualConfig
    {
        public PacedConfig()
        {
            AddDiagnoser(new ProcessCpuDiagnoser());
            // Process-wide: the connection threads' garbage counts, so the bench peers allocate nothing once running.
            AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default);
            AddColumn(AllocatedExactColumn.Instance);
            AddJob(Job.Default.WithWarmupCount(3).WithIterationCount(10).WithInvocationCount(60).WithUnrollFactor(1).WithGcForce(false));
        }
    }

    private const double EngineFrameMs = 1000.0 / 60;
    private const double LogicFrameMs = 3 * EngineFrameMs;

    private HeadlessHost? host;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double due;
    private int incompleteRounds;
    private readonly List<BenchPeer> peers = new();

    private void SetupWorld()
    {
        host = new HeadlessHost();
        // The battle driver pumps the network every engine frame, as in the game.
        GameLogic.GetInstance();
        host.Step(0.01f);
        due = clock.Elapsed.TotalMilliseconds;
    }

    [GlobalSetup(Targets = [nameof(EmptyEngineFrame), nameof(EmptyLogicFrame)])]
    public void SetupQuiet() => SetupWorld();

    [GlobalSetup(Target = nameof(HostRound))]
    public void SetupHost()
    {
        SetupWorld();
        Server.BindAddress = IPAddress.Loopback;
        int port = NetWorkManager.Host();
        if (port < 0) throw new InvalidOperationException("no port to host on");
        // Joiners answer at their own next engine frame, so their inputs come one by one.
        for (int i = 0; i < 3; i++) peers.Add(BenchPeer.Joiner(port, phaseMs: 2 + 5 * i));
        var end = DateTime.UtcNow.AddSeconds(10);
        while (ServerManager._player_count < 4)
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the room did not fill");
            host!.Step(0.01f);
            Thread.Sleep(1);
        }
        GameLogic.GameLogicFrame = 1;
        StartBattle();
    }

    // As when the battle starts: the battle driver's own clock and drain decide when this peer
    // reads, relays and runs a frame; only the logic frame's game work is left out.
    private void StartBattle()
    {
        MessageHandler.GetInstance().ReadOnMainThread(true);
        var logic = GameLogic.GetInstance();
        logic.m_lockStepLogic.init();
        logic.m_lockStepLogic.m_callUnit = new RelayOnlyDriver(this);
        logic.m_bIsBattlePause = false;
        GameLogic.isBattleStart = true;
    }

    [GlobalSetup(Target = nameof(JoinerRound))]
    public void SetupJoiner()
    {
        SetupWorld();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        peers.Add(BenchPeer.Host(listener));
        // The manager itself: the game dials only its own ports, this host listens elsewhere.
        if (!ClientManager.GetInstance().ConnectTo("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port))
            throw new InvalidOperationException("could not join");
        var end = DateTime.UtcNow.AddSeconds(10);
        while (GameData.MyId == 0)
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("no own id");
            host!.Step(0.01f);
            Thread.Sleep(1);
        }
        StartBattle();
    }

    /// <summary>
    /// Holds the room back from relaying (true) or lets it go on: the bench's other machines (a
    /// joiner only ever answers) and the host's battle, paused as a player would pause it.
    /// </summary>
    internal void HoldPeers(bool hold)
    {
        foreach (var p in peers) p.Held = hold;
        if (GameLogic.isBattleStart) GameLogic.GetInstance().m_bIsBattlePause = hold;
    }

    /// <summary>CPU the bench's other machines have used, in nanoseconds, as of their last frame each.</summary>
    internal long PeersCpu()
    {
        long ns = 0;
        foreach (var p in peers) ns += Volatile.Read(ref p.CpuNs);
        return ns;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Read before the resets below number frames from 1 again.
        int relayed = GameLogic.GameLogicFrame - 1;
        // The other machines see the room close as an end, not a failure.
        foreach (var p in peers) p.Stopping = true;
        GameLogic.isBattleStart = false;
        ClientManager.GetInstance().Reset();
        ServerManager.GetInstance().Reset();
        foreach (var p in peers) p.Dispose();
        host?.Dispose();
        // An input now and then late on a busy machine is no matter; many would not measure a room.
        if (incompleteRounds * 100 > relayed) throw new InvalidOperationException($"{incompleteRounds} of {relayed} relayed frames lacked inputs");
    }

    /// <summary>One engine frame of a game with nothing to relay.</summary>
    [Benchmark]
    public void EmptyEngineFrame() => EngineFrame(EngineFrameMs);

    /// <summary>The three engine frames of a logic frame, with nothing to relay.</summary>
    [Benchmark]
    public void EmptyLogicFrame()
    {
        for (int i = 0; i < 3; i++) EngineFrame(EngineFrameMs);
    }

    /// <summary>
    /// The host's logic frame, three engine frames of a running battle: the clock relays a frame
    /// with four inputs and the next four are filed.
    /// </summary>
    [Benchmark]
    public void HostRound()
    {
        for (int i = 0; i < 3; i++) EngineFrame(EngineFrameMs);
    }

    // The battle driver's calls: the host's relay and the frame gate as in the game, then this
    // peer's own input; no game work runs in the frame.
    private sealed class RelayOnlyDriver(RelayCostBench bench) : ILockStepDriver
    {
        public bool IsBattleRunning => true;

        public void RelayFrameOnHost()
        {
            if (GameData.connect_type != GameData.ConnectType.Host) return;
            int f = GameLogic.GameLogicFrame;
            if (f > 1 && ServerMessageManager.GetInstance().MessageCount(f) != 4) bench.incompleteRounds++;
            ServerManager.GetInstance().BroadcastFrameMsg(f);
        }

        public bool OnFrameLockLogic()
        {
            if (!NetEventManager.GetInstance().ParseBattleNetEvent(GameLogic.GameLogicFrame)) return false;
            FrameRan();
            return true;
        }

        public void UpLoadNowFrameInput() => ClientManager.GetInstance().Send(bench.OwnMove(GameLogic.GameLogicFrame));

        public void UpdateRender(float interpolation, int speedscale, bool logicUpdated)
        {
        }
    }

    /// <summary>
    /// A joiner's logic frame, three engine frames of a running battle: the relayed frame with four
    /// inputs arrives and runs, its own input goes out.
    /// </summary>
    [Benchmark]
    public void JoinerRound()
    {
        for (int i = 0; i < 3; i++) EngineFrame(EngineFrameMs);
    }

    // The frame's operations go back to their pool, as after a logic frame; no battle runs to apply them.
    private static void FrameRan() => OperationEventManager.GetInstance().Clear();

    private void EngineFrame(double ms)
    {
        host!.Step((float)(ms / 1000));
        Pace(ms);
    }

    // Sleeps to the next frame's start, as a frame-rate cap would; a late frame starts the count anew.
    private void Pace(double ms)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        due = Math.Max(due + ms, now - ms);
        if (due > now) Thread.Sleep(TimeSpan.FromMilliseconds(due - now));
    }

    // This peer's input: encoded once and stamped per frame, so that the figures are the relay's, not the encoder's.
    private byte[]? ownMove;

    private byte[] OwnMove(int logicFrame)
    {
        ownMove ??= Move(GameData.MyId, logicFrame);
        Wire.U16(ownMove, S2C_MessagePackHeader.Size + 2, GameData.MyId);
        Wire.U32(ownMove, S2C_MessagePackHeader.Size + 6, (uint)logicFrame);
        return ownMove;
    }

    internal static byte[] Move(ushort player, int logicFrame, int x = 1) => MessageHelper.PackMsg(OperationParser.StructToBytes(
        new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(player, (uint)logicFrame), x = x }));

    /// <summary>
    /// Another machine of the room, on a thread the CPU column leaves out. It reads as the game
    /// reads during a battle, once per engine frame of its own and without waiting on the socket:
    /// a peer blocked in a read would have every send of the bench's peer wake a thread, which is
    /// the other machine's work and which the game's own peers never ask for.
    /// </summary>
    private sealed class BenchPeer : IDisposable
    {
        private Socket? socket;
        private readonly TcpListener? listener;
        private readonly Thread thread;
        private volatile bool stopping;

        /// <summary>Relays nothing while set.</summary>
        public volatile bool Held;

        /// <summary>This machine's CPU so far, in nanoseconds, as of its last frame.</summary>
        public long CpuNs;

        public bool Stopping
        {
            set => stopping = value;
        }

        private BenchPeer(Socket? socket, Action<BenchPeer> run, TcpListener? listener = null)
        {
            this.socket = socket;
            this.listener = listener;
            thread = new Thread(() =>
            {
                try
                {
                    run(this);
                }
                catch (Exception) when (stopping)
                {
                    // Closed at the end.
                }
            })
            { IsBackground = true, Name = ProcessCpuDiagnoser.LeftOutThreadName };
            thread.Start();
        }

        /// <summary>
        /// A joiner that answers every relayed frame with a move in the engine frame it read it in.
        /// Its frames start <paramref name="phaseMs"/> into the host's, so inputs come one by one.
        /// </summary>
        public static BenchPeer Joiner(int port, double phaseMs)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            s.Connect(new IPEndPoint(IPAddress.Loopback, port));
            s.Blocking = false;
            var reply = Move(0, 0);
            return new BenchPeer(s, p =>
            {
                var reader = new PackReader();
                Action<byte[]> answer = pack =>
                {
                    if (!OperationCodeDefine.IsRoomCode(Wire.U16(pack, 6 + 4))) s.Send(reply);
                };
                p.EachEngineFrame(phaseMs, _ => reader.Read(s, answer));
            });
        }

        /// <summary>A host that admits the one joiner as player 2 and relays a frame of four moves every logic frame.</summary>
        public static BenchPeer Host(TcpListener listener) => new(null, listener: listener, run: p =>
        {
            var s = p.socket = listener.AcceptSocket();
            listener.Stop();
            s.NoDelay = true;
            s.Send(MessageHelper.PackMsg(OperationParser.StructToBytes(new RefreshRoomInfo
            {
                header = SingleHeader.For<RefreshRoomInfo>(2, 0), PlayerId_0 = 1, PlayerId_1 = 2, PlayerId_2 = 3, PlayerId_3 = 4, myIsJoinner = true,
            })));
            s.Blocking = false;
            var body = new List<byte>();
            for (ushort player = 1; player <= 4; player++)
                body.AddRange(OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(player, 0) }));
            var pack = MessageHelper.PackMsg(body.ToArray());
            int f = 0;
            // Its inputs are read and dropped; every frame carries one move of each player.
            var reader = new PackReader();
            p.EachEngineFrame(0, engineFrame =>
            {
                reader.Read(s, _ => { });
                if (engineFrame % 3 != 0 || p.Held) return;
                f++;
                for (int at = S2C_MessagePackHeader.Size; at < pack.Length; at += MoveBy2DDir.Size)
                {
                    Wire.U32(pack, at + 6, (uint)f);
                    Wire.I32(pack, at + 10, f);
                }
                s.Send(pack);
            });
        });

        // Runs a frame every engine frame, paced to a clock of its own, until the end.
        private void EachEngineFrame(double phaseMs, Action<long> frame)
        {
            var clock = Stopwatch.StartNew();
            for (long n = 0; !stopping; n++)
            {
                double wait = phaseMs + n * EngineFrameMs - clock.Elapsed.TotalMilliseconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
                frame(n);
                Volatile.Write(ref CpuNs, CpuClock.Thread());
            }
        }

        // Whole packs out of a non-blocking socket's bytes, each at the start of a buffer of its own.
        private sealed class PackReader
        {
            private readonly byte[] buffered = new byte[2 * MessageHelper.MaxPackLen];
            private readonly byte[] pack = new byte[MessageHelper.MaxPackLen];
            private int count;

            public void Read(Socket socket, Action<byte[]> onPack)
            {
                while (true)
                {
                    int n = socket.Receive(buffered, count, buffered.Length - count, SocketFlags.None, out var error);
                    if (error == SocketError.WouldBlock) return;
                    if (error != SocketError.Success) throw new SocketException((int)error);
                    if (n == 0) throw new SocketException((int)SocketError.ConnectionReset);
                    count += n;
                    int at = 0;
                    while (count - at >= 2 && count - at >= Wire.U16(buffered, at))
                    {
                        int length = Wire.U16(buffered, at);
                        Array.Copy(buffered, at, pack, 0, length);
                        onPack(pack);
                        at += length;
                    }
                    Array.Copy(buffered, at, buffered, 0, count - at);
                    count -= at;
                }
            }
        }

        public void Dispose()
        {
            stopping = true;
            try
            {
                socket?.Shutdown(SocketShutdown.Both);
            }
            catch (Exception)
            {
                // Already gone.
            }
            socket?.Dispose();
            listener?.Stop();
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
