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
/// blocking sockets on threads the CPU column leaves out, so each figure is the one peer's own, all
/// of its threads included (the CPU column; the times are the paced frames'). Relay cost = a round
/// less <see cref="EmptyLogicFrame"/>.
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
    private int frame = 1;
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
        for (int i = 0; i < 3; i++) peers.Add(BenchPeer.Joiner(port, replyAfterMs: 2 + 5 * i));
        var end = DateTime.UtcNow.AddSeconds(10);
        while (ServerManager._player_count < 4)
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("the room did not fill");
            host!.Step(0.01f);
            Thread.Sleep(1);
        }
        GameLogic.GameLogicFrame = frame;
        // As when the battle starts.
        MessageHandler.GetInstance().ReadOnMainThread(true);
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
        MessageHandler.GetInstance().ReadOnMainThread(true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientManager.GetInstance().Reset();
        ServerManager.GetInstance().Reset();
        foreach (var p in peers) p.Dispose();
        host?.Dispose();
        // An input now and then late on a busy machine is no matter; many would not measure a room.
        if (incompleteRounds * 100 > frame) throw new InvalidOperationException($"{incompleteRounds} of {frame} relayed frames lacked inputs");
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

    /// <summary>The host's logic frame: relays it with four inputs, files the next four.</summary>
    [Benchmark]
    public void HostRound()
    {
        host!.Step(1f / 60);
        if (frame > 1 && ServerMessageManager.GetInstance().MessageCount(frame) != 4) incompleteRounds++;
        ServerManager.GetInstance().BroadcastFrameMsg(frame);
        NetEventManager.GetInstance().ParseBattleNetEvent(frame);
        FrameRan();
        GameLogic.GameLogicFrame = ++frame;
        ClientManager.GetInstance().Send(OwnMove(frame));
        Pace(EngineFrameMs);
        EngineFrame(EngineFrameMs);
        EngineFrame(EngineFrameMs);
    }

    /// <summary>A joiner's logic frame: the relayed frame with four inputs arrives, its own input goes out.</summary>
    [Benchmark]
    public void JoinerRound()
    {
        for (int i = 0; i < 3; i++)
        {
            host!.Step(1f / 60);
            while (NetEventManager.GetInstance().ParseBattleNetEvent(frame))
            {
                FrameRan();
                ClientManager.GetInstance().Send(OwnMove(++frame));
            }
            Pace(EngineFrameMs);
        }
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

    /// <summary>Another machine of the room: blocking sockets on a thread the CPU column leaves out.</summary>
    private sealed class BenchPeer : IDisposable
    {
        private readonly Socket socket;
        private readonly Thread thread;
        private readonly TcpListener? listener;
        private volatile bool stopping;

        private BenchPeer(Socket socket, TcpListener? listener, Action<BenchPeer> run)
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

        /// <summary>A joiner that answers every relayed frame with a move, a while after it came.</summary>
        public static BenchPeer Joiner(int port, int replyAfterMs)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            s.Connect(new IPEndPoint(IPAddress.Loopback, port));
            var reply = Move(0, 0);
            return new BenchPeer(s, null, p => p.Packs(pack =>
            {
                if (OperationCodeDefine.IsRoomCode(Wire.U16(pack, 6 + 4))) return;
                Thread.Sleep(replyAfterMs);
                p.socket.Send(reply);
            }));
        }

        /// <summary>A host that admits the one joiner as player 2 and relays a frame of four moves every 50 ms.</summary>
        public static BenchPeer Host(TcpListener listener) => new(null!, listener, p => p.Relay());

        private Socket? accepted;

        private void Relay()
        {
            var s = accepted = listener!.AcceptSocket();
            s.NoDelay = true;
            s.Send(MessageHelper.PackMsg(OperationParser.StructToBytes(new RefreshRoomInfo
            {
                header = SingleHeader.For<RefreshRoomInfo>(2, 0), PlayerId_0 = 1, PlayerId_1 = 2, PlayerId_2 = 3, PlayerId_3 = 4, myIsJoinner = true,
            })));
            // Its inputs are read on and dropped; every frame carries one move of each player.
            var drain = new Thread(() =>
            {
                var buffer = new byte[4096];
                try
                {
                    while (s.Receive(buffer) > 0) { }
                }
                catch (Exception)
                {
                    // Closed at the end.
                }
            })
            { IsBackground = true, Name = ProcessCpuDiagnoser.LeftOutThreadName };
            drain.Start();
            var clock = Stopwatch.StartNew();
            var body = new List<byte>();
            for (ushort player = 1; player <= 4; player++)
                body.AddRange(OperationParser.StructToBytes(new MoveBy2DDir { header = SingleHeader.For<MoveBy2DDir>(player, 0) }));
            var pack = MessageHelper.PackMsg(body.ToArray());
            for (int f = 1; !stopping; f++)
            {
                for (int at = S2C_MessagePackHeader.Size; at < pack.Length; at += MoveBy2DDir.Size)
                {
                    Wire.U32(pack, at + 6, (uint)f);
                    Wire.I32(pack, at + 10, f);
                }
                s.Send(pack);
                double wait = f * LogicFrameMs - clock.Elapsed.TotalMilliseconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
            }
        }

        // Calls back with every whole pack read, at the start of the buffer it was read into.
        private void Packs(Action<byte[]> onPack)
        {
            var buffered = new byte[2 * MessageHelper.MaxPackLen];
            var pack = new byte[MessageHelper.MaxPackLen];
            int count = 0;
            while (true)
            {
                int n = socket.Receive(buffered, count, buffered.Length - count, SocketFlags.None);
                if (n == 0) return;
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

        public void Dispose()
        {
            stopping = true;
            foreach (var s in new[] { socket, accepted })
            {
                try
                {
                    s?.Shutdown(SocketShutdown.Both);
                }
                catch (Exception)
                {
                    // Already gone.
                }
                s?.Dispose();
            }
            listener?.Stop();
            thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
