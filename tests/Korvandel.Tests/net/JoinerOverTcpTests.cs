/*
 * Tests the joining side of a room over loopback TCP, with the singleton ClientManager as the
 * joiner. Several tests call Connect, which dials the class's own listener and wraps the accepted
 * socket in a RawPeer, so the test plays the host by writing and reading packed bytes. Received
 * data reaches the game state when PumpUntil runs the main thread's steps; a test that does not
 * pump therefore imitates a stalled main thread. The managers are shared by the whole process, so
 * the base class resets them before and after a test.
 */
using System.Net;
using System.Net.Sockets;
using GameEvent;
using MyNetWork;
using MyNetWork.NetOperation;

namespace Korvandel.Tests.net;

[Collection("Net")]
public class JoinerOverTcpTests : NetTestBase
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private RawPeer? host;

    public JoinerOverTcpTests() => listener.Start();

    public override void Dispose()
    {
        host?.Dispose();
        listener.Stop();
        base.Dispose();
    }

    private int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    // The game only dials its own ports; tests reach a raw host through the manager directly.
    private RawPeer Connect()
    {
        // The system can complete the handshake into the listener's queue before anything is
        // accepted, so ConnectTo succeeds first and the accept follows once a connection is
        // pending.
        Assert.True(ClientManager.GetInstance().ConnectTo("127.0.0.1", Port));
        Assert.True(listener.Pending() || SpinWait.SpinUntil(listener.Pending, Timeout));
        host = new RawPeer(listener.AcceptSocket());
        return host;
    }

    [Fact]
    public void JoinerTakesItsIdFromTheAdmissionRefresh()
    {
        var h = Connect();
        Assert.Equal(GameData.ConnectType.Client, GameData.connect_type);
        // MyId is 0 after the reset, so reaching 3 shows that the pumped refresh was applied.
        h.Send(Pack(new RefreshRoomInfo { header = SingleHeader.For<RefreshRoomInfo>(3, 1), PlayerId_0 = 1, PlayerId_1 = 2, PlayerId_2 = 3, myIsJoinner = true }));
        PumpUntil(() => GameData.MyId == 3, "own id");
        Assert.Equal(2, RoomData.GetInstance().PlayerId_1);

        // Its inputs go to the host on the connection.
        ClientManager.GetInstance().Send(MessageHelper.PackMsg(Move(3, 1, 5)));
        Assert.Equal(5, MoveBy2DDir.Read(h.NextOf(OperationCodeDefine.MOVE)).x);
    }

    [Fact]
    public void StalledJoinerLosesNoFrame()
    {
        var h = Connect();
        // Far more than one ring's worth arrives while the main thread does not drain.
        const int frames = 3000;
        // A blocking Send can stall once the joiner stops reading and the socket buffers fill. On
        // the test's own thread that would keep the pump below from ever starting.
        var sender = new Thread(() =>
        {
            for (int f = 1; f <= frames; f++)
            {
                var body = f % 3 == 0
                    ? Move(2, (uint)f, f)
                    : OperationParser.StructToBytes(new EmptyFrame { header = SingleHeader.For<EmptyFrame>(0, (uint)f) });
                h.Send(MessageHelper.PackMsg(body));
            }
        });
        sender.Start();
        Thread.Sleep(1500);
        var queues = NetEventManager.GetInstance();
        // The 1000 moves alone come to 24000 bytes at 24 a pack, against a ring of 8192, so part
        // of the stream must still be waiting.
        Assert.True(queues.FrameCount < frames);
        PumpUntil(() => queues.FrameCount == frames, "every frame");
        Assert.True(sender.Join(Timeout));
        Assert.Equal(frames, GameLogic.NetLogicFrame);
        // Checks order as well as count, since frame f sits at index f - 1: frame 3 is a move, so
        // index 2 holds 1, while frames 1 and 2 are empty and hold 2.
        for (int f = 1; f <= frames; f++)
            Assert.Equal(f % 3 == 0 ? 1 : 2, queues.g_listNetEvent[f - 1].hasEvent);
    }

    [Fact]
    public void BothEndsOfARoomConnectionGiveUpOnASilentLink()
    {
        // A link cut for good shows no end to either side: each has the system end it after a while.
        int port = HostOnAnyPort();
        Assert.True(ClientManager.GetInstance().ConnectTo("127.0.0.1", port));
        PumpUntil(() => ServerManager.GetInstance().dic_clients.Count == 1, "the joiner admitted");
        var joiner = ClientManager.GetInstance().client!.socket!.socket;
        var admitted = ServerManager.GetInstance().dic_clients.Values.Single().socket;
        foreach (var s in new[] { joiner, admitted })
        {
            Assert.Equal(1, (int)s.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.KeepAlive)!);
            // Keep-alive probes cover an idle link, and they must begin before the time at which
            // the link counts as lost.
            Assert.True((int)s.GetSocketOption(SocketOptionLevel.Tcp, SocketOptionName.TcpKeepAliveTime)! < SocketPipe.LinkLostSeconds);
            if (OperatingSystem.IsLinux())
            {
                // The user timeout covers sent data that stays unacknowledged, which keep-alive
                // does not. It is read as a raw four-byte integer in milliseconds, hence the
                // factor of 1000.
                var ms = new byte[4];
                s.GetRawSocketOption(SocketPipe.IpProtoTcp, SocketPipe.TcpUserTimeout, ms);
                Assert.Equal(SocketPipe.LinkLostSeconds * 1000, BitConverter.ToInt32(ms));
            }
        }
    }

    [Fact]
    public void LostHostBecomesServerOfflineOnTheNextFrame()
    {
        var h = Connect();
        int raised = 0;
        var owner = new object();
        GlobalEventManager.GetInstance().Bind(owner, GlobalEventKey.ServerOfflineToClient, _ => raised++);
        try
        {
            h.Dispose();
            var end = DateTime.UtcNow + Timeout;
            while (!ClientManager.GetInstance().clientCloseCalled && DateTime.UtcNow < end) Thread.Sleep(5);
            // The close has been noted by now, but the event must wait for CheckClientClosed, so
            // handlers run on the thread that calls it. The second call must not raise it again.
            Assert.Equal(0, raised);
            ClientManager.GetInstance().CheckClientClosed();
            ClientManager.GetInstance().CheckClientClosed();
            Assert.Equal(1, raised);
            Assert.Null(ClientManager.GetInstance().client?.socket);
        }
        finally
        {
            GlobalEventManager.GetInstance().UnBind(owner);
        }
    }

    [Theory]
    [InlineData(70000)]
    [InlineData(4949)]
    [InlineData(0)]
    public void OnlyTheGamesPortsAreDialled(int port) => Assert.False(NetWorkManager.ConnectTo("127.0.0.1", port));

    [Fact]
    public void ConnectToAClosedPortFailsQuietly()
    {
        // Read before Stop, because a stopped listener no longer reports the port the system
        // picked.
        int port = Port;
        listener.Stop();
        Assert.False(ClientManager.GetInstance().ConnectTo("127.0.0.1", port));
        Assert.Null(ClientManager.GetInstance().client);
        Assert.False(ClientManager.GetInstance().ConnectTo("not an address", port));
    }

    [Fact]
    public void AConnectNobodyAnswersGivesUpAfterItsTimeout()
    {
        // A listener whose one-place queue is taken: further handshakes go unanswered.
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        full.Listen(0);
        var ep = (IPEndPoint)full.LocalEndPoint!;
        using var first = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        first.Connect(ep);
        // The timeout is static and ResetAll does not restore it, so the finally block must.
        int old = Client.ConnectTimeoutMs;
        Client.ConnectTimeoutMs = 300;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Assert.False(ClientManager.GetInstance().ConnectTo("127.0.0.1", ep.Port));
            // The lower bound shows that the attempt really waited instead of being refused at
            // once, with some slack under 300 ms; the upper one shows that it did not run on to a
            // much longer system timeout.
            Assert.InRange(clock.ElapsedMilliseconds, 250, 3000);
            Assert.Null(ClientManager.GetInstance().client);
        }
        finally
        {
            Client.ConnectTimeoutMs = old;
        }
    }
}
